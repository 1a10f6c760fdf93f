/*
 * Tests the menu as it stands on its first frames and how it follows the store, the adverts and
 * its own switches afterwards. MenuFixture fills the store through a setup action, loads the menu
 * scene and steps one frame, so each test begins with a menu that has already read its settings.
 * Much of the menu's state is set again while it runs, so several tests change something by hand,
 * step a frame and look whether the menu has put it right. The helpers Sounds, Act and
 * AssertVideoOffer hold the steps and checks that several tests share.
 */
using Vornhal.Engine;
using Vornhal.Game.Menu;
using Vornhal.Game.State;

namespace Vornhal.Game.Tests.Menu;

public class MenuStartTests
{
    [Fact]
    public void FirstFrameOnAFreshInstallShowsNoCoinsBothSwitchesOnAndMusicPlaying()
    {
        using var f = MenuFixture.Start();
        var p = f.Prefs;
        Assert.Equal(1, p.GetInt("level"));
        // Of the five guns only the first is owned on a fresh install.
        Assert.Equal(new[] { "true", "false", "false", "false", "false" }, Enumerable.Range(1, 5).Select(n => p.GetString("BGun" + n)));
        Assert.Equal("true", p.GetString("MusicOn"));
        Assert.Equal("true", p.GetString("SoundOn"));
        Assert.Equal(1, p.GetInt("Gun"));
        Assert.Equal(0, p.GetInt("TotCoin"));
        Assert.Equal("false", p.GetString("FirstTime"));
        // The store receives whatever the slider starts at, so the two agree before the player has
        // touched it.
        Assert.Equal(f.Menu.slider.Value, p.GetFloat("Sensitivity"));
        Assert.False(p.HasKey("rating-stars"));

        Assert.Equal("0", f.Menu.totlCoinTxt.Value);
        Assert.Equal("0", f.Menu.totlCoinTxtS.Value);
        Assert.True(f.Menu.soundOnBtn.ActiveSelf && !f.Menu.soundOffBtn.ActiveSelf);
        Assert.True(f.Menu.musicOnBtn.ActiveSelf && !f.Menu.musicOffBtn.ActiveSelf);
        var music = f.World.FindWithTag("MainCamera")!.GetComponent<AudioSource>()!;
        Assert.True(music.Enabled && music.IsPlaying);
        Assert.Equal(1, MainMenu.gunC);
        Assert.Equal(1, MainMenu.currentLevel);
        Assert.True(f.Shown("Main Panel"));
        Assert.False(f.Shown("Level Panel"));
    }

    [Fact]
    public void ProgressIsKeptWhenOnlyTheFirstRunMarkerIsMissing()
    {
        // The FirstTime marker is left out, so the first-run values are written again. Level 7
        // survives that, while the coins go back to 0 and gun 3 to not owned.
        using var f = MenuFixture.Start(p => { p.SetInt("level", 7); p.SetInt("TotCoin", 900); p.SetString("BGun3", "true"); });
        Assert.Equal(7, f.Prefs.GetInt("level"));
        Assert.Equal(0, f.Prefs.GetInt("TotCoin"));
        Assert.Equal("false", f.Prefs.GetString("BGun3"));
        Assert.Equal(7, MainMenu.currentLevel);
    }

    [Theory]
    [InlineData("Sound On Button", "SoundOn", "false", "Sound Off Button")]
    [InlineData("Sound Off Button", "SoundOn", "true", "Sound On Button")]
    [InlineData("Music On Button", "MusicOn", "false", "Music Off Button")]
    [InlineData("Music Off Button", "MusicOn", "true", "Music On Button")]
    public void ASwitchStoresItsValueFlushesAndShowsTheOtherButtonNextFrame(string button, string key, string stored, string shownAfter)
    {
        using var f = MenuFixture.Start(p =>
        {
            SavedState.InitialiseFirstRun(p);
            // Start each switch in the state whose button is to be tapped.
            p.SetString(key, button.EndsWith("On Button") ? "true" : "false");
            // Flushed here, so that a store found clean after the tap shows that the tap did its
            // own flush.
            p.Flush();
        });
        f.Click("Settings Button");
        // No frame runs between the tap and the checks on the store: the value is stored and
        // written at once, and only the buttons wait for the next frame.
        f.Object(button).GetComponent<Button>()!.PerformClick();
        Assert.Equal(stored, f.Prefs.GetString(key));
        Assert.False(f.Prefs.Dirty);
        Assert.Contains("\"" + key + "\"", File.ReadAllText(f.Prefs.FilePath));
        f.Step(1);
        Assert.True(f.Shown(shownAfter));
        Assert.False(f.Shown(button));
    }

