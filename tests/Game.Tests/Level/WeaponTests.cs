/*
 * Plays the weapons in a real level through LevelFixture, mostly by calling the game manager's own
 * methods and stepping frames at 60 to the second. Results are read from the weapon controllers
 * (rounds left, last projectile, timers), from the ammunition bar and text, and from the sounds
 * being played. The slots in myWeapon count from 0, and slot 0 holds the gun the level was started
 * with. Firing, reloading and changing weapon all take game time, so the tests step just short of
 * a delay, or past it, before they look.
 */
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Level;
using Vornhal.Game.State;

namespace Vornhal.Game.Tests.Level;

public class WeaponTests
{
    /// <summary>
    /// Passed to the fixture as its setup, so the guns are owned before the level starts. Gun 1
    /// needs no entry here.
    /// </summary>
    static void OwnAll(Vornhal.Engine.Services.PreferencesStore p)
    {
        for (int g = 2; g <= 5; g++) p.SetString(PrefKeys.GunOwned(g), "true");
    }

    [Fact]
    public void Key_F_fires_every_frame_and_the_fire_button_every_fifth_of_a_second()
    {
        using var f = LevelFixture.Start(1);
        var rifle = f.ControllerOf(0);
        f.World.Input.SetKey(Key.F, true);
        f.Step(10);
        f.World.Input.SetKey(Key.F, false);
        f.Step(1);
        // Ten frames with the key down take ten rounds from the rifle's 40, and the frame after
        // its release takes none.
        Assert.Equal(30, rifle.maxAmmo);

        f.Gm.PointerDown();
        f.Step(60); // one second: at once, then after each further 0.2 s
        f.Gm.PointerUp();
        // Shots at 0, 0.2, 0.4, 0.6 and 0.8 s make five; a sixth at 1.0 s may fall on either side
        // of the last frame, hence the range.
        Assert.InRange(30 - rifle.maxAmmo, 5, 6);
        int after = rifle.maxAmmo;
        // Half a second would fit two more shots if releasing the button did not stop the fire.
        f.Step(30);
        Assert.Equal(after, rifle.maxAmmo);
    }

    [Fact]
    public void A_shot_spawns_the_projectile_at_the_muzzle_pushed_along_the_aim()
    {
        using var f = LevelFixture.Start(1);
        var rifle = f.ControllerOf(0);
        f.Gm.Shoot();
        var bullet = rifle.inst!;
        Assert.Equal("Bullet(Clone)", bullet.Name);
        // Compared before any frame is stepped, while the projectile has not yet moved from the
        // muzzle.
        Assert.True(Vector3.Distance(rifle.firePnt[0].Transform.Position, bullet.Transform.Position) < 1e-3f);
        f.Step(3);
        var v = bullet.GetComponent<Rigidbody>()!.Velocity;
        Assert.InRange(v.Length(), 138f, 142f);
        // A dot product of two unit vectors near 1 means they point the same way, so the shot
        // flies where the player faces.
        Assert.True(Vector3.Dot(Vector3.Normalize(v), f.Player.Transform.Forward) > 0.999f);
        Assert.Equal(1, f.Count("MuzzleFlash(Clone)"));
        Assert.Contains(f.World.Audio.Playing, p => p.Source == rifle.GetComponent<AudioSource>() && Sounds.SameSound(p.Clip, Sounds.Rifle));
        f.Seconds(2.1f);
        Assert.True(bullet.IsDestroyed); // it struck nothing and went away
    }

    [Theory]
    [InlineData(1, "HandGun", 40, 1, 140f)]
    [InlineData(2, "Turret", 30, 2, 140f)]
    [InlineData(3, "Minigun", 50, 3, 120f)]
    [InlineData(4, "Cannon", 30, 1, 140f)]
    [InlineData(5, "Launcher", 1, 1, 100f)]
    public void Each_weapon_has_its_capacity_projectiles_per_shot_and_push(int gun, string name, int capacity, int perShot, float speed)
    {
        using var f = LevelFixture.Start(6, gun, OwnAll);
        // The chosen gun stands in slot 0 whatever its number, which is why the controller is
        // asked for at 0 in every case.
        Assert.Equal(name, f.Gm.myWeapon[0].Name);
        f.Step(1);
        Assert.Equal(capacity, f.Gm.ammoAmount!.MaxValue);
        string projectile = gun == 4 ? "Bomb(Clone)" : gun == 5 ? "Rocket01(Clone)" : "Bullet(Clone)";
        f.Gm.Shoot();
        Assert.Equal(perShot, f.Count(projectile));
        Assert.Equal(capacity - 1, f.ControllerOf(0).maxAmmo);
        // The turret has two controllers in its slot, each with its own magazine, and one shot
        // takes a round from both: 30 becomes 29 twice.
        if (gun == 2) Assert.Equal(capacity - 1, f.ControllerOf(0, 1).maxAmmo);
        // The bar drops with the shot itself (the text is also written from the count every frame).
        Assert.Equal(capacity - 1, f.Gm.ammoAmount.Value);
        // Taken from the controller now; the speed is read only after a frame has applied the
        // push.
        var shot = f.ControllerOf(0).inst!.GetComponent<Rigidbody>()!;
        f.Step(1);
        Assert.Equal(capacity - 1, f.Gm.ammoAmount.Value);
        Assert.Equal((capacity - 1).ToString(), f.Gm.Ammo!.Value);
        // Compared at zero decimals, so both sides are rounded to whole units and small physics
        // losses do not matter.
        Assert.Equal(speed, shot.Velocity.Length(), 0);
        Assert.True(Vector3.Dot(Vector3.Normalize(shot.Velocity), f.Player.Transform.Forward) > 0.999f);
    }

