using System.Collections;
using System.Globalization;
using Vornhal.Engine;
using Vornhal.Game.Level;
using Vornhal.Game.State;

namespace Vornhal.Game.Menu;

/// <summary>
/// The menu scene's controller: coin balance, sound and music switches, sensitivity, and the level
/// panel, gun shop, free coins and sharing (one file each). Its shared values carry the player's
/// choices into the level scene and live for the whole run of the app.
/// </summary>
public partial class MainMenu : Component
{
    public Text totlCoinTxt = null!;
    public Text totlCoinTxtS = null!;
    /// <summary>Price of the gun on show; its parent is the price tag.</summary>
    public Text gunPrice = null!;
    public GameObject buyBtn = null!;
    public GameObject playBtn = null!;
    public GameObject leftBtn = null!;
    public GameObject rightBtn = null!;
    /// <summary>The object named "Audio", whose source plays the button clicks; found at start.</summary>
    public GameObject? clickSndBtn;
    /// <summary>Level n's button at n-1; child 1 is its lock.</summary>
    public GameObject[] lvlBtns = Array.Empty<GameObject>();
    /// <summary>Gun n's display at n-1; child 0 is its lock.</summary>
    public GameObject[] guns = Array.Empty<GameObject>();
    public GameObject mPanl = null!;
    public GameObject lvlPanl = null!;
    public GameObject mloadingPanl = null!;
    public GameObject noCoinPanl = null!;
    public GameObject loadingPanl = null!;
    public GameObject soundOnBtn = null!;
    public GameObject soundOffBtn = null!;
    public GameObject musicOnBtn = null!;
    public GameObject musicOffBtn = null!;
    /// <summary>Sensitivity slider; its value is stored every frame.</summary>
    public Slider slider = null!;
    /// <summary>Level progress bar.</summary>
    public Slider lvlSlider = null!;
    public bool isBack;
    /// <summary>Level panel page: 0 first, 1 second.</summary>
    public int count;
    /// <summary>The level to play (1 to 30); 0 until the menu or a direct start sets it.</summary>
    public static int currentLevel { get => GameRun.Current.CurrentLevel; set => GameRun.Current.CurrentLevel = value; }
    /// <summary>The gun on show in the shop, taken into the level (1 to 5); 0 until set.</summary>
    public static int gunC { get => GameRun.Current.GunC; set => GameRun.Current.GunC = value; }
    /// <summary>A chosen level is loaded in the next frame, so the loading panel is drawn first.</summary>
    public bool loadLevelNow;
    public GameObject smokemainmenugo = null!;
    public GameObject mainmenugo = null!;
    public GameObject Velnooriginalbtngo = null!;
    public GameObject Freeoriginalbtngo = null!;
    public float intertime;
    public float videotime;
    public Text intertext = null!;
    public Text videotext = null!;
    public AudioClip? impact;
    public AudioSource? audioSource;
    public AudioClip? impacttwo;
    public GameObject particlesfreego = null!;
    public GameObject particlesvelnogo = null!;
    public GameObject quitobjecttwo = null!;
    public GameObject leftbtngo = null!;
    public GameObject rightbtngo = null!;
    /// <summary>Placement of the video network shown for the reward.</summary>
    public string zoneId = "rewardedVideo";
    /// <summary>The video network's offer button, usable only while a video is ready.</summary>
    public Button bts = null!;
    /// <summary>Shown on the offer while it is locked for want of a video; says so.</summary>
    public GameObject? videoUnavailable;

    AudioSource? music;
    readonly CoinText coinText = new();

    protected override void OnStart()
    {
        FollowVideoReadiness();
        smokemainmenugo.SetActive(true);
        audioSource = GetComponent<AudioSource>();
        SavedState.InitialiseFirstRun(World.Prefs);
        PlayerSettings.ApplyVolumes(World, SavedState.IsOn(World.Prefs, PrefKeys.SoundOn));
        SetUpLevelButtons();
        isBack = false;
        Time.TimeScale = 1f;
        count = 0;
        gunC = 1;
        clickSndBtn = Find("Audio");
    }

    protected override void OnUpdate()
    {
        var prefs = World.Prefs;
        totlCoinTxt.Value = coinText.Of(prefs.GetInt(PrefKeys.TotCoin));
        totlCoinTxtS.Value = coinText.Of(prefs.GetInt(PrefKeys.TotCoin));

        music ??= FindWithTag(Tags.MainCamera)?.GetComponent<AudioSource>();
        bool musicOn = SavedState.IsOn(prefs, PrefKeys.MusicOn);
        if (music != null) music.Enabled = musicOn;
        musicOnBtn.SetActive(musicOn);
        musicOffBtn.SetActive(!musicOn);

        bool soundOn = SavedState.IsOn(prefs, PrefKeys.SoundOn);
        soundOnBtn.SetActive(soundOn);
        soundOffBtn.SetActive(!soundOn);
        var click = clickSndBtn?.GetComponent<AudioSource>();
        if (click != null) click.Enabled = soundOn;
        // The coin and browse sounds too: switching off also cuts one that is still ringing.
        if (audioSource != null) audioSource.Enabled = soundOn;
        // Any other effect of the menu as well; the level may have left the effects silenced.
        PlayerSettings.ApplyVolumes(World, soundOn);

        FollowVideoReadiness();

        if (GameManager.OnLevelScreen && !isBack)
        {
            lvlPanl.SetActive(true);
            mPanl.SetActive(false);
        }

        if (loadLevelNow)
        {
            LoadLevel();
            loadLevelNow = false;
        }

        prefs.SetFloat(PrefKeys.Sensitivity, slider.Value);
        SavedState.ApplySensitivity(World);
        UpdatePageButtons();
        lvlSlider.Value = prefs.GetInt(PrefKeys.Level);
    }

    /// <summary>A one-shot of the menu's own source, only while sound is on.</summary>
    void PlayEffect(AudioClip? clip)
    {
        if (!SavedState.IsOn(World.Prefs, PrefKeys.SoundOn)) return;
        audioSource?.PlayOneShot(clip, 0.9f);
    }

    /// <summary>The player left the level panel; it is no longer held open for a return from a level.</summary>
    public void Back() => isBack = true;

    /// <summary>Writes the store and ends the app normally.</summary>
    public void quit()
    {
        World.Prefs.Flush();
        World.App.Quit();
    }

    public void onquitpaneltwo() => quitobjecttwo.SetActive(true);
    public void onsmokeonnmm() => smokemainmenugo.SetActive(true);
    public void onsmokeofffnmm() => smokemainmenugo.SetActive(false);
    public void QuitAd() => smokemainmenugo.SetActive(false);
    public void mainmenuonn() => mainmenugo.SetActive(true);

    /// <summary>Stops an animation half a second after it is started from a control.</summary>
    public IEnumerator OffAnimator(Animator anim)
    {
        yield return new WaitSeconds(0.5f);
        anim.SetBool("start", false);
        anim.Enabled = false;
    }

    /// <summary>Decimal text of a coin balance, made again only when the balance changes.</summary>
    sealed class CoinText
    {
        int last;
        string text = "0";

        public string Of(int value)
        {
            if (value != last)
            {
                last = value;
                text = value.ToString(CultureInfo.InvariantCulture);
            }
            return text;
        }
    }
}
