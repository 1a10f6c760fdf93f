/*
 * Fires real projectiles at soldiers and a tank and checks the marker, texts, score and sounds
 * that follow. Fire spawns a shot and steps the world until it is gone, so the checks look at the
 * HUD just after the hit; Seen then lays the HUD out and keeps what is visible, and Texts and
 * Marker search that list. Later checks wait on HitFeedback's own durations, because points still
 * on show are added to those of the next kill. The second class skips the projectiles and reports
 * kills straight to HitFeedback, to measure what showing them allocates.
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

/// <summary>What the player sees and hears around the crosshair when a shot lands, on the real level scene.</summary>
public class HitFeedbackTests
{
    const float BeachX = 380f, BeachZ = 472f;

    /// <summary>
    /// Takes the height from the coast's terrain at that spot, so whatever is placed there stands
    /// on the ground.
    /// </summary>
    static Vector3 Ground(float x, float z) => new(x, Coast.Height(x, z), z);

    static GameObject Soldier(LevelFixture f, Vector3 at) => Beach.Soldier(f, at, released: false).GameObject;

    /// <summary>
    /// Sends a shot from one point towards another and steps until it is destroyed, or for 60
    /// frames at most, so a shot that hits nothing comes back still alive. The two points must
    /// differ, since a zero vector has no direction to normalize.
    /// </summary>
    static GameObject Fire(LevelFixture f, Template t, Vector3 from, Vector3 at, float force = 7000f)
    {
        var dir = Vector3.Normalize(at - from);
        var shot = f.World.Spawn(t, from, Quat.LookRotation(dir, Vector3.UnitY));
        shot.GetComponent<Rigidbody>()!.AddForce(dir * force);
        for (int i = 0; i < 60 && !shot.IsDestroyed; i++) f.Step(1);
        return shot;
    }

    /// <summary>
    /// Shoots level along X from 10 units away, 1.2 above the soldier's base, so the bullet meets
    /// the body and scores as a body kill rather than a head shot.
    /// </summary>
    static void BodyShot(LevelFixture f, GameObject soldier) =>
        Fire(f, Projectiles.Bullet, soldier.Transform.Position + new Vector3(-10f, 1.2f, 0), soldier.Transform.Position + new Vector3(0, 1.2f, 0));

    /// <summary>
    /// Looks only at direct children, and Single throws unless exactly one is tagged Head.
    /// </summary>
    static GameObject HeadOf(GameObject soldier) => soldier.Transform.Children.Select(c => c.GameObject).Single(c => c.CompareTag("Head"));

    /// <summary>The HUD as the window draws it after the frame: laid out at 1280 x 720, what has colour.</summary>
    static List<Widget> Seen(LevelFixture f)
    {
        // The layout has to come first, since the rectangles the tests compare are those of a 1280
        // x 720 window. Images that have almost faded out, empty texts and other kinds of widget
        // are left out.
        f.World.UI.Layout(new Vector2(1280, 720));
        return f.World.UI.DrawList.Where(w => w switch
        {
            Image i => i.DrawColor.A > 0.02f,
            Text t => t.Value.Length > 0 && t.Color.A > 0.02f,
            _ => false,
        }).ToList();
    }

    static List<string> Texts(LevelFixture f) => Seen(f).OfType<Text>().Select(t => t.Value).ToList();

    /// <summary>The hit marker if it shows: the X texture around the middle of the window.</summary>
    static Image? Marker(LevelFixture f) => Seen(f).OfType<Image>().SingleOrDefault(i => i.Texture == HitHud.Cross);

    /// <summary>
    /// Looks only at what is playing at this moment, so it has to be asked soon after the hit.
    /// </summary>
    static bool Heard(LevelFixture f, AudioClip clip) => f.World.Audio.Playing.Any(v => v.Clip == clip);

    /// <summary>
    /// Half of the 1280 x 720 that Seen lays out; the two must change together.
    /// </summary>
    static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void A_body_kill_flashes_the_marker_around_the_centre_shows_plus_40_and_ticks_then_clears()
    {
        using var f = Beach.Clear(1);
        var s = Soldier(f, Ground(BeachX, BeachZ));
        f.Step(2);
        BodyShot(f, s);

        var marker = Marker(f);
        Assert.NotNull(marker);
        // Alpha is set to 0 on both sides so that only the hue is compared and the marker's fading
        // cannot fail the check.
        Assert.Equal(HitFeedback.BodyColor with { A = 0 }, marker!.Color with { A = 0 });
        Assert.True(marker.ScreenRect.Contains(Centre));
        Assert.Equal(Centre.X, marker.ScreenRect.Center.X, 1f);
        Assert.Equal(Centre.Y, marker.ScreenRect.Center.Y, 1f);
        // The strokes leave the middle clear: the crosshair's centre and the target stay visible.
        var cross = HitHud.Cross;
        Assert.Equal(0, cross.GetPixel(cross.Width / 2, cross.Height / 2).A);
        Assert.Contains("+40", Texts(f));
        Assert.DoesNotContain(HitFeedback.HeadShotText, Texts(f));
        Assert.True(Heard(f, Sounds.HitTick));
        Assert.True(Heard(f, Sounds.KillConfirm));
        // The points sit beside the crosshair, clear of its middle.
        var points = Seen(f).OfType<Text>().Single(t => t.Value == "+40");
        Assert.False(points.ScreenRect.Contains(Centre));
        // Y grows downwards, so a bottom edge smaller than 360 means the points sit wholly above
        // the middle.
        Assert.True(points.ScreenRect.Y + points.ScreenRect.Height < Centre.Y);

        // The marker goes first and the points outlast it; the second wait below then covers the
        // whole time of the points.
        f.Seconds(HitFeedback.MarkerSeconds + 0.05f);
        Assert.Null(Marker(f));
        Assert.Contains("+40", Texts(f));
        f.Seconds(HitFeedback.PointsSeconds);
        Assert.DoesNotContain("+40", Texts(f));
    }

    [Fact]
    public void A_head_shot_shows_the_larger_amber_marker_the_callout_above_the_crosshair_and_plus_80()
    {
        using var f = Beach.Clear(1);
        var s = Soldier(f, Ground(BeachX, BeachZ));
        f.Seconds(2.2f);
        var head = HeadOf(s);
        // A body kill 20 units to the side gives the marker width that the head shot's marker is
        // measured against.
        var body = Soldier(f, Ground(BeachX, BeachZ + 20f));
        f.Step(2);
        BodyShot(f, body);
        float bodyMarkerWidth = Marker(f)!.ScreenRect.Width;
        // Lets the +40 of the body kill go first; otherwise the head shot's 80 would be added to
        // it and "+80" would not appear.
        f.Seconds(HitFeedback.PointsSeconds + 0.1f);

        Fire(f, Projectiles.Bullet, head.Transform.Position - new Vector3(10f, 0, 0), head.Transform.Position);
        var marker = Marker(f)!;
        Assert.Equal(HitFeedback.HeadColor with { A = 0 }, marker.Color with { A = 0 });
        Assert.True(marker.ScreenRect.Width > bodyMarkerWidth * 1.2f);
        var texts = Texts(f);
        Assert.Contains(HitFeedback.HeadShotText, texts);
        Assert.Contains("+80", texts);
        var callout = Seen(f).OfType<Text>().Single(t => t.Value == HitFeedback.HeadShotText);
        // The callout's bottom edge must lie above 330, which is 30 pixels over the centre line.
        Assert.True(callout.ScreenRect.Y + callout.ScreenRect.Height < Centre.Y - 30f, "above the crosshair's arms");

        f.Seconds(HitFeedback.CalloutSeconds + 0.05f);
        Assert.DoesNotContain(HitFeedback.HeadShotText, Texts(f));
    }

    [Fact]
    public void A_rocket_blast_killing_three_shows_their_points_together_as_one()
    {
        using var f = Beach.Clear(1);
        foreach (var dz in new[] { 4f, -9f, 16f }) Soldier(f, Ground(BeachX, BeachZ + dz));
        f.Step(2);
        // The rocket comes down from 6 units away and 4 up onto bare ground between the soldiers,
        // so the blast kills them and not a direct hit. Three blast kills at 15 each make the 45
        // points.
        Fire(f, Projectiles.Rocket01, Ground(BeachX - 6f, BeachZ) + new Vector3(0, 4f, 0), Ground(BeachX, BeachZ));
        Assert.Equal(45, GameManager.score);
        var texts = Texts(f);
        Assert.Contains("+45  ×3", texts);
        Assert.DoesNotContain("+15", texts);
        Assert.NotNull(Marker(f));
        // Three kills at once start the kill sound only once.
        Assert.Equal(1, f.World.Audio.Playing.Count(v => v.Clip == Sounds.KillConfirm));
    }

    [Fact]
    public void Kills_while_the_points_show_add_up_and_a_kill_after_they_went_starts_afresh()
    {
        using var f = Beach.Clear(1);
        var a = Soldier(f, Ground(BeachX, BeachZ));
        var b = Soldier(f, Ground(BeachX, BeachZ + 12f));
        var c = Soldier(f, Ground(BeachX, BeachZ - 12f));
        f.Step(2);
        BodyShot(f, a);
        // Half a second is within the time the points show, so the second 40 joins the first as
        // "+80  ×2" instead of standing beside it.
        f.Seconds(0.5f);
        BodyShot(f, b);
        Assert.Contains("+80  ×2", Texts(f));
        Assert.DoesNotContain("+40", Texts(f));
        // Once the points have gone the running sum and its count start over, so the third kill
        // reads "+40" and not "+120  ×3".
        f.Seconds(HitFeedback.PointsSeconds + 0.1f);
        BodyShot(f, c);
        Assert.Contains("+40", Texts(f));
    }

    [Fact]
    public void Bombs_on_a_tank_show_plus_30_and_bullets_on_it_a_grey_no_effect_without_points()
    {
        using var f = Beach.Clear(1);
        var tank = EnemyTemplates.Tank(f.World);
        tank.Transform.Position = Ground(BeachX, BeachZ);
        f.Step(2);
        var body = tank.Child(0);
        // The bullet hits but does no harm: the tick is heard and the marker is grey, with neither
        // points nor a kill sound.
        Fire(f, Projectiles.Bullet, body.Transform.Position + new Vector3(-12f, 1.2f, 0), body.Transform.Position + new Vector3(0, 1.2f, 0));
        var marker = Marker(f)!;
        Assert.Equal(HitFeedback.NoEffectColor with { A = 0 }, marker.Color with { A = 0 });
        Assert.Contains(HitFeedback.NoEffectText, Texts(f));
        Assert.DoesNotContain(Texts(f), t => t.StartsWith('+'));
        Assert.True(Heard(f, Sounds.HitTick));
        Assert.False(Heard(f, Sounds.KillConfirm));

        // Waits until the no-effect callout is over, so the marker found next belongs to the bomb.
        f.Seconds(HitFeedback.CalloutSeconds + 0.1f);
        Fire(f, Projectiles.Bomb, body.Transform.Position + new Vector3(-12f, 1.2f, 0), body.Transform.Position + new Vector3(0, 1.2f, 0), 6000f);
        Assert.Equal(HitFeedback.BodyColor with { A = 0 }, Marker(f)!.Color with { A = 0 });
        Assert.Contains("+30", Texts(f));
        Assert.True(Heard(f, Sounds.KillConfirm));
    }

    [Fact]
    public void A_soldier_killed_by_enemy_fire_shows_the_points_it_scores_but_no_marker_and_no_sound()
    {
        using var f = Beach.Clear(1);
        var s = Soldier(f, Ground(BeachX, BeachZ));
        f.Step(2);
        // An enemy shell makes the kill. The score still rises by 40 and the points show, but the
        // marker and the tick are kept for the player's own hits.
        Fire(f, EnemyTemplates.Shell, s.Transform.Position + new Vector3(-10f, 1.2f, 0), s.Transform.Position + new Vector3(0, 1.2f, 0), 6000f);
        Assert.Equal(40, GameManager.score);
        Assert.Contains("+40", Texts(f));
        Assert.Null(Marker(f));
        Assert.False(Heard(f, Sounds.HitTick));
    }

    [Fact]
    public void With_the_sound_switched_off_the_marker_shows_and_nothing_is_heard()
    {
        using var f = Beach.Clear(1);
        // The preference is written after the level has been set up and must still silence the
        // shot that follows.
        f.Prefs.SetString(PrefKeys.SoundOn, PrefKeys.False);
        var s = Soldier(f, Ground(BeachX, BeachZ));
        f.Step(2);
        BodyShot(f, s);
        Assert.NotNull(Marker(f));
        Assert.False(Heard(f, Sounds.HitTick));
        Assert.False(Heard(f, Sounds.KillConfirm));
    }
}

/// <summary>
/// Holds the HUD to showing points without allocating. Kills are reported directly, because
/// spawning and flying projectiles would add allocations of their own to the measurement.
/// </summary>
public class HitFeedbackAllocationTests
{
    /// <summary>
    /// Each case is a run of kills reported one after another: single kills, mixed kinds, and
    /// blasts of 3 and 17 that push the count higher.
    /// </summary>
    public static TheoryData<int[]> Kills => new()
    {
        { new[] { Grenade.BodyPoints } },
        { new[] { Grenade.HeadPoints } },
        { new[] { Grenade.VehiclePoints } },
        { new[] { Grenade.HeadPoints, Grenade.BodyPoints } },
        { new[] { Grenade.BodyPoints, Grenade.VehiclePoints, Grenade.HeadPoints } },
        { Enumerable.Repeat(Grenade.BlastPoints, 3).ToArray() },
        { Enumerable.Repeat(Grenade.BlastPoints, 17).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Kills))]
    public void A_kill_or_a_few_together_show_their_points_without_making_a_text(int[] points)
    {
        using var f = Beach.Clear(1);
        var hud = f.Player.GetComponent<HitFeedback>()!;
        // Enemy fire's kills: the points alone, no marker and no sound.
        var shell = f.World.Create("Shell");
        // The same way once, with points no kill gives, so only the texts are left to measure.
        hud.Report(HitKind.Body, 7, shell);
        // The 7 points must be gone before measuring, or they would be added to the sum checked at
        // the end.
        f.Step(2);
        f.Seconds(HitFeedback.PointsSeconds + 0.1f);
        long made = Allocations.Of(() =>
        {
            foreach (int p in points)
            {
                hud.Report(HitKind.Body, p, shell);
                // A frame after each report makes the HUD show every running total and not just
                // the last: a head shot and then a body kill pass through 80 and 120.
                f.Step(1);
            }
        });
        // Checked outside the measured action, so that nothing the sum itself might allocate is
        // counted.
        Assert.Equal(points.Sum(), hud.PointsShowing);
        Assert.Equal(0, made);
    }
}