    [Fact]
    public void An_empty_magazine_shows_the_reloading_bar_and_refills_two_seconds_later()
    {
        using var f = LevelFixture.Start(6, 3, OwnAll);
        var gun = f.ControllerOf(0);
        // One round left, so a single shot empties the magazine and starts the reload.
        gun.maxAmmo = 1;
        f.Gm.Shoot();
        Assert.Equal(0, gun.maxAmmo);
        Assert.True(gun.reloadingBar!.ActiveSelf);
        f.Gm.Shoot(); // empty: nothing happens
        // Three projectiles are the first shot's alone, as the minigun fires three at a time; a
        // second shot would have made six.
        Assert.Equal(3, f.Count("Bullet(Clone)"));
        // 1.95 s and then 0.1 s more put the two looks just before and just after the two-second
        // mark.
        f.Seconds(1.95f);
        Assert.Equal(0, gun.maxAmmo);
        f.Seconds(0.1f);
        Assert.Equal(50, gun.maxAmmo);
        Assert.Equal(50, f.Gm.ammoAmount!.Value);
        Assert.False(gun.reloadingBar.ActiveSelf);
        Assert.Contains(f.World.Audio.Playing, v => v.Clip == gun.reloadSnd);
    }

    [Fact]
    public void The_launcher_reloads_in_two_stages()
    {
        using var f = LevelFixture.Start(6, 5, OwnAll);
        var launcher = f.ControllerOf(0);
        f.Gm.Shoot();
        Assert.False(launcher.reloadingBar!.ActiveSelf);
        // The first two seconds pass with the bar hidden. It shows only in the second stage, and
        // the round is back after about four seconds in all.
        f.Seconds(2.05f);
        Assert.True(launcher.reloadingBar.ActiveSelf);
        Assert.Equal(0, launcher.maxAmmo);
        f.Seconds(2f);
        Assert.Equal(1, launcher.maxAmmo);
        Assert.False(launcher.reloadingBar.ActiveSelf);
    }

    [Fact]
    public void The_minigun_barrel_spins_up_with_the_fire_button_and_runs_down_after()
    {
        using var f = LevelFixture.Start(6, 3, OwnAll);
        var gun = f.ControllerOf(0);
        // Far more than three seconds of fire can use, so no reload interrupts the spin.
        gun.maxAmmo = 1000;
        var barrel = gun.Transform.GetChild(1);
        var before = barrel.LocalRotation;
        f.World.Input.SetKey(Key.F, true); // key F fires without spinning
        f.Step(10);
        f.World.Input.SetKey(Key.F, false);
        Assert.Equal(0f, gun.timer);
        Assert.Equal(before, barrel.LocalRotation);
        f.Gm.PointerDown();
        f.Seconds(3f);
        // Held for three seconds, the timer still reads 2, so it stops climbing there. It then
        // falls by about one a second: near 1 after one second, and at or below 0 after 2.2.
        Assert.Equal(2f, gun.timer, 1);
        f.Gm.PointerUp();
        f.Seconds(1f);
        Assert.InRange(gun.timer, 0.9f, 1.1f);
        f.Seconds(1.2f);
        Assert.True(gun.timer <= 0f);
    }

