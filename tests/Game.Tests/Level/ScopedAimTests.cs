using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Level;
using Vornhal.Game.Scenes;

namespace Vornhal.Game.Tests.Level;

/// <summary>Through the scope the same drag turns the view in proportion to the zoom, times the player's ratio.</summary>
public class ScopedAimTests
{
    /// <summary>Degrees the view turns while the pointer, held on the open view, moves 128 reference pixels right.</summary>
    static float Turn(LevelFixture f)
    {
        var look = f.Player.GetComponent<MouseLook1>()!;
        var input = f.World.Input;
        var at = new Vector2(640, 250);
        Assert.Null(f.World.UI.HitTest(at));
        float before = look.rotationX;
        input.SetPointer(at);
        input.SetKey(Key.MouseLeft, true);
        f.Step(1);
        input.SetPointer(at + new Vector2(128, 0));
        f.Step(1);
        input.SetKey(Key.MouseLeft, false);
        f.Step(1);
        return look.rotationX - before;
    }

    [Theory]
    [InlineData(1f, 10f / 60f)]
    [InlineData(2f, 20f / 60f)]
    [InlineData(6f, 1f)]
    [InlineData(50f, 1f)] // clamped to 6
    public void A_drag_through_the_scope_turns_the_view_by_the_zoom_times_the_ratio(float ratio, float share)
    {
        using var f = LevelFixture.Start(1);
        f.World.Input.ScopedAimRatio = ratio;
        float open = Turn(f);
        Assert.Equal(15f, open, 3); // one axis unit at 15 degrees per unit

        f.Gm.ScopeButton();
        Assert.Equal(10f, f.Gm.scopeCamera!.FieldOfView);
        Assert.Equal(open * share, Turn(f), 3);

        f.Gm.ScopeButton();
        Assert.Equal(open, Turn(f), 3);
    }

    [Fact]
    public void The_scope_key_slows_the_captured_mouse_and_leaving_the_level_restores_the_speed()
    {
        using var f = LevelFixture.Start(1);
        var input = f.World.Input;
        float perPixel = input.AimAxisPerScreenPixel;
        input.PressKey(Key.Z);
        f.Step(2);
        Assert.True(f.Gm.scope);
        Assert.Equal(perPixel / 6f, input.AimAxisPerScreenPixel, 6);
        Assert.Equal(input.LookSensitivity / 6f, input.AimScale, 6);

        f.World.LoadScene(MenuScene.Number);
        f.Step(2);
        Assert.Equal(1f, input.AimZoom);
        Assert.Equal(perPixel, input.AimAxisPerScreenPixel, 6);
    }
}
