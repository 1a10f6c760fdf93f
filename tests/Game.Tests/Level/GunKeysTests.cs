/*
 * Runs the gun, reload and scope controls on the real level and checks the weapon state they leave
 * behind. Own prepares the preferences before the level starts, the test taps or holds keys, and
 * InHand or ControllerOf then reads which gun is active and how many rounds it has. Waits are part
 * of the checks: a gun change is given 0.3 s and an ordinary reload about 2 s, so shortening them
 * would look at a change that is still under way.
 */
using Vornhal.Engine;
using Vornhal.Engine.Services;
using Vornhal.Game.Level;
using Vornhal.Game.State;

namespace Vornhal.Game.Tests.Level;

/// <summary>Number keys pick a gun, R reloads, and the scope follows the hold-to-scope choice.</summary>
public class GunKeysTests
{
    /// <summary>
    /// Builds the setup step that marks guns as owned: "3,4" writes the owned preference of guns 3
    /// and 4. An empty string writes nothing, because empty entries are dropped before int.Parse
    /// could fail on them.
    /// </summary>
    static Action<PreferencesStore> Own(string guns) => p =>
    {
        foreach (var g in guns.Split(',', StringSplitOptions.RemoveEmptyEntries)) p.SetString(PrefKeys.GunOwned(int.Parse(g)), PrefKeys.True);
    };

    /// <summary>
    /// Finds the active weapon and fails if none or more than one is active, or if it is not the
    /// one currentWeapon points at. Each check on a gun's name thus also checks that a change put
    /// the former gun away.
    /// </summary>
    static GameObject InHand(LevelFixture f)
    {
        GameObject? shown = null;
        foreach (var w in f.Gm.myWeapon)
            if (w.ActiveSelf) { Assert.Null(shown); shown = w; }
        Assert.NotNull(shown);
        Assert.Same(shown, f.Gm.myWeapon[f.Gm.currentWeapon]);
        return shown!;
    }

