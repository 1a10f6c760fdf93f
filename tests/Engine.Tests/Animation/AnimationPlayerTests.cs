/*
 * Plays clips on a small soldier rig and checks the resulting pose against values worked out by
 * hand. Each test adds an Animation to the soldier, starts a clip with Play, CrossFade or on
 * start, advances the host a whole number of frames, then reads the hips' height, the torso's yaw
 * or the clip's state. Time passes only through host.Step, at 60 frames a second unless a test
 * asks for another rate, so frame counts convert exactly to seconds. The last test measures
 * allocation and needs a figure that has already been active for a frame.
 */
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Engine.Tests.Core;

namespace Vornhal.Engine.Tests.AnimationSystem;

public class AnimationPlayerTests
{
    /// <summary>Walk cycle: hips up and down, torso turning, the whole figure breathing in scale.</summary>
    static AnimationClip Walk() => new AnimationClip("walk", WrapMode.Loop)
        .Position("Hips", (0f, Vector3.Zero), (0.5f, Vector3.UnitY), (1f, Vector3.Zero))
        .Euler("Hips/Torso", (0f, Vector3.Zero), (1f, new Vector3(0f, 90f, 0f)))
        .Scale("", (0f, Vector3.One), (1f, new Vector3(2f, 2f, 2f)));

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_pose_at_a_time_is_the_same_at_any_frame_rate(int fps)
    {
        using var host = new HeadlessHost(frameRate: fps);
        var soldier = Rig.Soldier(host.World);
        var anim = soldier.AddComponent(new Animation { PlayOnStart = false });
        anim.AddClip(Walk());
        anim.Play("walk");
        // All three rates give a whole number of frames here: 40, 80 and 192.
        host.Step(fps * 4 / 3); // 4/3 s: a third of the way into the second lap

        // A third of a second into the lap, the hips are (1/3) / 0.5 = 2/3 of the way to their key
        // at height 1. The torso has turned a third of 90 degrees, and the scale is a third of the
        // way from 1 to 2.
        Assert.Equal(2f / 3f, Rig.Y(Rig.Hips(soldier)), 3);
        Assert.Equal(30f, Rig.Yaw(Rig.Torso(soldier).LocalRotation), 1);
        Assert.Equal(4f / 3f, soldier.Transform.LocalScale.X, 3);
        // The clip's own time keeps counting across laps; only the sampled pose wraps.
        Assert.Equal(4f / 3f, anim["walk"]!.Time, 3);
    }

    /// <summary>
    /// Once and Clamp both leave the hips at the final height, but Once stops counting as playing
    /// at the end while Clamp goes on. For Loop, 75 frames are 1.25 s, so 0.25 into the second lap,
    /// and 150 frames are 2.5 s, so 0.5 into the third.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 60, 1f, false)]
    [InlineData(WrapMode.Once, 90, 1f, false)]
    [InlineData(WrapMode.Clamp, 60, 1f, true)]
    [InlineData(WrapMode.Clamp, 90, 1f, true)]
    [InlineData(WrapMode.Loop, 75, 0.25f, true)]
    [InlineData(WrapMode.Loop, 150, 0.5f, true)]
    public void Wrap_modes_at_and_past_the_end(WrapMode wrap, int frames, float hipsY, bool playing)
    {
        using var host = new HeadlessHost();
        var soldier = Rig.Soldier(host.World);
        var anim = soldier.AddComponent(new Animation { Clip = Rig.Rise("rise", wrap) });
        // A clip given at creation is already playing when AddComponent returns, before any frame
        // has run.
        Assert.True(anim.IsPlaying("rise"));
        host.Step(frames);
        Assert.Equal(hipsY, Rig.Y(Rig.Hips(soldier)), 3);
        Assert.Equal(playing, anim.IsPlaying("rise"));
        Assert.Equal(playing, anim.IsPlaying());
    }