    [Fact]
    public void MusicOffKeepsTheMusicSourceDisabledEveryFrame()
    {
        using var f = MenuFixture.Start(p => { SavedState.InitialiseFirstRun(p); p.SetString("MusicOn", "false"); });
        var music = f.World.FindWithTag("MainCamera")!.GetComponent<AudioSource>()!;
        Assert.False(music.Enabled);
        // Switched on behind the menu's back; one frame later the menu must have switched it off
        // again.
        music.Enabled = true;
        f.Step(1);
        Assert.False(music.Enabled);
        Assert.DoesNotContain(f.World.Audio.Playing, v => v.Source == music);
    }

    /// <summary>Every voice but the music's (which follows its own switch).</summary>
    static List<Voice> Sounds(MenuFixture f)
    {
        var music = f.World.FindWithTag("MainCamera")!.GetComponent<AudioSource>();
        // Told apart by source and not by clip, so anything played from another source counts as
        // an effect.
        return f.World.Audio.Playing.Where(v => v.Source != music).ToList();
    }

    /// <summary>What the player does that makes a sound in the menu.</summary>
    static void Act(MenuFixture f, string what)
    {
        switch (what)
        {
            case "free coins":
                f.Click("Free Coins Button");
                break;
            case "video":
                f.Click("Video Button");
                // The video has to run its full length before it can be closed for the reward; the
                // extra 0.2 s makes sure that it has.
                f.Seconds(f.World.Adverts.Settings.VideoSeconds + 0.2f);
                Assert.True(f.World.Adverts.Board.CloseFront());
                f.Step(2);
                // The countdown to the next offer has begun, so the reward was given and its sound
                // had its chance to play.
                Assert.Equal("30 s", f.Menu.videotext.Value);
                break;
            case "next gun":
                f.Click("Shop Button");
                f.Click("Next Gun Button");
                break;
            case "previous gun":
                f.Click("Shop Button");
                f.Click("Next Gun Button");
                f.Step(60);
                // From gun 1 one step forward and one back, so both directions are used and the
                // gun in hand ends as it began.
                f.Click("Previous Gun Button");
                Assert.Equal(1, MainMenu.gunC);
                break;
        }
    }

    [Theory]
    [InlineData("free coins")]
    [InlineData("video")]
    [InlineData("next gun")]
    [InlineData("previous gun")]
    public void SoundOffSilencesEveryMenuSound(string what)
    {
        using var f = MenuFixture.Start(p => { SavedState.InitialiseFirstRun(p); p.SetString("SoundOn", "false"); });
        // The checks inside Act show that the action really took place, so silence here is not the
        // silence of a click that did nothing.
        Act(f, what);
        Assert.Empty(Sounds(f));
    }

    // A level played with sound off leaves the effects silenced in the mix; the menu answers to the switch as it is now.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMenuSetsTheEffectsFromTheSoundSwitchAndKeepsTheMusicPlaying(bool soundOn)
    {
        using var f = MenuFixture.Start(p => { SavedState.InitialiseFirstRun(p); p.SetString("SoundOn", soundOn ? "true" : "false"); });
        // Set to the opposite of what the switch asks for, so the menu has to change it for the
        // test to pass.
        f.World.Audio.EffectsVolume = soundOn ? 0f : 1f;
        f.Step(1);
        Assert.Equal(soundOn ? 1f : 0f, f.World.Audio.EffectsVolume);
        var music = f.World.FindWithTag("MainCamera")!.GetComponent<AudioSource>()!;
        // The music has its own switch, so it must be heard even where the effects volume is 0.
        Assert.True(music.Voice!.Volume > 0f);
    }

    [Fact]
    public void SwitchingSoundOffCutsACoinSoundStillRinging()
    {
        using var f = MenuFixture.Start(p => SavedState.InitialiseFirstRun(p));
        Act(f, "free coins");
        // Makes sure the coin sound is playing first; otherwise its absence further down would
        // prove nothing.
        Assert.Contains(Sounds(f), v => v.Clip == f.Menu.impact);
        f.Click("Settings Button");
        f.Click("Sound On Button");
        Assert.DoesNotContain(Sounds(f), v => v.Clip == f.Menu.impact);
        Assert.Empty(Sounds(f));
    }

    [Fact]
    public void ComingBackThroughNextHoldsTheLevelPanelOpenUntilBack()
    {
        // The fixture sets GameManager.OnLevelScreen, the flag by which the menu knows that the
        // player left a level with "next".
        using var f = MenuFixture.Start(fromLevelNext: true);
        Assert.True(f.Shown("Level Panel"));
        Assert.False(f.Shown("Main Panel"));
        // Hidden by hand, the panel is back a frame later, since the menu keeps it open until the
        // back button is used.
        f.Menu.lvlPanl.SetActive(false);
        f.Step(1);
        Assert.True(f.Shown("Level Panel"));

        f.Click("Levels Back Button");
        f.Step(2);
        Assert.True(f.Menu.isBack);
        Assert.False(f.Shown("Level Panel"));
        Assert.True(f.Shown("Main Panel"));
    }