    [Fact]
    public void Weapon_change_cycles_downwards_through_owned_slots()
    {
        // Guns 3 and 4 fill slots 2 and 3. Going down from slot 0 wraps to 3, then 2, skips the
        // unowned slot 1 and comes to 0, then wraps to 3 again.
        using var f = LevelFixture.Start(6, 1, p => { p.SetString(PrefKeys.BGun3, "true"); p.SetString(PrefKeys.BGun4, "true"); });
        var order = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            f.Gm.ChangeWeapon();
            // A change takes effect after a short delay, so the slot is read a quarter of a second
            // later.
            f.Seconds(0.25f);
            order.Add(f.Gm.currentWeapon);
            // Exactly the current slot's weapon is active; the other four are switched off.
            for (int s = 0; s < 5; s++) Assert.Equal(s == f.Gm.currentWeapon, f.Gm.myWeapon[s].ActiveSelf);
        }
        Assert.Equal(new[] { 3, 2, 0, 3 }, order);
    }

    [Theory]
    // the gun in hand, the guns bought (beside gun 1), the slots the change key visits in turn ("" for no change at all)
    [InlineData(1, "", "")]
    [InlineData(1, "4", "30")]
    [InlineData(1, "3", "20")]
    [InlineData(1, "5", "40")]
    [InlineData(1, "35", "420")]
    [InlineData(4, "4", "30")]
    [InlineData(1, "2", "10")]
    public void Any_second_gun_shows_the_change_button_and_the_change_cycles_the_owned_ones(int gun, string bought, string visits)
    {
        // Each character is one gun number: '4' - '0' is 4. With "35" bought, slots 4 and 2 join
        // slot 0, so the changes visit 4, 2, 0.
        using var f = LevelFixture.Start(6, gun, p => { foreach (char g in bought) p.SetString(PrefKeys.GunOwned(g - '0'), "true"); });
        Assert.Equal(visits != "", f.Gm.weapnChangebtn!.ActiveSelf);
        var seen = "";
        // The key is pressed at least once even where no change is expected, so the empty case
        // proves that the press does nothing.
        for (int i = 0; i < Math.Max(1, visits.Length); i++)
        {
            f.World.Input.SetKey(Key.Q, true);
            f.Step(1);
            f.World.Input.SetKey(Key.Q, false);
            f.Seconds(0.25f);
            // Slots are single digits, so the visits join into a string that compares directly
            // with the expected one.
            if (visits != "") seen += f.Gm.currentWeapon;
            for (int s = 0; s < 5; s++) Assert.Equal(s == f.Gm.currentWeapon, f.Gm.myWeapon[s].ActiveSelf);
        }
        Assert.Equal(visits, seen);
        if (visits == "") Assert.Equal(0, f.Gm.currentWeapon);
    }

    [Fact]
    public void After_a_change_the_bar_shows_the_new_weapons_rounds_left()
    {
        using var f = LevelFixture.Start(6, 1, OwnAll);
        // The two slots get different counts, so 12 on the bar can only have come from slot 3 and
        // not from slot 4, passed on the way.
        f.ControllerOf(4).maxAmmo = 1;
        f.ControllerOf(3).maxAmmo = 12;
        f.Gm.ChangeWeapon();
        f.Seconds(0.25f);
        Assert.Equal(4, f.Gm.currentWeapon);
        f.Gm.ChangeWeapon();
        f.Seconds(0.25f);
        Assert.Equal(3, f.Gm.currentWeapon);
        Assert.Equal(12, f.Gm.ammoAmount!.Value);
    }

    [Fact]
    public void Two_presses_within_a_fifth_of_a_second_select_the_same_slot()
    {
        using var f = LevelFixture.Start(6, 1, OwnAll);
        f.Gm.ChangeWeapon();
        // Three frames are 0.05 s. The second press comes before the first has taken effect, so it
        // picks slot 4 again instead of moving on to 3.
        f.Step(3);
        f.Gm.ChangeWeapon();
        f.Seconds(0.5f);
        Assert.Equal(4, f.Gm.currentWeapon);
    }

    [Fact]
    public void With_only_the_first_gun_the_change_does_nothing()
    {
        using var f = LevelFixture.Start(6);
        f.Gm.ChangeWeapon();
        f.Seconds(0.5f);
        Assert.Equal(0, f.Gm.currentWeapon);
        Assert.True(f.Gm.myWeapon[0].ActiveSelf);
    }

    [Fact]
    public void The_scope_toggles_its_overlay_and_the_field_of_view()
    {
        using var f = LevelFixture.Start(1);
        f.Gm.ScopeButton();
        Assert.True(f.Gm.gunScope!.ActiveSelf);
        // Zoomed in the camera sees 10 degrees, and the second press puts it back to 60.
        Assert.Equal(10f, f.Gm.scopeCamera!.FieldOfView);
        f.Gm.ScopeButton();
        Assert.False(f.Gm.gunScope.ActiveSelf);
        Assert.Equal(60f, f.Gm.scopeCamera.FieldOfView);
    }

    [Fact]
    public void With_sound_off_shots_are_silent_but_still_fire()
    {
        using var f = LevelFixture.Start(1, setup: p => p.SetString(PrefKeys.SoundOn, "false"));
        f.Gm.Shoot();
        Assert.Equal(39, f.ControllerOf(0).maxAmmo);
        // Looks for the rifle's own source and for its clip on any source, so a shot played from
        // elsewhere would be caught too.
        Assert.DoesNotContain(f.World.Audio.Playing, v => v.Source == f.ControllerOf(0).GetComponent<AudioSource>() || Sounds.SameSound(v.Clip, Sounds.Rifle));
    }
}
