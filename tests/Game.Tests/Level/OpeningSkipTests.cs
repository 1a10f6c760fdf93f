using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Level;
using Vornhal.Game.State;

namespace Vornhal.Game.Tests.Level;

/// <summary>The first level's opening, left to run out or skipped by a click or a key.</summary>
public class OpeningSkipTests
{
    static camerafieldofviewww Director(LevelFixture f) => f.World.FindWithTag("cameratwo")!.GetComponent<camerafieldofviewww>()!;

    // What the player sees and keeps of the opening.
    static (int zoomcam, bool overlay, bool openingView, bool playerView, bool zooming, bool running) Seen(LevelFixture f)
    {
        var d = Director(f);
        return (f.Prefs.GetInt(PrefKeys.ZoomCam), d.panelimage!.ActiveSelf, d.camerastartgo!.ActiveSelf, d.maincamerago!.ActiveSelf, d.Enabled, d.Running);
    }

    static void Skip(LevelFixture f, string how)
    {
        var input = f.World.Input;
        if (how == "capture")
        {
            // The desktop takes the cursor on a click into the view and keeps that press from the game.
            input.CursorCaptured = true;
            f.Step(1);
            return;
        }
        if (how == "click")
        {
            input.SetPointer(new Vector2(640, 360));
            input.SetKey(Key.MouseLeft, true);
            f.Step(1);
            input.SetKey(Key.MouseLeft, false);
            f.Step(1);
            return;
        }
        f.Tap(how switch { "space" => Key.Space, "enter" => Key.Enter, _ => Key.PadSouth });
    }

    [Fact]
    public void The_opening_runs_with_the_skip_hint_and_ends_by_itself_after_14_seconds()
    {
        using var f = LevelFixture.Start(1, openingSeen: false);
        f.Step(2);
        Assert.Equal((0, true, true, true, true, true), Seen(f)); // the opening camera wins by its priority
        var hint = f.World.Find("Skip Hint")!.GetComponent<Text>()!;
        Assert.Contains("CLICK TO SKIP", hint.Value);
        Assert.Contains(hint, f.World.UI.DrawList);

        // The HUD's buttons still work during the opening: FIRE fires and skips nothing.
        var fire = f.World.Find("Fire Button")!.GetComponent<Button>()!;
        f.World.Input.SetPointer(fire.ScreenRect.Center);
        f.Tap(Key.MouseLeft);
        Assert.Equal(39, f.ControllerOf(0).maxAmmo);
        Assert.Equal((0, true, true, true, true, true), Seen(f));

        f.Seconds(14.1f);
        Assert.Equal((1, false, false, true, false, false), Seen(f));
    }

    [Theory]
    [InlineData("click")]
    [InlineData("capture")]
    [InlineData("space")]
    [InlineData("enter")]
    [InlineData("pad")]
    public void Skipping_leaves_what_the_end_of_the_opening_leaves_and_the_player_can_fire(string how)
    {
        using var f = LevelFixture.Start(1, openingSeen: false);
        f.Seconds(3f);
        Skip(f, how);
        Assert.Equal((1, false, false, true, false, false), Seen(f));
        Assert.False(Director(f).IsInvoking(nameof(camerafieldofviewww.onstartobjects)));
        // The click that skipped neither aimed nor fired.
        Assert.False(f.World.UI.Aiming);
        Assert.Equal(40, f.ControllerOf(0).maxAmmo);

        // Captured (as the desktop does on a click into the view), holding the button fires.
        Assert.True(f.World.Input.WantsCapture);
        f.World.Input.CursorCaptured = true;
        f.World.Input.SetKey(Key.MouseLeft, true);
        f.Step(3);
        f.World.Input.SetKey(Key.MouseLeft, false);
        f.Step(1);
        Assert.True(f.ControllerOf(0).maxAmmo < 40);

        // The opening's own end, 14 s after the start, changes nothing more.
        f.Seconds(12f);
        Assert.Equal((1, false, false, true, false, false), Seen(f));
    }

    [Fact]
    public void A_key_or_a_click_does_not_skip_while_paused()
    {
        using var f = LevelFixture.Start(1, openingSeen: false);
        f.Step(2);
        f.Tap(Key.Escape);
        Skip(f, "space");
        Skip(f, "click"); // lands on the pause panel
        Assert.Equal((0, true, true, true, true, true), Seen(f)); // the opening camera wins by its priority
    }

    [Fact]
    public void A_level_after_the_opening_was_seen_has_nothing_to_skip()
    {
        using var later = LevelFixture.Start(2);
        later.Step(2);
        Assert.False(Director(later).Running);
        Assert.False(Director(later).panelimage!.ActiveSelf);
        Skip(later, "space");
        Assert.Equal(1, later.Prefs.GetInt(PrefKeys.ZoomCam));
    }
}
