/*
 * Checks the feedback around damage: muzzle flash, tracer and shot sound at the soldier, and hit
 * markers, edge arrows, vignettes and texts on the player's screen. Tests place attackers, rockets
 * or crates on a cleared beach, step until the health changes, then read the DamageFeedback
 * widgets. Directions are judged by where a widget's middle lies on a 1280 by 720 screen whose Y
 * grows downwards. Since the cues fade and pulse over time, the number of frames between an event
 * and a check matters. A last test measures that the moving cues allocate nothing.
 */
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Enemies;
using Vornhal.Game.Level;
using Vornhal.Game.Scenes;
using Vornhal.Game.State;
using Vornhal.Game.Tests.Enemies;

namespace Vornhal.Game.Tests.Level;

/// <summary>What the player sees and hears when hit, healed or threatened from outside the view.</summary>
public class DamageFeedbackTests
{
    static readonly Vector2 Screen = new(1280, 720), Centre = Screen / 2f;

    static DamageFeedback Hud(LevelFixture f) => f.Player.GetComponent<DamageFeedback>()!;

    static Vector2 Middle(Widget w) => w.ScreenRect.Center;

    /// <summary>
    /// Needs both an active object and a visible alpha, because a widget can be active and yet
    /// faded out.
    /// </summary>
    static bool Shown(Widget w) => w.GameObject.ActiveInHierarchy && w.Tint().A > 0.01f;

    /// <summary>
    /// The marker list also holds markers that are not in use, so only the visible ones count as
    /// hits on screen.
    /// </summary>
    static List<Image> ShownMarkers(LevelFixture f) => Hud(f).markers.Where(m => Shown(m)).ToList();
    static List<Image> ShownArrows(LevelFixture f) => Hud(f).edgeMarkers.Where(m => Shown(m)).ToList();

    /// <summary>A soldier standing at <paramref name="at"/> that attacks from its first frame.</summary>
    static Enemy2Control Attacker(LevelFixture f, Vector3 at, float damage = 1f)
    {
        var s = Beach.Soldier(f, at, damage);
        f.Step(1);
        // With its destination at its own feet the soldier has arrived and attacks from where it
        // stands. It is set after the first step so that nothing done in that frame replaces it.
        s.Agent().SetDestination(s.Transform.Position);
        return s;
    }

    /// <summary>Steps until the health changes (at most <paramref name="frames"/>); true if it did.</summary>
    static bool UntilHit(LevelFixture f, int frames = 120)
    {
        // The health is read on entry, so only a change after the call counts; a heal would end
        // the wait just as a hit does.
        float before = f.Gm.playerHealth!.Value;
        return f.Host.StepUntil(() => f.Gm.playerHealth.Value != before, frames);
    }