    [Fact]
    public void TheMenuRunsAtFullSpeedEvenIfTheLevelWasLeftPaused()
    {
        using var f = MenuFixture.Start(p => { }, adverts: false);
        Assert.Equal(1f, f.World.Time.TimeScale);
        // Stands for a level left while paused; loading the menu scene again must set time
        // running.
        f.World.Time.TimeScale = 0f;
        f.World.LoadScene(1);
        f.Step(2);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    /// <summary>
    /// The offer has three signs that must agree: the button can be used, it pulses, and the notice
    /// that there is no video is hidden. The notice is compared in lower case, so its capitals are
    /// free to change.
    /// </summary>
    static void AssertVideoOffer(MenuFixture f, bool usable)
    {
        Assert.Equal(usable, f.Menu.bts.Interactable);
        Assert.Equal(usable, f.Menu.bts.GetComponent<Animation>()!.Enabled);
        Assert.Equal(!usable, f.Shown("Video Unavailable"));
        if (!usable)
            Assert.Equal("no video available", f.Object("Video Unavailable Text").GetComponent<Text>()!.Value.ToLowerInvariant());
    }

    [Fact]
    public void WithoutAReadyVideoTheOfferButtonIsLockedAndStillAndSaysWhy()
    {
        using var f = MenuFixture.Start(adverts: false);
        AssertVideoOffer(f, usable: false);
        // The button is locked, so the click must not reach the adverts: no show is recorded.
        f.Click("Video Button");
        Assert.Empty(f.World.Adverts.Video.Shows);
    }

    [Fact]
    public void WithAReadyVideoTheOfferButtonIsUsableAndPulses()
    {
        using var f = MenuFixture.Start();
        AssertVideoOffer(f, usable: true);
    }

    [Fact]
    public void TheOfferFollowsTheVideoGoingAndComingWhileTheMenuIsUp()
    {
        using var f = MenuFixture.Start();
        // Another placement's show takes the ready video; the network fills again in the background.
        f.World.Adverts.Video.Show();
        Assert.True(f.World.Adverts.Board.CloseFront());
        f.Step(2);
        Assert.False(f.World.Adverts.Video.IsReady());
        AssertVideoOffer(f, usable: false);

        // Loads complete only when asked to, which gave the test time to see the menu without a
        // video.
        f.World.Adverts.CompleteLoads();
        f.Step(1);
        AssertVideoOffer(f, usable: true);
        f.Click("Video Button");
        Assert.Equal("rewardedVideo", f.World.Adverts.Board.Front?.Unit);
    }

    [Fact]
    public void TheRewardCountdownHoldsTheOfferAndUnlocksItOnlyForAReadyVideo()
    {
        using var f = MenuFixture.Start();
        f.Click("Video Button");
        f.Seconds(f.World.Adverts.Settings.VideoSeconds + 0.2f);
        Assert.True(f.World.Adverts.Board.CloseFront());
        f.Step(2);
        Assert.Equal("30 s", f.Menu.videotext.Value);
        // A video is ready, but the countdown keeps the button locked, with only its count on it.
        Assert.True(f.World.Adverts.Video.IsReady());
        Assert.False(f.Menu.bts.Interactable);
        Assert.False(f.Shown("Video Unavailable"));
        f.Seconds(10f);
        Assert.False(f.Menu.bts.Interactable);

        // Uses up the ready video during the countdown, so that none is left when the count runs
        // out.
        f.World.Adverts.Video.Show();
        Assert.True(f.World.Adverts.Board.CloseFront());
        f.Seconds(18f);
        Assert.Equal("", f.Menu.videotext.Value);
        // The count is over and its text empty, but the end of the countdown alone does not unlock
        // the button; without a video the notice takes its place.
        AssertVideoOffer(f, usable: false);
    }

    [Fact]
    public void MovingTheSensitivitySliderStoresItAndScalesTheAimByTheEndOfThatFrame()
    {
        using var f = MenuFixture.Start();
        f.Menu.slider.Value = 3f;
        f.Step(1);
        // A single frame is enough both to store the value and to apply it; a slider at 3 gives a
        // look sensitivity of 1.5, half its value.
        Assert.Equal(3f, f.Prefs.GetFloat("Sensitivity"));
        Assert.Equal(1.5f, f.World.Input.LookSensitivity, 4);
    }

    [Fact]
    public void TheSliderStartsWhereTheStoreLeftIt()
    {
        using var f = MenuFixture.Start(p => { SavedState.InitialiseFirstRun(p); p.SetFloat("Sensitivity", 3.5f); });
        Assert.Equal(3.5f, f.Menu.slider.Value);
        // Setting the slider up from the store must not write some other starting value back over
        // it.
        Assert.Equal(3.5f, f.Prefs.GetFloat("Sensitivity"));
    }
}