    [Fact]
    public void A_cross_fade_moves_weights_linearly_and_blends_the_pose_on_the_way()
    {
        using var host = new HeadlessHost();
        var soldier = Rig.Soldier(host.World);
        var anim = soldier.AddComponent(new Animation { PlayOnStart = false });
        // The two clips hold constant poses, hips at 0 or 1 and torso at 0 or 90 degrees, so the
        // blended pose shows the weights directly.
        anim.AddClip(Rig.Hold("idle", 0f).Euler("Hips/Torso", (0f, Vector3.Zero)));
        anim.AddClip(Rig.Hold("run", 1f).Euler("Hips/Torso", (0f, new Vector3(0f, 90f, 0f))));
        anim.Play("idle");
        host.Step(1);

        Assert.True(anim.CrossFade("run", 0.5f));
        // Starting the fade moves nothing by itself. The weights change only as frames pass.
        Assert.Equal(1f, anim["idle"]!.Weight);
        Assert.Equal(0f, anim["run"]!.Weight);
        Assert.Equal(0f, anim["run"]!.Time);

        // 15 frames are 0.25 s, half of the fade: weights of 0.5 each, hips at 0.5 and a yaw of 45
        // degrees.
        host.Step(15);
        Assert.Equal(0.5f, anim["idle"]!.Weight, 3);
        Assert.Equal(0.5f, anim["run"]!.Weight, 3);
        Assert.Equal(0.5f, Rig.Y(Rig.Hips(soldier)), 3);
        Assert.Equal(45f, Rig.Yaw(Rig.Torso(soldier).LocalRotation), 1);

        host.Step(15);
        Assert.Equal(1f, anim["run"]!.Weight, 3);
        // A clip faded out completely is stopped, not left playing at weight zero.
        Assert.False(anim.IsPlaying("idle"));
        Assert.Equal(1f, Rig.Y(Rig.Hips(soldier)), 4);
        Assert.Equal(0.5f, anim["run"]!.Time, 3);
    }

    [Fact]
    public void Asking_for_the_same_cross_fade_every_frame_does_not_hold_it_back()
    {
        using var host = new HeadlessHost();
        var soldier = Rig.Soldier(host.World);
        var anim = soldier.AddComponent(new Animation { PlayOnStart = false });
        anim.AddClips(Rig.Hold("idle", 0f), Rig.Hold("walk", 1f));
        anim.Play("idle");
        // Asks again on every frame, as game code often does. If each request restarted the fade,
        // the weight would never get past its first step.
        soldier.AddComponent(new Driver { Each = () => anim.CrossFade("walk", 0.2f) });
        host.Step(6);
        Assert.Equal(5f / 12f, anim["walk"]!.Weight, 3); // begun in the first frame, 5 frames of 12 since
        host.Step(7);
        // Thirteen frames in all make 12 since the fade began, its full length. The comparison has
        // no tolerance, so the weight must end at exactly 1.
        Assert.Equal(1f, anim["walk"]!.Weight);
        Assert.False(anim.IsPlaying("idle"));
    }

    [Fact]
    public void Play_restarts_its_clip_stops_the_others_and_untouched_transforms_keep_their_values()
    {
        using var host = new HeadlessHost();
        var soldier = Rig.Soldier(host.World);
        var torso = Rig.Torso(soldier);
        // Neither clip here has a curve for the torso, so this value must survive all the playing
        // and stopping below.
        torso.LocalPosition = new Vector3(5f, 6f, 7f);
        var anim = soldier.AddComponent(new Animation { PlayOnStart = false });
        anim.AddClips(Rig.Rise("shoot", WrapMode.Once), Rig.Hold("aim", 0.25f));
        anim.Play("aim");
        host.Step(30);
        anim.Play("shoot");
        Assert.False(anim.IsPlaying("aim"));
        host.Step(30);
        Assert.Equal(0.5f, Rig.Y(Rig.Hips(soldier)), 3);
        // Called while the clip is halfway through. Play sets it back to zero, so 12 more frames
        // give 0.2 and not 0.7.
        anim.Play("shoot");
        Assert.Equal(0f, anim["shoot"]!.Time);
        host.Step(12);
        Assert.Equal(0.2f, Rig.Y(Rig.Hips(soldier)), 3);
        // Stop leaves the hips where the last frame put them; it neither rewinds the pose nor
        // restores the one from before.
        anim.Stop();
        host.Step(10);
        Assert.Equal(0.2f, Rig.Y(Rig.Hips(soldier)), 3);
        Assert.Equal(new Vector3(5f, 6f, 7f), torso.LocalPosition);
    }

    /// <summary>
    /// Of the 60 frames, the last 30 run with time frozen. On game time only the first half second
    /// counts, giving 0.5; on real time the full second does, giving 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 1f)]
    public void A_frozen_game_freezes_animation_unless_it_runs_on_real_time(bool unscaled, float hipsY)
    {
        using var host = new HeadlessHost();
        var soldier = Rig.Soldier(host.World);
        var anim = soldier.AddComponent(new Animation { Clip = Rig.Rise("rise", WrapMode.Clamp), UseUnscaledTime = unscaled });
        host.Step(30);
        host.World.Time.TimeScale = 0f;
        host.Step(30);
        Assert.Equal(hipsY, Rig.Y(Rig.Hips(soldier)), 3);
    }

