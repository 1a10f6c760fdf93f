/*
 * Checks that the stored sensitivity scales the aim, both when a level starts with it and when the
 * menu's slider changes it. Drag measures the effect through real pointer input, and each test
 * first makes sure that no widget lies under the point it drags from.
 */
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Scenes;
using Vornhal.Game.State;
using Vornhal.Game.Tests.Level;

namespace Vornhal.Game.Tests.Menu;

public class SensitivityTests
{
    /// <summary>Axis "Mouse X" of the frame in which the pointer, held on the open view, moves 128 reference pixels right.</summary>
    static float Drag(World w, Vector2 at)
    {
        var host = w.Input;
        host.SetPointer(at);
        host.SetKey(Key.MouseLeft, true);
        w.Frame(1f / 60f);
        host.SetPointer(at + new Vector2(128, 0));
        w.Frame(1f / 60f);
        // The axis belongs to the frame just run, so it is read before the release runs another.
        // At scale 1 the 128 pixels give exactly 1, so the result equals the scale.
        float x = host.GetAxis(InputState.MouseX);
        host.SetKey(Key.MouseLeft, false);
        w.Frame(1f / 60f);
        return x;
    }

    /// <summary>
    /// The scale is half the stored value, so 4 gives 2; a missing value and 0 both give 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(4f, 2f)]
    [InlineData(1f, 0.5f)]
    [InlineData(0f, 1f)]
    public void TheStoredSensitivityScalesTheAimInTheLevel(float? stored, float scale)
    {
        using var f = LevelFixture.Start(1, setup: p =>
        {
            if (stored is float s) p.SetFloat(PrefKeys.Sensitivity, s);
            else p.DeleteKey(PrefKeys.Sensitivity);
        });
        Assert.Equal(scale, f.World.Input.LookSensitivity);
        Assert.Null(f.World.UI.HitTest(new Vector2(640, 250)));
        Assert.Equal(scale, Drag(f.World, new Vector2(640, 250)), 4);
    }

    [Fact]
    public void TheMenuSliderActsOnTheAimAtOnceAndTheLevelKeepsIt()
    {
        using var f = MenuFixture.Start();
        f.Menu.slider.Value = 1f;
        f.Step(1);
        Assert.Null(f.World.UI.HitTest(new Vector2(900, 300)));
        Assert.Equal(0.5f, Drag(f.World, new Vector2(900, 300)), 4);
        f.World.LoadScene(LevelScene.Number);
        f.Step(1);
        Assert.Equal(0.5f, f.World.Input.LookSensitivity);
    }
}