    /// <summary>Turns the player's view by <paramref name="degrees"/> to the right of where the level set it, as the mouse would.</summary>
    static void Turn(LevelFixture f, float degrees) => f.Player.GetComponent<MouseLook1>()!.rotationX = degrees;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_attack_cycle_flashes_at_the_muzzle_streaks_a_tracer_at_the_player_and_sounds_the_shot(bool soundOn)
    {
        using var f = Beach.Clear(1);
        f.Prefs.SetString(PrefKeys.SoundOn, soundOn ? PrefKeys.True : PrefKeys.False);
        var s = Beach.Soldier(f, Beach.Ground(f, 380f));
        var fire = s.GetComponent<SoldierFire>()!;
        var eye = f.Player.Transform.Position;
        Assert.True(UntilHit(f));

        // The hit's frame: the flash stands at the muzzle, the tracer leaves it.
        var rifle = s.Transform.GetChild(SoldierRig.Rifle);
        // The muzzle is a point in the rifle's own space, so it is converted with the rifle's pose
        // in this very frame; after another step the rifle may have moved.
        var muzzle = rifle.TransformPoint(SoldierRig.Muzzle);
        Assert.NotNull(fire.flash);
        Assert.True(fire.flash!.ActiveInHierarchy);
        Assert.True(Vector3.Distance(muzzle, fire.flash.Transform.Position) < 0.05f);
        Assert.True(fire.flash.Transform.LossyScale.X > 1f, "larger than the clip's own flash");
        var tracer = fire.tracer!;
        Assert.True(tracer.ActiveInHierarchy);
        // The tracer is only for show: without collider or body it can neither strike anything nor
        // be pushed.
        Assert.Null(tracer.GetComponent<Collider>());
        Assert.Null(tracer.GetComponent<Rigidbody>());
        // The tracer may already have left the muzzle in this frame, so it is only required to be
        // near.
        Assert.True(Vector3.Distance(muzzle, tracer.Transform.Position) < 25f);
        var shot = f.World.Audio.Playing.Where(v => Sounds.SameSound(v.Clip, Sounds.EnemyShot)).ToList();
        if (soundOn)
        {
            Assert.Single(shot);
            Assert.True(Vector3.Distance(muzzle, shot[0].WorldPosition) < 1f, "heard from the soldier");
        }
        else Assert.Empty(shot);
        Assert.NotSame(Sounds.Rifle, Sounds.EnemyShot);

        // It closes on the player nose first and is gone within a few frames, just past the player's eye.
        float last = Vector3.Distance(tracer.Transform.Position, eye);
        // Holds the last place where the tracer was still visible, for the distance check after
        // the loop.
        Vector3 lastAt = tracer.Transform.Position;
        int frames = 0;
        while (tracer.ActiveInHierarchy)
        {
            var toEye = Vector3.Normalize(eye - tracer.Transform.Position);
            Assert.True(Vector3.Dot(tracer.Transform.Forward, toEye) > 0.99f);
            lastAt = tracer.Transform.Position;
            f.Step(1);
            // This limit also ends the loop if the tracer never disappears.
            Assert.True(++frames <= 8, "it arrives in a few frames");
            // Once hidden, the tracer's position says nothing about its flight, so the distance
            // check is skipped.
            if (!tracer.ActiveInHierarchy) break;
            float now = Vector3.Distance(tracer.Transform.Position, eye);
            // It must gain more than 5 units in each frame, so it may neither stall nor turn away.
            Assert.True(now < last - 5f);
            last = now;
        }
        Assert.InRange(frames, 3, 8);
        Assert.True(Vector3.Distance(lastAt, eye) < 12f);
        Assert.False(fire.flash.ActiveInHierarchy);

        // Every cycle fires again, the one a second later too.
        Assert.True(UntilHit(f));
        // Both objects are the ones from the first shot, shown again for the next cycle.
        Assert.True(fire.flash.ActiveInHierarchy && tracer.ActiveInHierarchy);
    }

    [Fact]
    public void A_dead_soldier_still_cycling_takes_health_but_shows_and_sounds_no_shot()
    {
        using var f = Beach.Clear(1);
        var s = Attacker(f, Beach.Ground(f, 380f));
        Assert.True(UntilHit(f));
        var fire = s.GetComponent<SoldierFire>()!;
        // The shot already fired plays out; the soldier goes down before its next cycle.
        Assert.True(f.Host.StepUntil(() => !fire.flash!.ActiveInHierarchy && !fire.tracer!.ActiveInHierarchy, 30));
        s.Deadth();
        var earlier = new HashSet<long>();
        // Voices still ringing from shots fired in life are noted here and subtracted at the end,
        // so only new shots would fail the test.
        Beach.Listen(f, Sounds.EnemyShot, earlier);
        var heard = new HashSet<long>();
        float health = f.Gm.playerHealth!.Value;
        bool flashed = false, streaked = false;
        // 110 frames are about 1.8 seconds, long enough for at least one further cycle of about a
        // second.
        for (int i = 0; i < 110; i++)
        {
            f.Step(1);
            flashed |= fire.flash!.ActiveInHierarchy;
            streaked |= fire.tracer!.ActiveInHierarchy;
            Beach.Listen(f, Sounds.EnemyShot, heard);
        }
        // Proves that a cycle really ran; without it the absence of flash, tracer and sound would
        // mean nothing.
        Assert.True(f.Gm.playerHealth.Value < health, "the damage goes on");
        Assert.False(flashed);
        Assert.False(streaked);
        Assert.Empty(heard.Except(earlier));
    }

