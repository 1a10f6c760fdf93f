/*
 * Checks the two ways the menu gives coins: the free coins button, which pays 50 at once, and the
 * rewarded video, which pays 300 only when watched to its end. WithCoins starts a menu with a
 * known balance, with or without adverts, and the tests then press a button or call the menu's
 * handler directly. After a payment they move the clock on and follow the countdown text, the
 * particles and the lock on the button. Waits end 0.05 s past a whole second, so a check does not
 * fall right on a tick.
 */
using Vornhal.Engine;
using Vornhal.Ads;
using Vornhal.Game.Menu;
using Vornhal.Game.State;

namespace Vornhal.Game.Tests.Menu;

public class RewardTests
{
    /// <summary>
    /// The balance is set after the first-run values so that it is the one the menu starts with.
    /// </summary>
    static MenuFixture WithCoins(int coins, bool adverts = true) =>
        MenuFixture.Start(p => { SavedState.InitialiseFirstRun(p); p.SetInt("TotCoin", coins); }, adverts);

    static Button FreeButton(MenuFixture f) => f.Menu.Freeoriginalbtngo.GetComponent<Button>()!;
    static Button VideoButton(MenuFixture f) => f.Menu.Velnooriginalbtngo.GetComponent<Button>()!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FreeCoinsPayFiftyAtOnceAndLockTheButtonForThirtySixSeconds(bool adverts)
    {
        using var f = WithCoins(120, adverts);
        FreeButton(f).PerformClick();
        // The 50 coins are there before the advert is closed: 120 + 50 = 170.
        Assert.Equal(170, f.Prefs.GetInt("TotCoin"));
        Assert.Equal("90 s", f.Menu.intertext.Value);
        Assert.False(FreeButton(f).Interactable);
        Assert.True(f.Menu.particlesfreego.ActiveSelf);
        Assert.True(f.Host.Log.Contains("free Coinsss"));
        Assert.Contains(f.World.Audio.Playing, v => v.Clip == f.Menu.impact);
        Assert.True(f.Object("Coin Animation").GetComponent<Animation>()!.Enabled);
        if (adverts)
        {
            Assert.Equal(AdvertKind.Interstitial, f.World.Adverts.Board.Front?.Kind);
            // The menu stands still behind the advert; its clock runs again once the player closes it.
            f.Seconds(3f);
            Assert.Equal("90 s", f.Menu.intertext.Value);
            Assert.True(f.World.Adverts.Board.CloseFront());
        }

        f.Seconds(1.05f);
        Assert.Equal("89 s", f.Menu.intertext.Value);
        // The coin animation switches itself off at its end.
        f.Seconds(0.4f);
        Assert.False(f.Object("Coin Animation").GetComponent<Animation>()!.Enabled);
        // The waits add up to 1.05 + 0.4 + 0.6 = 2.05 s, just past the point where the particles
        // go out.
        f.Seconds(0.6f);
        Assert.False(f.Menu.particlesfreego.ActiveSelf);
        f.Seconds(33f);
        // By now 35.05 s have run, so the text reads 90 - 35 = 55. The next tick, the 36th, clears
        // it and unlocks the button, so the count never gets to zero.
        Assert.Equal("55 s", f.Menu.intertext.Value);
        Assert.False(FreeButton(f).Interactable);
        f.Seconds(1f);
        Assert.Equal("", f.Menu.intertext.Value);
        Assert.True(FreeButton(f).Interactable);
        // Unlocking must not pay a second time.
        Assert.Equal(170, f.Prefs.GetInt("TotCoin"));
        Assert.Equal("170", f.Menu.totlCoinTxt.Value);
    }

    [Fact]
    public void AFrozenClockHoldsTheCountdownAndTheParticles()
    {
        // Adverts are off because an open one also halts the clock; here the time scale alone must
        // do it.
        using var f = WithCoins(0, adverts: false);
        FreeButton(f).PerformClick();
        f.World.Time.TimeScale = 0f;
        f.Seconds(5f);
        Assert.Equal("90 s", f.Menu.intertext.Value);
        Assert.True(f.Menu.particlesfreego.ActiveSelf);
        f.World.Time.TimeScale = 1f;
        // The five frozen seconds count for nothing: 2.05 s after the clock resumes the text is 90
        // - 2 = 88.
        f.Seconds(2.05f);
        Assert.Equal("88 s", f.Menu.intertext.Value);
        Assert.False(f.Menu.particlesfreego.ActiveSelf);
    }

