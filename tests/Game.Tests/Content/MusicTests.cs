/*
 * Checks the music both as played by the scenes and as raw samples and notes. The first class
 * starts a menu or level fixture, takes the clip that is playing and compares clips by identity,
 * then tests every track for a smooth loop, a well-formed melody and a melody that can be heard in
 * the mix. The second class watches when tracks get built. Built tracks are kept in state shared
 * by the whole process, so its tests clear that state with Music.Forget before and after they run.
 */
using Vornhal.Ads;
using Vornhal.Engine;
using Vornhal.Game.Ads;
using Vornhal.Game.Level;
using Vornhal.Game.Menu;
using Vornhal.Game.Scenes;
using Vornhal.Game.State;
using Vornhal.Game.Content;
using Vornhal.Game.Tests.Level;
using Vornhal.Game.Tests.Menu;

namespace Vornhal.Game.Tests.Content;

public class MusicTests
{
    /// <summary>
    /// First throws when no music voice is playing, so a silent scene fails the calling test here.
    /// </summary>
    static AudioClip PlayingMusic(World w) => w.Audio.Playing.First(v => v.IsMusic).Clip;

    /// <summary>
    /// The fixture is disposed on return, yet the clip reference stays usable for identity checks.
    /// Also called by the laziness tests, to make a level ask for its track.
    /// </summary>
    internal static AudioClip LevelMusic(int level)
    {
        using var f = LevelFixture.Start(level);
        f.Step(2);
        return PlayingMusic(f.World);
    }

    [Fact]
    public void The_menu_and_each_band_play_their_own_track_and_levels_of_one_band_share_it()
    {
        AudioClip menu;
        // The menu fixture is closed before any level fixture starts.
        using (var m = MenuFixture.Start()) { m.Step(2); menu = PlayingMusic(m.World); }

        // Levels 1 and 16 are the day, 6 and 21 the night, 11 and 30 dusk.
        var day = LevelMusic(1); var night = LevelMusic(6); var dusk = LevelMusic(11);
        // Same compares references: a second fixture has to get the very clip the first one
        // played, not an equal copy built again.
        Assert.Same(day, LevelMusic(16));
        Assert.Same(night, LevelMusic(21));
        Assert.Same(dusk, LevelMusic(30));
        Assert.Equal(4, new[] { menu, day, night, dusk }.Distinct().Count());

        var bands = new[] { 1, 2, 3 }.Select(Music.BandTrack).ToArray();
        // Root % 12 drops the octave, so roots 45 and 57 count as the same key. Two bands may
        // share a key or a tempo, but not both.
        Assert.Equal(3, bands.Select(t => (t.Root % 12, t.Bpm)).Distinct().Count());
        Assert.True(Music.MenuTrack.Bpm < bands.Min(t => t.Bpm), "the menu is calmer than any level");
    }

    public static TheoryData<string> Tracks => new() { "menu", "1", "2", "3" };