    [Fact]
    public void A_hit_from_the_left_marks_the_left_the_marker_turns_with_the_view_and_fades()
    {
        using var f = Beach.Clear(1);
        f.Seconds(2.5f); // the player's own shake is on by now, and must stay still for a soldier
        // The soldier is straight ahead of the level's view; turned right, the player has it on the left.
        Turn(f, 90f);
        f.Step(1);
        // Taken before the hit, to tell a shake of the view from a movement of the player.
        var rest = f.Player.Transform.Position;
        var s = Attacker(f, Beach.Ground(f, 380f));
        Assert.True(UntilHit(f));
        f.Step(1);

        var marker = Assert.Single(ShownMarkers(f));
        var at = Middle(marker) - Centre;
        Assert.True(at.X < -100f && MathF.Abs(at.Y) < 30f, $"on the left ({at})");
        // Alpha is levelled out on both sides because the marker is already fading; only the hue
        // is compared.
        Assert.Equal(DamageFeedback.HurtColor with { A = 0 }, marker.Color with { A = 0 });
        // A small jolt of the view alone; the player (whom the enemies aim at) stands still.
        var view = f.Player.Transform.GetChild(Vornhal.Game.State.PlayerSlots.View);
        // The lower bound shows that there is a jolt at all, the upper one that it stays small.
        Assert.InRange(view.LocalPosition.Length(), 1e-4f, 0.03f);
        Assert.Equal(rest, f.Player.Transform.Position);

        // The angle is absolute, so zero returns to the level's own view. The soldier is then
        // ahead, and the same hit must move its marker from the left to the top.
        Turn(f, 0f);
        f.Step(2);
        marker = Assert.Single(ShownMarkers(f));
        at = Middle(marker) - Centre;
        Assert.True(at.Y < -100f && MathF.Abs(at.X) < 30f, $"ahead, at the top ({at})");

        // Without further hits it fades over about a second and a half.
        s.GameObject.SetActive(false);
        float alpha = marker.Color.A;
        f.Seconds(0.8f);
        Assert.True(Shown(marker) && marker.Color.A < alpha - 0.2f);
        // The two waits make 1.6 seconds, just past the fade of about a second and a half.
        f.Seconds(0.8f);
        Assert.Empty(ShownMarkers(f));
    }

    [Fact]
    public void The_red_flash_follows_the_damage_and_clears()
    {
        using var f = Beach.Clear(1);
        var hud = Hud(f);
        // A weak hit of 0.6 sets the low end, which the rocket's 5 is compared with below.
        var s = Attacker(f, Beach.Ground(f, 380f), damage: 0.6f);
        Assert.True(UntilHit(f));
        f.Step(1);
        float small = hud.hurtVignette!.Color.A;
        Assert.True(Shown(hud.hurtVignette));
        Assert.True(small >= 0.15f, $"a soldier's hit shows ({small})");
        s.GameObject.SetActive(false);
        // The first flash has to be gone before the rocket strikes, or the two would mix in the
        // second reading.
        f.Seconds(0.9f);
        Assert.False(Shown(hud.hurtVignette));

        // A rocket costs 5: a far stronger flash.
        Launch(f, -f.Player.Transform.Forward * 60f);
        Assert.True(UntilHit(f));
        f.Step(1);
        float large = hud.hurtVignette.Color.A;
        // The flash grows with the damage, and the gap of 0.25 in alpha keeps a small variation
        // from passing as growth.
        Assert.True(large > small + 0.25f, $"{large} against {small}");
        var c = hud.hurtVignette.Color;
        Assert.True(c.R > 0.7f && c.G < 0.2f && c.B < 0.2f);
    }

