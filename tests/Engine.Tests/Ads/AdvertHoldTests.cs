/*
 * Checks what an advert in front does to a running world, with and without the app-pause option. A
 * Clock component and two looping sources record timers, unscaled time and playback; the test
 * notes their values, shows an interstitial, steps, closes it and compares. A second test shows
 * that a rewarded video still advances while game time is held.
 */
using System.Collections;
using Vornhal.Engine;
using Vornhal.Ads;

namespace Vornhal.Engine.Tests.Ads;

public class AdvertHoldTests
{
    sealed class Clock : Component
    {
        /// <summary>
        /// Calls counts the invoked timer and Resumed the routine's wake-up, so both kinds of
        /// one-second wait are covered.
        /// </summary>
        public int Calls, Resumed;
        public float SeenReal;
        protected internal override void OnStart()
        {
            Invoke(nameof(Due), 1f);
            StartRoutine(Wait());
        }
        public void Due() => Calls++;
        IEnumerator Wait()
        {
            yield return new WaitSeconds(1f);
            Resumed++;
        }
        /// <summary>
        /// Summing unscaled time reveals a hold even at time scale 0, where game time stands still
        /// anyway.
        /// </summary>
        protected internal override void OnUpdate() => SeenReal += Time.UnscaledDeltaTime;
    }

    /// <summary>
    /// At 1000 samples a second, 10 seconds gives 10,000 samples, longer than the test plays, so
    /// looping never wraps PlaybackTime.
    /// </summary>
    static AudioClip Tone(float seconds) => new("tone", Enumerable.Repeat(0.5f, (int)(seconds * 1000)).ToArray(), 1000);

    /// <summary>
    /// The order matters: the load is requested, completed by hand, and only then shown, which puts
    /// the advert at the board's front.
    /// </summary>
    static ShownAdvert ShowInterstitial(World w)
    {
        var ad = new InterstitialAd(w.Adverts.Admob, "unit");
        ad.LoadAd(new AdRequestBuilder().Build());
        w.Adverts.CompleteLoads();
        ad.Show();
        return w.Adverts.Board.Front!;
    }

    [Theory]
    // the app-pause option, the game-time scale set before the advert
    [InlineData(true, 1f)]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void An_advert_in_front_holds_game_time_and_sound_and_both_go_on_as_they_were(bool pauseApp, float scale)
    {
        using var host = new HeadlessHost(systems: [AdvertSystem.Manual]);
        var w = host.World;
        w.Adverts.Admob.PauseAppWhileAdvertShown = pauseApp;
        var clock = w.Create("clock").AddComponent<Clock>();
        var music = w.Create("music").AddComponent(new AudioSource { Clip = Tone(10f), Loop = true, PlayOnStart = true });
        var held = w.Create("held").AddComponent(new AudioSource { Clip = Tone(10f), Loop = true, PlayOnStart = true });
        // Sixty steps make a second, so this half second leaves the one-second waits pending when
        // the advert opens.
        host.Step(30);
        held.Pause();
        w.Time.TimeScale = scale;
        float game = w.Time.Time, real = clock.SeenReal, played = music.PlaybackTime, heldAt = held.PlaybackTime;

        var advert = ShowInterstitial(w);
        host.Step(120);
        var mix = new float[2 * 64];
        new AudioMixer(1000).Mix(w.Audio.Playing, mix);
        if (pauseApp)
        {
            Assert.Equal(game, w.Time.Time);
            Assert.Equal(real, clock.SeenReal);
            Assert.Equal(0, clock.Calls + clock.Resumed);
            Assert.Equal(played, music.PlaybackTime);
            Assert.All(mix, s => Assert.Equal(0f, s));
        }
        else
        {
            Assert.Equal(real + 2f, clock.SeenReal, 3);
            Assert.Equal(played + 2f, music.PlaybackTime, 3);
            Assert.Contains(mix, s => s != 0f);
        }

        w.Adverts.Board.Close(advert);
        host.Step(60);
        Assert.Equal(scale, w.Time.TimeScale);
        // One second follows the close; without the pause, the two seconds under the advert count
        // too. Music ignores the scale, game time is multiplied by it.
        Assert.Equal(game + (pauseApp ? 1f : 3f) * scale, w.Time.Time, 3);
        Assert.Equal(pauseApp ? played + 1f : played + 3f, music.PlaybackTime, 3);
        // A source paused before the advert stays paused after it.
        Assert.True(held.IsPaused);
        Assert.Equal(heldAt, held.PlaybackTime);
        // With the pause, 0.5 + 1 seconds of game time passes the one-second mark once; at scale 0
        // it never gets there.
        Assert.Equal(scale > 0f ? 1 : 0, clock.Calls);
    }

    [Fact]
    public void A_video_held_in_front_still_runs_on_real_time()
    {
        using var host = new HeadlessHost(systems: [AdvertSystem.Manual]);
        var ads = host.World.Adverts;
        ads.Admob.PauseAppWhileAdvertShown = true;
        var video = ads.Admob.RewardBasedVideo;
        video.LoadAd(new AdRequestBuilder().Build(), "unit");
        ads.CompleteLoads();
        video.Show();
        float game = host.World.Time.Time;
        // The extra 0.1 seconds carries the video past its full length despite step rounding.
        host.RunSeconds(ads.Settings.VideoSeconds + 0.1f);
        Assert.True(ads.Board.Front!.Watched);
        Assert.Equal(game, host.World.Time.Time);
    }
}