    [Fact]
    public void A_disabled_player_holds_its_pose()
    {
        using var host = new HeadlessHost();
        var soldier = Rig.Soldier(host.World);
        var anim = soldier.AddComponent(new Animation { Clip = Rig.Rise("rise", WrapMode.Clamp), PlayOnStart = false });
        anim.Play("rise");
        host.Step(30);
        anim.Enabled = false;
        // Had it kept running, these frames would have taken the hips to about 0.83. The clip's
        // time has to stand still as well as the pose.
        host.Step(20);
        Assert.Equal(0.5f, Rig.Y(Rig.Hips(soldier)), 3);
        Assert.Equal(0.5f, anim["rise"]!.Time, 3);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void Events_fire_once_each_time_playback_passes_them(int fps)
    {
        using var host = new HeadlessHost(frameRate: fps);
        var soldier = Rig.Soldier(host.World);
        var probe = soldier.AddComponent(new Probe());
        var clip = Rig.Hold("step", 0f).AddEvent(0f, nameof(Probe.Ping)).AddEvent(0.5f, nameof(Probe.Ping));
        soldier.AddComponent(new Animation { Clip = clip });
        host.Step(fps * 8 / 3); // 2.67 s: laps start at 0, 1, 2; midpoints at 0.5, 1.5, 2.5
        // Three lap starts and three midpoints. The event at time zero must fire on the first lap
        // too, and none may be missed or doubled when a frame does not land on it exactly.
        Assert.Equal(6, probe.Pings);
    }

    [Fact]
    public void Unknown_clips_are_refused_and_reported_once()
    {
        using var host = new HeadlessHost();
        var anim = Rig.Soldier(host.World).AddComponent(new Animation());
        Assert.False(anim.Play("dance"));
        // The second refusal concerns the same name through another method, and still only one log
        // line may mention it.
        Assert.False(anim.CrossFade("dance"));
        Assert.Single(host.Log.Lines, l => l.Contains("dance"));
    }

    [Fact]
    public void A_figure_made_ahead_finds_its_clips_paths_when_first_active_so_its_first_play_of_each_allocates_nothing()
    {
        using var host = new HeadlessHost();
        // Built whole, as a template's copy is: the component comes to life once its clips are in.
        GameObject Figure() => host.World.Build(w =>
        {
            var soldier = Rig.Soldier(w);
            var anim = soldier.AddComponent(new Animation { PlayOnStart = false });
            anim.AddClip(Walk());
            anim.AddClip(Rig.Rise("rise", WrapMode.Once));
            return soldier;
        });
        void PlayBoth(GameObject soldier)
        {
            var anim = soldier.GetComponent<Animation>()!;
            anim.Play("walk");
            host.Step(3);
            anim.CrossFade("rise", 0.1f);
            host.Step(12);
        }
        // One figure plays first, so the steps' own first-call work is done.
        var first = Figure();
        host.Step();
        PlayBoth(first);
        // The step after creation makes the figure active and lets it look up its clips' paths
        // before measuring begins. From there the calls and frame counts repeat PlayBoth, so the
        // code they run is already warm.
        var second = Figure();
        host.Step();
        // Each step of the first plays measured alone: the play, its frames, the fade, the blended frames.
        var anim2 = second.GetComponent<Animation>()!;
        long a = Vornhal.Testing.Allocations.Of(() => anim2.Play("walk"));
        long b = Vornhal.Testing.Allocations.Of(() => host.Step(3));
        long c = Vornhal.Testing.Allocations.Of(() => anim2.CrossFade("rise", 0.1f));
        long d = Vornhal.Testing.Allocations.Of(() => host.Step(12));
        // Compared as one string, so that a failure shows all four figures and which stage
        // allocated.
        Assert.Equal("0 0 0 0", $"{a} {b} {c} {d}");
        // Guards against a false zero: had the fade not played, nothing would have been allocated
        // either. After 12 frames the rise should stand near 0.2.
        Assert.True(Rig.Y(Rig.Hips(second)) > 0.05f, "the rise did not play");
    }
}