    /// <summary>
    /// The offset is from the player's position in world axes, so callers build it from the
    /// player's forward vector to mean ahead or behind. One step is taken before the rocket is
    /// returned.
    /// </summary>
    static GameObject Launch(LevelFixture f, Vector3 offset)
    {
        var rocket = f.World.Spawn(EnemyTemplates.HomingRocket, f.Player.Transform.Position + offset, Quaternion.Identity);
        f.Step(1);
        return rocket;
    }

    [Fact]
    public void A_rocket_from_behind_shows_an_edge_arrow_and_the_warning_while_it_homes_in_and_not_once_it_is_gone()
    {
        using var f = Beach.Clear(1);
        var hud = Hud(f);
        // Far enough away to leave time for watching the pulse before the impact.
        var rocket = Launch(f, -f.Player.Transform.Forward * 240f + new Vector3(0, 10f, 0));
        f.Step(1);
        var arrow = Assert.Single(ShownArrows(f));
        var at = Middle(arrow);
        // Y grows downwards, so a value above 600 is the bottom edge, which stands for behind.
        Assert.True(at.Y > Screen.Y - 120f, $"at the bottom edge, behind ({at})");
        Assert.InRange(at.X, 40f, Screen.X - 40f);
        Assert.True(Shown(hud.incoming!));
        Assert.Equal("INCOMING", hud.incoming!.Value);

        // It pulses while the rocket flies.
        float least = 1f, most = 0f;
        // Stops early if the rocket or the warning goes, so that a hidden text is not measured as
        // part of the pulse.
        for (int i = 0; i < 40 && !rocket.IsDestroyed && Shown(hud.incoming); i++)
        {
            least = MathF.Min(least, hud.incoming.Color.A);
            most = MathF.Max(most, hud.incoming.Color.A);
            f.Step(1);
        }
        Assert.True(most - least > 0.2f, $"{least}..{most}");

        Assert.True(f.Host.StepUntil(() => rocket.IsDestroyed, 240));
        // Gives the feedback frames to notice that the rocket is gone before the arrow and the
        // warning are checked.
        f.Step(2);
        Assert.Empty(ShownArrows(f));
        Assert.False(hud.incoming.GameObject.ActiveInHierarchy);
        // The hit it made points behind.
        var marker = Assert.Single(ShownMarkers(f));
        // The marker outlives the rocket, so the direction of the hit can still be read.
        Assert.True(Middle(marker).Y - Centre.Y > 100f);
    }