    /// <summary>Taps the video button and closes the video after <paramref name="watch"/> real seconds.</summary>
    static void WatchVideo(MenuFixture f, float watch)
    {
        // How long the video stays open decides the outcome, so callers pass a time beyond
        // VideoSeconds for a finished one and a shorter time for a skipped one. The last step
        // gives the menu a frame to act on the result.
        VideoButton(f).PerformClick();
        var advert = f.World.Adverts.Board.Front;
        Assert.NotNull(advert);
        Assert.Equal("rewardedVideo", advert!.Unit);
        f.Seconds(watch);
        f.World.Adverts.Board.Close(advert);
        f.Step(1);
    }

    [Fact]
    public void AVideoWatchedToTheEndPaysThreeHundredAndLocksTheButtonForTwentySevenSeconds()
    {
        using var f = WithCoins(5);
        WatchVideo(f, f.World.Adverts.Settings.VideoSeconds + 0.2f);
        Assert.True(f.Host.Log.Contains("Rewarded videooooo"));
        Assert.Equal(305, f.Prefs.GetInt("TotCoin"));
        Assert.Equal("30 s", f.Menu.videotext.Value);
        Assert.False(VideoButton(f).Interactable);
        Assert.True(f.Menu.particlesvelnogo.ActiveSelf);
        Assert.Contains(f.World.Audio.Playing, v => v.Clip == f.Menu.impact);

        f.Seconds(2.05f);
        Assert.False(f.Menu.particlesvelnogo.ActiveSelf);
        f.Seconds(24f);
        // 26.05 s have run since the payment, so the text reads 30 - 26 = 4; the 27th tick clears
        // it and unlocks the button.
        Assert.Equal("4 s", f.Menu.videotext.Value);
        Assert.False(VideoButton(f).Interactable);
        f.Seconds(1f);
        Assert.Equal("", f.Menu.videotext.Value);
        Assert.True(VideoButton(f).Interactable);
        Assert.Equal(305, f.Prefs.GetInt("TotCoin"));
    }

    [Theory]
    [InlineData(ShowResult.Skipped)]
    [InlineData(ShowResult.Failed)]
    public void OnlyAFinishedVideoPays(ShowResult result)
    {
        using var f = WithCoins(5);
        // The result is handed straight to the menu, so no advert has to be shown to produce a
        // skip or a failure.
        f.Menu.HandleShowResult(result);
        f.Step(2);
        Assert.Equal(5, f.Prefs.GetInt("TotCoin"));
        Assert.Equal("", f.Menu.videotext.Value);
        Assert.True(VideoButton(f).Interactable);
        Assert.False(f.Menu.particlesvelnogo.ActiveSelf);
    }

    [Fact]
    public void AVideoClosedBeforeItsEndIsSkippedAndPaysNothing()
    {
        using var f = WithCoins(5);
        WatchVideo(f, 1f);
        Assert.Equal(5, f.Prefs.GetInt("TotCoin"));
        Assert.Equal("", f.Menu.videotext.Value);
        Assert.True(VideoButton(f).Interactable);
    }

    [Fact]
    public void WithNoVideoReadyTheRewardShowsNothing()
    {
        using var f = WithCoins(5, adverts: false);
        f.Menu.onvelnorewardedmm();
        f.Step(2);
        Assert.Null(f.World.Adverts.Board.Front);
        Assert.Empty(f.World.Adverts.Video.Shows);
        Assert.Equal(5, f.Prefs.GetInt("TotCoin"));
        // The log line is written even though no video was shown, so it is no proof of a payment.
        Assert.True(f.Host.Log.Contains("Rewarded videooooo"));
    }
}