    static MusicTrack Track(string which) => which == "menu" ? Music.MenuTrack : Music.BandTrack(int.Parse(which));

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_track_runs_on_over_its_loop_point_without_a_jump(string which)
    {
        var x = Track(which).Clip.Samples;
        double step = 0;
        // The mean change between neighbouring samples is the yardstick for the jump from the last
        // sample back to the first, so the limit follows how loud and bright the track is.
        for (int i = 1; i < x.Length; i++) step += Math.Abs(x[i] - x[i - 1]);
        step /= x.Length - 1;
        Assert.True(step > 1e-4, "the track is not silent");
        Assert.True(Math.Abs(x[^1] - x[0]) < 3 * step, $"seam jump {Math.Abs(x[^1] - x[0]):F4} against a typical step of {step:F4}");

        // The last bar's tails ring on into the first: the loop does not open on a cut to silence and back.
        double head = Rms(x[..2205]), body = Rms(x);
        Assert.True(head > body * 0.2, $"first 50 ms at {head:F4} against {body:F4} overall");
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void The_melody_moves_in_the_key_on_the_beat_grid_and_comes_home_at_the_end(string which)
    {
        var t = Track(which);
        var notes = t.Melody;
        double loopBeats = t.Bars * 4;
        Assert.True(notes.Select(n => n.Midi).Distinct().Count() >= 5, "a tune, not one note");
        foreach (var n in notes)
        {
            // The second modulo keeps the result from 0 to 11 for a note below the root: -3
            // becomes 9.
            Assert.Contains(((n.Midi - t.Root) % 12 + 12) % 12, t.Scale);
            // Notes start on whole or half beats: 2.5 doubles to 5 and passes, 2.25 doubles to 4.5
            // and fails.
            Assert.Equal(0, n.Beat * 2 % 1, 6);
            Assert.InRange(n.Beat, 0, loopBeats);
        }
        // A gap between notes is allowed. The small tolerance absorbs rounding in the summed
        // beats.
        for (int i = 1; i < notes.Count; i++) Assert.True(notes[i].Beat >= notes[i - 1].Beat + notes[i - 1].Beats - 1e-9, "one line, no overlaps");

        var last = notes[^1];
        Assert.Equal(t.Root % 12, last.Midi % 12);
        Assert.True(last.Beats >= 2, "the closing tonic is held");
        // The last note must reach into the final beat: in a loop of 32 beats it ends at 31 or
        // later.
        Assert.True(last.Beat + last.Beats >= loopBeats - 1, "the close is at the loop's end");

        // The melody sits above the bass and the pad.
        Assert.True(notes.Min(n => n.Midi) > t.Root + 12);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void The_melody_is_heard_in_the_clip_at_its_notes(string which)
    {
        var t = Track(which);
        var clip = t.Clip;
        var ratios = new List<double>();
        // Starts 30 ms into the note, past its onset.
        int Window(MusicNote n) => (int)((n.Beat * t.SecondsPerBeat + 0.03) * clip.SampleRate);
        int len = (int)(0.18 * clip.SampleRate);
        // Each note's pitch against the same pitch while the next note of the bar sounds: the bar's chord, bass and
        // drums are the same in both, so only a melody that plays its notes makes the first stand out.
        var notes = t.Melody;
        for (int i = 0; i + 1 < notes.Count; i++)
        {
            MusicNote a = notes[i], b = notes[i + 1];
            // Pairs across a bar line are skipped because the chord may change there. Notes an
            // octave apart, such as 60 and 72, are skipped because overtones of one can fall on
            // the other and blur the comparison.
            if ((int)(a.Beat / 4) != (int)(b.Beat / 4) || a.Midi % 12 == b.Midi % 12) continue;
            // The window ends 0.03 + 0.18 = 0.21 s after the note starts, so both notes must last
            // at least 0.22 s to fill it.
            if (Math.Min(a.Beats, b.Beats) * t.SecondsPerBeat < 0.22) continue;
            double f = ClipMaker.NoteFrequency(a.Midi);
            ratios.Add(Power(clip.Samples, Window(a), len, f, clip.SampleRate) / Math.Max(Power(clip.Samples, Window(b), len, f, clip.SampleRate), 1e-12));
        }
        // Guards the median against resting on a handful of pairs, or on none if the filters above
        // drop them all.
        Assert.True(ratios.Count >= 8);
        ratios.Sort();
        double median = ratios[ratios.Count / 2];
        // A power ratio of 2.5 is about 4 dB. The median lets single notes be masked by the
        // accompaniment without failing the track.
        Assert.True(median > 2.5, $"a note's pitch is {10 * Math.Log10(median):F1} dB louder while it plays than under the next note (median)");
    }

    static double Rms(ReadOnlySpan<float> x)
    {
        double s = 0;
        foreach (float v in x) s += v * v;
        return Math.Sqrt(s / x.Length);
    }

    // Goertzel power at one frequency over a Hann-windowed stretch.
    static double Power(ReadOnlySpan<float> x, int from, int len, double f, int rate)
    {
        double w = 2 * Math.Cos(2 * Math.PI * f / rate), s1 = 0, s2 = 0;
        for (int i = 0; i < len; i++)
        {
            double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (len - 1));
            // The index wraps at the clip's end, so a window that runs over it reads on from the
            // start, as the loop does.
            double s0 = x[(from + i) % x.Length] * hann + w * s1 - s2;
            s2 = s1; s1 = s0;
        }
        // Squared magnitude from the last two states. It is not divided by the length, so only
        // results of equal len can be compared.
        return s1 * s1 + s2 * s2 - w * s1 * s2;
    }
}

/// <summary>Other tests make tracks too, so what gets made when is watched with nothing else running.</summary>
[Collection(ProcessWide.Name)]
public class MusicLazinessTests
{
    [Fact]
    public void Each_track_is_made_only_when_a_scene_first_plays_it()
    {
        // Drops whatever earlier tests built; otherwise the checks for unbuilt tracks would depend
        // on test order.
        Music.Forget();
        try
        {
            using (var m = MenuFixture.Start()) m.Step(2);
            Assert.True(Music.IsMenuBuilt);
            Assert.False(Music.IsBuilt(1) || Music.IsBuilt(2) || Music.IsBuilt(3), "the menu made a level's music");

            var night = MusicTests.LevelMusic(21);
            Assert.Equal(new[] { false, true, false }, new[] { 1, 2, 3 }.Select(Music.IsBuilt));
            // Levels 21 and 7 share band 2, so the second level must reuse the clip already made.
            Assert.Same(night, MusicTests.LevelMusic(7));
        }
        finally
        {
            Music.Forget();
        }
    }

    [Fact]
    public void The_loading_screen_makes_the_next_scenes_track_while_it_shows()
    {
        Music.Forget();
        using var host = new HeadlessHost(systems: [AdvertSystem.Manual]);
        var w = host.World;
        GameScenes.Register(w);
        SharedValues.ResetForNewRun();
        try
        {
            // The app's start: the menu's track is under way before the menu is built.
            w.LoadScene(LoadingScene.Number);
            host.Step(1);
            Assert.Equal(LoadingScene.Number, w.CurrentScene);
            // The host is not stepped during this wait, so the track has to be finished by work
            // that goes on without further frames.
            Assert.True(SpinWait.SpinUntil(() => Music.IsMenuBuilt, TimeSpan.FromSeconds(60)), "the menu's track was not made while the loading screen showed");
            Assert.False(Music.IsBuilt(1) || Music.IsBuilt(2) || Music.IsBuilt(3));

            // The way into level 21: its band's track alone.
            GUI_LoadingScreen.firstTime = true;
            // The loading screen's target is static state, set before the scene loads so that its
            // first step can already see it.
            GUI_LoadingScreen.levelToLoad = SceneNumbers.Level;
            MainMenu.currentLevel = 21;
            w.LoadScene(LoadingScene.Number);
            host.Step(1);
            Assert.True(SpinWait.SpinUntil(() => Music.IsBuilt(LevelTable.Band(21)), TimeSpan.FromSeconds(60)), "the level's track was not made while the loading screen showed");
            // Exactly one band may be built. The menu's track, left from the first half, is not
            // looked at.
            Assert.Equal(new[] { 1, 2, 3 }.Select(b => b == LevelTable.Band(21)), new[] { 1, 2, 3 }.Select(Music.IsBuilt));
        }
        finally
        {
            SharedValues.ResetForNewRun();
            Music.Forget();
        }
    }
}