    [Fact]
    public void A_rocket_in_view_warns_without_an_edge_arrow()
    {
        using var f = Beach.Clear(1);
        var rocket = Launch(f, f.Player.Transform.Forward * 240f);
        // The arrow depends on the target being out of view, the warning only on the rocket, so
        // here just the warning shows.
        f.Step(2);
        Assert.Empty(ShownArrows(f));
        Assert.True(Shown(Hud(f).incoming!));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_attacker_outside_the_view_has_an_arrow_at_the_edge_on_its_side_while_it_attacks(bool tank)
    {
        using var f = Beach.Clear(6);
        // Declared as the common base type because the two rows create different attackers.
        Component attacker;
        if (tank) attacker = Tank(f, Beach.Ground(f, 300f));
        else attacker = Attacker(f, Beach.Ground(f, 380f));
        f.Step(2);
        // The attacker is already attacking here, so the missing arrow is due to the view and not
        // to a late start.
        Assert.Empty(ShownArrows(f)); // in view: the player sees it

        // Turning right by 90 degrees puts the attacker, which was ahead, on the left and out of
        // view.
        Turn(f, 90f);
        f.Step(2);
        var arrow = Assert.Single(ShownArrows(f));
        var at = Middle(arrow);
        Assert.True(at.X < 120f, $"at the left edge ({at})");
        Assert.InRange(at.Y, 60f, Screen.Y - 60f);

        // Two ways to end an attack are covered: the tank is switched off, while the soldier dies
        // and its object stays active.
        if (tank) attacker.GameObject.SetActive(false);
        else ((Enemy2Control)attacker).Deadth();
        f.Step(2);
        Assert.Empty(ShownArrows(f));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Once_the_level_is_won_or_lost_no_arrow_shows_over_the_end_panels(bool won)
    {
        using var f = Beach.Clear(6);
        Attacker(f, Beach.Ground(f, 380f));
        Turn(f, 90f);
        f.Step(2);
        // An arrow must be there first, otherwise its absence after the end would prove nothing.
        Assert.Single(ShownArrows(f));

        // The win settles a second after the last kill; the loss at once.
        if (won) f.Gm.enemyCount!.Value = 0f;
        else f.Gm.myTimer = 0.01f;
        // Covers the win's delay of one second with a little to spare; the loss has settled long
        // before.
        f.Seconds(1.2f);
        // Confirms that the intended end came about before the arrows are judged.
        Assert.True(won ? f.Gm.levelcompltebool : GameManager.gameoverbooladi);
        Assert.Empty(ShownArrows(f));
    }

    /// <summary>A tank set down on the beach within range of the player: it stops and fires at once.</summary>
    static TankControl Tank(LevelFixture f, Vector3 at)
    {
        var tank = EnemyTemplates.Tank(f.World);
        // The position is set before the agent is enabled, and the agent before the control, so
        // the tank's first frame starts from its final place with a working agent.
        tank.Transform.Position = at;
        tank.GetComponent<NavMeshAgent>()!.Enabled = true;
        var control = tank.GetComponent<TankControl>()!;
        control.Enabled = true;
        f.Step(2);
        // Fails here if the place given is out of range, since a driving tank would make the arrow
        // checks meaningless.
        Assert.True(control.isAttack);
        return control;
    }

    [Theory]
    [InlineData(50f, true)]
    [InlineData(100f, false)]
    public void A_shot_crate_flashes_green_and_shows_plus_10_only_when_it_heals(float health, bool heals)
    {
        using var f = Beach.Clear(1);
        var hud = Hud(f);
        var drop = EnemyTemplates.SupplyDrop(f.World, f.World.Create("Drops").Transform, Beach.Ground(f, 380f));
        f.Step(2);
        // Set after the drop has settled and before the shot, so that the change read below comes
        // from the crate alone.
        f.Gm.playerHealth!.Value = health;
        var crate = drop.Transform.Find("Crate")!.GetChild(0).GetChild(0).GameObject;
        var at = crate.GetComponent<BoxCollider>()!.Bounds.Center;
        // The bullet starts ten units to the side and slightly above the crate's centre, turned
        // and pushed along the line between them so that it cannot miss by its aim.
        var from = at + new Vector3(-10f, 0.3f, 0);
        var shot = f.World.Spawn(Projectiles.Bullet, from, Quat.LookRotation(at - from, Vector3.UnitY));
        shot.GetComponent<Rigidbody>()!.AddForce(Vector3.Normalize(at - from) * 7000f);
        Assert.True(f.Host.StepUntil(() => !drop.ActiveSelf, 60));
        f.Step(1);

        // The bar is capped at 100: 50 becomes 60, while a full bar stays at 100 and must show no
        // heal.
        Assert.Equal(Math.Min(100f, health + 10f), f.Gm.playerHealth.Value);
        Assert.Equal(heals, Shown(hud.healVignette!));
        Assert.Equal(heals, Shown(hud.healAmount!));
        // A heal also changes the health, but must not be shown as a hit.
        Assert.False(Shown(hud.hurtVignette!));
        Assert.Empty(ShownMarkers(f));
        if (!heals) return;
        var green = hud.healVignette!.Color;
        Assert.True(green.G > 0.8f && green.R < 0.5f);
        Assert.Equal("+10", hud.healAmount!.Value);
        // Right of the health bar, which it adds to.
        var bar = f.Gm.playerHealth.GetComponent<Image>()!.ScreenRect;
        var label = hud.healAmount.ScreenRect;
        // Compares the two screen rectangles: the label starts at or beyond the bar's right end
        // and no more than 20 below its bottom.
        Assert.True(label.X >= bar.X + bar.Width && label.Y < bar.Y + bar.Height + 20f);
        f.Seconds(1.5f);
        Assert.False(Shown(hud.healVignette));
        Assert.False(Shown(hud.healAmount));
    }

    /// <summary>
    /// The rows lie on both sides of the mark of 30; zero is below it but does not count as low.
    /// </summary>
    [Theory]
    [InlineData(20f, true)]
    [InlineData(29f, true)]
    [InlineData(45f, false)]
    [InlineData(0f, false)]
    public void Low_health_keeps_a_pulsing_red_vignette(float health, bool pulses)
    {
        using var f = Beach.Clear(1);
        var vignette = Hud(f).hurtVignette!;
        f.Gm.playerHealth!.Value = health;
        float least = 1f, most = 0f;
        for (int i = 0; i < 90; i++)
        {
            f.Step(1);
            // A hidden vignette counts as zero, so a single frame without it brings the minimum to
            // zero and fails the pulsing rows.
            float a = Shown(vignette) ? vignette.Color.A : 0f;
            least = MathF.Min(least, a);
            most = MathF.Max(most, a);
        }
        if (pulses)
        {
            Assert.True(least > 0.1f, $"always there ({least})");
            Assert.True(most - least > 0.1f, $"and pulsing ({least}..{most})");
        }
        else Assert.Equal(0f, most);
    }

    [Fact]
    public void An_empty_bar_takes_no_health_and_shows_no_hit()
    {
        using var f = Beach.Clear(1);
        f.Gm.playerHealth!.Value = 0f;
        Attacker(f, Beach.Ground(f, 380f));
        // Long enough for an attack cycle of about a second to run against the empty bar.
        f.Seconds(1.5f);
        Assert.Empty(ShownMarkers(f));
        Assert.False(Shown(Hud(f).hurtVignette!));
    }
}

/// <summary>
/// Kept to the frame-to-frame cost: cues are brought up first, and only the steps after that are
/// measured.
/// </summary>
public class DamageFeedbackAllocationTests
{
    [Fact]
    public void The_cues_allocate_nothing_from_frame_to_frame()
    {
        using var f = Beach.Clear(1);
        var hud = f.Player.GetComponent<DamageFeedback>()!;
        var s = Beach.Soldier(f, Beach.Ground(f, 380f));
        f.Step(3);
        // The soldier has hit by now and left a marker; switched off, it adds no work of its own
        // to the measurement.
        s.GameObject.SetActive(false);
        // Starts 500 units away so that the rocket is still in flight, with arrow and warning
        // showing, through all the measured frames.
        f.World.Spawn(EnemyTemplates.HomingRocket, f.Player.Transform.Position - f.Player.Transform.Forward * 500f, Quaternion.Identity);
        f.Step(3);
        // Fading hit marker, the rocket's edge arrow and its pulsing warning, all moving every frame.
        long fewest = Allocations.Fewest(5, () => f.Step(10));
        // Checked after the measurement: zero only counts if marker, arrow and warning were still
        // active at its end.
        Assert.Contains(hud.markers, m => m.GameObject.ActiveInHierarchy);
        Assert.Contains(hud.edgeMarkers, m => m.GameObject.ActiveInHierarchy);
        Assert.True(hud.incoming!.GameObject.ActiveInHierarchy);
        Assert.Equal(0, fewest);
    }
}

static class WidgetColour
{
    /// <summary>
    /// Gives the tests one way to read a colour from either kind of widget. Other kinds yield the
    /// default colour, whose alpha of zero makes them count as not shown.
    /// </summary>
    public static Color Tint(this Widget w) => w switch
    {
        Image i => i.Color,
        Text t => t.Color,
        _ => default,
    };
}
