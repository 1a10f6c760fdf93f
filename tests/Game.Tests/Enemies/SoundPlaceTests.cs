/*
 * Checks where sounds are placed and how loud they reach each ear, by looking at the voices the
 * world is playing. A test brings about one sound, picks its newest voice and compares position,
 * attenuation and left and right gain. For one case the voice is also run through the mixer, to
 * show that the gains reach the samples. Since voices are read while they play, they are caught in
 * the frame they start.
 */
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Enemies;
using Vornhal.Game.Level;
using Vornhal.Game.Scenes;
using Vornhal.Game.Tests.Level;

namespace Vornhal.Game.Tests.Enemies;

/// <summary>Where the fight is heard from: enemies and impacts at their own places, the player's gun in the middle.</summary>
public class SoundPlaceTests
{
    /// <summary>
    /// Takes the last match, counting on newer voices standing later in the list. Null when nothing
    /// matches, which lets callers wait for a sound.
    /// </summary>
    static Voice? Newest(LevelFixture f, AudioClip clip) => f.World.Audio.Playing.LastOrDefault(v => Sounds.SameSound(v.Clip, clip));

    /// <summary>
    /// Compares the clips themselves, for sounds where any one of several may have been chosen.
    /// </summary>
    static Voice? NewestOf(LevelFixture f, AudioClip[] clips) => f.World.Audio.Playing.LastOrDefault(v => clips.Contains(v.Clip));

    /// <summary>Left and right RMS of a short stretch of the engine's own mix of <paramref name="voice"/> alone.</summary>
    static (double left, double right) Heard(Voice voice)
    {
        // Room for 4410 stereo samples, left at even places and right at odd ones, which is why
        // the loop goes in steps of two.
        var buf = new float[2 * 4410];
        new AudioMixer().Mix(new[] { voice }, buf);
        double l = 0, r = 0;
        for (int i = 0; i < buf.Length; i += 2)
        {
            l += buf[i] * buf[i];
            r += buf[i + 1] * buf[i + 1];
        }
        return (Math.Sqrt(l / (buf.Length / 2)), Math.Sqrt(r / (buf.Length / 2)));
    }

    [Theory]
    [InlineData(100f, true)]   // the player faces the sea (+X): +Z along the shore is on the left
    [InlineData(-100f, false)]
    public void A_soldier_attacking_from_one_side_is_louder_in_that_ear(float side, bool left)
    {
        using var f = Beach.Clear(1);
        var s = Beach.Soldier(f, Beach.Ground(f, 380f, side));
        f.Step(1);
        s.Agent().SetDestination(s.Transform.Position);
        Voice? attack = null;
        // The voice is stored by the condition itself, so it is the one found in the very frame
        // the wait ends.
        Assert.True(f.Host.StepUntil(() => (attack = Newest(f, Sounds.EnemyAttack)) != null, 300), "the soldier attacked with its sound");

        Assert.Equal(s.Transform.Position, attack!.WorldPosition);
        // Swaps the ears for the second case, so one comparison serves both sides.
        float near = left ? attack.GainLeft : attack.GainRight, far = left ? attack.GainRight : attack.GainLeft;
        Assert.True(near > 1.5f * far, $"louder on its side: {attack.GainLeft:F3} / {attack.GainRight:F3}");
        var (l, r) = Heard(attack);
        Assert.True(left ? l > 1.5 * r : r > 1.5 * l, $"and so in the mix: {l:F4} / {r:F4}");
    }

    [Fact]
    public void A_soldier_dying_200_m_away_is_quieter_than_one_20_m_away()
    {
        using var f = Beach.Clear(1);
        var eye = f.Player.Transform.Position;
        // The soldier is still carried, so it makes no attack sound of its own. The voice is
        // fetched right after the death, while it is the newest; that is how near and far are kept
        // apart.
        Voice Dies(float metres)
        {
            var s = Beach.Soldier(f, eye + new Vector3(metres, -2f, 0f), released: false);
            f.Step(1);
            s.Deadth();
            return NewestOf(f, Sounds.EnemyDeath)!;
        }
        var near = Dies(20f);
        var far = Dies(200f);
        Assert.Equal(1f, near.Attenuation, 2);
        // Round 0.1: a tenth of the loudness at ten times the distance.
        Assert.InRange(far.Attenuation, 0.08f, 0.12f);
        // Both ears are added together, so a difference in direction cannot pass for one in
        // loudness.
        Assert.True(far.GainLeft + far.GainRight < 0.2f * (near.GainLeft + near.GainRight));
    }

    [Fact]
    public void A_bullet_hit_on_the_beach_is_heard_at_the_impact_not_at_the_player()
    {
        using var f = Beach.Clear(1);
        var target = Beach.Ground(f, 380f);
        var from = target + new Vector3(-8f, 3f, 0f);
        var dir = Vector3.Normalize(target - from);
        var shot = f.World.Spawn(Projectiles.Bullet, from, Quat.LookRotation(dir, Vector3.UnitY));
        shot.GetComponent<Rigidbody>()!.AddForce(dir * 7000f);
        Voice? hit = null;
        Assert.True(f.Host.StepUntil(() => (hit = Newest(f, Sounds.BulletHit)) != null, 60));
        // The shot starts about 8.5 m from the target, so 3 m is close enough to tell the impact
        // from the muzzle as well as from the player.
        Assert.True(Vector3.Distance(hit!.WorldPosition, target) < 3f, $"heard at {hit.WorldPosition}");
        Assert.True(hit.Attenuation < 0.2f, "about 150 m off, it is faint");
    }

    [Fact]
    public void A_tank_is_heard_from_its_muzzle()
    {
        using var f = Beach.Clear(6);
        Landing.Line(f);
        var ship = Landing.Ship(f, 480f);
        var tank = ship.Transform.Find("ship")!.GetChild(0).GameObject.GetComponent<TankControl>()!;
        // The tank sleeps until its ship has reached the stop line, so the ship has to sail in
        // first.
        Assert.True(f.Host.StepUntil(() => tank.Enabled, 120));
        f.Step(1);
        tank.iSAttackS = true; // due to be heard whether or not it is in range yet
        // Runs the attack by hand up to its first pause. No frame passes in between, so voice and
        // muzzle can be compared exactly.
        tank.Attack().MoveNext();
        var fire = Newest(f, Sounds.TankFire)!;
        Assert.Equal(tank.firePnt!.Transform.Position, fire.WorldPosition);
        Assert.True(fire.Attenuation < 1f);
    }

    [Fact]
    public void The_players_own_shot_is_centred_at_its_full_volume()
    {
        using var f = LevelFixture.Start(1);
        f.Gm.Shoot();
        // Finds the shot by the controller that made it and not by its clip; voices without a
        // source are passed over.
        var shot = f.World.Audio.Playing.Last(v => v.Source?.GameObject == f.ControllerOf(0).GameObject);
        Assert.True(shot.Volume > 0f);
        // Gain equal to volume in both ears means neither distance nor direction has taken
        // anything off.
        Assert.Equal(shot.Volume, shot.GainLeft);
        Assert.Equal(shot.Volume, shot.GainRight);
    }
}