    [Theory]
    // gun taken into the level, guns owned besides gun 1, key pressed, gun in hand after, "not owned" shown
    [InlineData(1, "", Key.Alpha2, "HandGun", true)]
    [InlineData(1, "3,4", Key.Alpha5, "HandGun", true)]
    [InlineData(1, "2", Key.Alpha2, "Turret", false)]
    [InlineData(1, "5", Key.Alpha5, "Launcher", false)]
    [InlineData(1, "2", Key.Alpha1, "HandGun", false)]   // already in hand
    [InlineData(4, "4", Key.Alpha1, "HandGun", false)]   // gun 4 started in slot 0: the numbers still mean the shop's guns
    [InlineData(4, "2,4", Key.Alpha2, "Turret", false)]
    [InlineData(4, "3,4", Key.Alpha4, "Cannon", false)]
    public void A_number_key_puts_that_gun_in_hand_only_if_it_is_owned(int startGun, string owned, Key key, string expected, bool notice)
    {
        using var f = LevelFixture.Start(6, startGun, Own(owned));
        var hint = f.World.Find("HUD")!.Transform.Find("Notice")!.GameObject;
        f.Tap(key);
        f.Seconds(0.3f);
        Assert.Equal(expected, InHand(f).Name);
        Assert.Equal(notice, hint.ActiveSelf);
        // Subtracting Alpha0 from the key gives its digit, so Alpha5 expects "GUN 5 NOT OWNED".
        if (notice) Assert.Equal("GUN " + (key - Key.Alpha0) + " NOT OWNED", hint.GetComponent<Text>()!.Value);
        // The 0.3 s above have already run, so by now the notice has had its full time and a
        // little more.
        f.Seconds(DesktopControls.NoticeSeconds);
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void Number_keys_do_nothing_while_paused()
    {
        using var f = LevelFixture.Start(6, 1, Own("2"));
        f.Tap(Key.Escape);
        // The key is pressed wholly inside the pause. Gun 2 is owned, so only the pause can stop
        // the change, and the press must not be kept for after the resume.
        f.Tap(Key.Alpha2);
        f.Tap(Key.Escape);
        f.Seconds(0.3f);
        Assert.Equal("HandGun", InHand(f).Name);
    }

    [Fact]
    public void R_reloads_a_part_magazine_through_the_same_two_seconds_and_cannot_restart_it()
    {
        using var f = LevelFixture.Start(6, 1);
        var gun = f.ControllerOf(0);
        // Five shots leave 35 of 40 rounds. A full magazine would make R do nothing.
        for (int i = 0; i < 5; i++) f.Gm.Shoot();
        Assert.Equal(35, gun.maxAmmo);
        f.Tap(Key.R);
        Assert.True(gun.Reloading);
        Assert.True(gun.reloadingBar!.ActiveSelf);

        // No shots during the reload, and a second R 1 s in does not push the refill back.
        int bullets = f.Count("Bullet(Clone)");
        f.Gm.Shoot();
        Assert.Equal(35, gun.maxAmmo);
        Assert.Equal(bullets, f.Count("Bullet(Clone)"));
        f.Seconds(1f);
        f.Tap(Key.R);
        // About 1.95 s and the frames of the taps have passed since the first R, enough for its
        // two seconds. Had the second R begun the reload again, the refill would come only about 3
        // s after the first, and this check would still find 35.
        f.Seconds(0.95f);
        Assert.Equal(40, gun.maxAmmo);
        Assert.Equal(40f, f.Gm.ammoAmount!.Value);
        Assert.False(gun.reloadingBar.ActiveSelf);
        Assert.False(gun.Reloading);
        Assert.Contains(f.World.Audio.Playing, v => v.Clip == gun.reloadSnd);

        // The gun must fire again once the reload is over, taking the refilled 40 down to 39.
        gun.Fire();
        Assert.Equal(39, gun.maxAmmo);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void R_on_a_full_gun_does_nothing(int gun)
    {
        using var f = LevelFixture.Start(6, gun, Own("2,3,4,5"));
        // The gun taken into the level sits in slot 0 whatever its number, and its full count is
        // read here because magazine sizes differ between guns.
        var c = f.ControllerOf(0);
        int rounds = c.maxAmmo;
        f.Tap(Key.R);
        Assert.False(c.Reloading);
        Assert.False(c.reloadingBar!.ActiveSelf);
        // Longer than the two seconds of a reload, so one that started late or without its bar
        // would show up as well.
        f.Seconds(2.5f);
        Assert.Equal(rounds, c.maxAmmo);
        Assert.DoesNotContain(f.World.Audio.Playing, v => v.Clip == c.reloadSnd);
    }

    [Fact]
    public void R_reloads_both_barrels_of_the_turret()
    {
        using var f = LevelFixture.Start(6, 2, Own("2"));
        f.Gm.Shoot();
        f.Gm.Shoot();
        // Each shot takes a round from both barrels, so two shots bring each from 30 to 28. The
        // second argument of ControllerOf picks the barrel.
        Assert.Equal(28, f.ControllerOf(0, 0).maxAmmo);
        Assert.Equal(28, f.ControllerOf(0, 1).maxAmmo);
        f.Tap(Key.R);
        f.Seconds(2.05f);
        Assert.Equal(30, f.ControllerOf(0, 0).maxAmmo);
        Assert.Equal(30, f.ControllerOf(0, 1).maxAmmo);
    }

    [Fact]
    public void R_during_the_launchers_own_reload_changes_nothing()
    {
        using var f = LevelFixture.Start(6, 5, Own("5"));
        var launcher = f.ControllerOf(0);
        // The launcher holds one round, so this shot empties it and its own reload begins before R
        // is tapped.
        f.Gm.Shoot();
        f.Tap(Key.R);
        f.Seconds(2.05f);
        // The bar is still up after 2.05 s, so this reload is longer than the ordinary one and the
        // first R has not cut it short. It must end within the next 2 s, which it could not do if
        // the second R started it over.
        Assert.True(launcher.reloadingBar!.ActiveSelf);
        f.Tap(Key.R);
        f.Seconds(2f);
        Assert.Equal(1, launcher.maxAmmo);
        Assert.False(launcher.reloadingBar.ActiveSelf);
        Assert.False(launcher.Reloading);
    }

    [Fact]
    public void A_rebound_action_takes_effect_and_the_old_key_no_longer_does()
    {
        using var f = LevelFixture.Start(6, 1, Own("2"));
        var settings = f.World.Settings.Current;
        Assert.Equal(RebindResult.Bound, ControlActions.Rebind(settings, ControlActions.Reload, 0, Key.T, out _));
        Assert.Equal(RebindResult.Bound, ControlActions.Rebind(settings, ControlActions.Gun2, 0, Key.G, out _));
        // A shot is fired first so that a reload is possible; on a full magazine the old R key
        // would do nothing even if it were still bound.
        f.Gm.Shoot();
        f.Tap(Key.R);
        f.Tap(Key.Alpha2);
        f.Seconds(0.3f);
        Assert.False(f.ControllerOf(0).Reloading);
        Assert.Equal("HandGun", InHand(f).Name);
        f.Tap(Key.T);
        Assert.True(f.ControllerOf(0).Reloading);
        f.Tap(Key.G);
        f.Seconds(0.3f);
        Assert.Equal("Turret", InHand(f).Name);
        // The level's line of controls says the new keys.
        string hint = f.World.Find("Controls Hint")!.GetComponent<Text>()!.Value;
        Assert.Contains("T reload", hint);
        // With gun 2 on G the keys are no longer a run of digits, so the hint has to list them one
        // by one instead of as "1-5".
        Assert.Contains("1 G 3 4 5", hint);
        Assert.DoesNotContain("1-5", hint);
    }

    [Theory]
    // hold to scope, presses of the scope button as (down frames) with a release after each, scope up at the end
    [InlineData(false, 1, true)]
    [InlineData(false, 2, false)]
    [InlineData(true, 1, false)]
    [InlineData(true, 2, false)]
    public void The_scope_toggles_or_follows_the_held_button(bool holdToScope, int presses, bool upAfter)
    {
        using var f = LevelFixture.Start(6, 1);
        f.World.Input.HoldToScope = holdToScope;
        for (int i = 0; i < presses; i++)
        {
            f.World.Input.SetKey(Key.MouseRight, true);
            f.Step(10);
            // With hold on, the scope is up during both presses. With toggle, press 0 raises it
            // and press 1 lowers it.
            Assert.Equal(holdToScope || i % 2 == 0, f.Gm.scope); // held: up (toggle: every other press)
            f.World.Input.SetKey(Key.MouseRight, false);
            f.Step(2);
        }
        Assert.Equal(upAfter, f.Gm.scope);
        Assert.Equal(upAfter, f.Gm.gunScope!.ActiveSelf);
        // The aim zoom is 10/60, about 0.1667, with the scope up and returns to 1 when it is down,
        // compared to four decimals.
        Assert.Equal(upAfter ? 10f / 60f : 1f, f.World.Input.AimZoom, 4);
    }

    [Fact]
    public void A_held_scope_let_go_during_a_pause_is_down_when_play_resumes()
    {
        using var f = LevelFixture.Start(6, 1);
        f.World.Input.HoldToScope = true;
        f.World.Input.SetKey(Key.PadLeftTrigger, true);
        f.Step(3);
        Assert.True(f.Gm.scope);
        f.Tap(Key.PadStart);
        Assert.Equal(0f, f.World.Time.TimeScale);
        // The trigger is let go while the time scale is 0 and two frames pass before the resume,
        // so the scope has to end up matching the trigger's state even though the release came
        // during the pause.
        f.World.Input.SetKey(Key.PadLeftTrigger, false);
        f.Step(2);
        f.Tap(Key.PadStart);
        f.Step(1);
        Assert.False(f.Gm.scope);
    }
}
