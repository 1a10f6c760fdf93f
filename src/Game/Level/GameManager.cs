using System.Collections;
using System.Globalization;
using Vornhal.Engine;
using Vornhal.Game.Ads;
using Vornhal.Game.Enemies;
using Vornhal.Game.Menu;
using Vornhal.Game.State;

namespace Vornhal.Game.Level;

/// <summary>
/// The level controller on the player's object: sets the level up from the table, counts the time
/// down, takes the player's damage, ends the level in a win or a loss, and turns the fire, weapon
/// change and scope controls into shots and switches.
/// </summary>
public class GameManager : Component
{
    // Set in the scene data ----------------------------------------------------------------------
    public Text? Ammo;
    public Text? scoreTxt;
    public Text? timerTxt;
    public Text? enemyLeftTxt;
    public Slider? ammoAmount;
    public Slider? playerHealth;
    public Slider? enemyCount;
    public GameObject? canvas;
    public GameObject? lvlFailPanl;
    public GameObject? lvlFailPanltwo;
    public GameObject? lvlClearPanl;
    public GameObject? light;
    public GameObject? temp;
    public GameObject? weapnChangebtn;
    public GameObject? clickSndBtn;
    public GameObject[] myWeapon = Array.Empty<GameObject>();
    public GameObject[] levels = Array.Empty<GameObject>();
    public GameObject[] enemyPos = Array.Empty<GameObject>();
    public SkyMaterial[] skybox = Array.Empty<SkyMaterial>();
    public AudioClip? deathSOund;
    /// <summary>Played once when the level is won, and once when it is lost.</summary>
    public AudioClip? winSting, lossSting;

    // Shared with other components for the whole run ----------------------------------------------
    // Stored per run (GameRun), so two worlds never share them.
    public static bool isPressed { get => GameRun.Current.IsPressed; set => GameRun.Current.IsPressed = value; }
    public static bool OnLevelScreen { get => GameRun.Current.OnLevelScreen; set => GameRun.Current.OnLevelScreen = value; }
    public static int score { get => GameRun.Current.Score; set => GameRun.Current.Score = value; }
    public static bool gameoverbooladi { get => GameRun.Current.GameOver; set => GameRun.Current.GameOver = value; }

    // The level in play ----------------------------------------------------------------------------
    public float lastFire;
    public float fireRate;
    public int currentWeapon;
    public float myTimer;
    public int sec, min, frac;
    public int levelfailcount;
    public GameObject? onlevelcomplteobjecttwo;
    public Camera? scopeCamera;
    public GameObject? gunScope;
    public bool scope;
    public bool alicheck;
    public bool levelcompltebool;

    // The level's outcome, decided once: won when the quota falls with health left, lost on a time-out
    // or a death; nothing of the other outcome runs afterwards.
    bool won, lost;

    /// <summary>Seconds the music takes to fade out at the end of a level, before the mute reaches it.</summary>
    public const float MusicFadeSeconds = 1f;
    AudioSource? fadingMusic;
    float fadeFrom, fadeLeft;
    bool lossStung;

    readonly List<AudioSource> sources = new();
    // The weapon objects by gun number (gun n at n-1), before the gun taken into the level swaps into slot 0.
    GameObject[] guns = Array.Empty<GameObject>();
    readonly TextCache timerCache = new(), ammoCache = new(), scoreCache = new(), leftCache = new();

    protected override void OnCreate()
    {
        alicheck = true;
    }

    // Aiming speed follows the scope only while this level runs.
    protected override void OnDestroy() => World.Input.AimZoom = 1f;

    protected override void OnStart()
    {
        var prefs = World.Prefs;
        int level = MainMenu.currentLevel;
        alicheck = true;
        ApplyAimZoom();
        SetVolumeOfActiveSources(1f);
        levelcompltebool = false;
        gameoverbooladi = false;
        won = lost = false;
        World.Log.Info("Current levels is.." + level.ToString(CultureInfo.InvariantCulture));
        isPressed = false;
        OnLevelScreen = false;
        fireRate = GunData.Rifle.ShotInterval;

        var row = LevelTable.Row(level);
        if (row is { } r)
        {
            if (enemyCount != null) enemyCount.MaxValue = r.quota;
            myTimer = r.seconds;
        }
        if (enemyCount != null) enemyCount.Value = enemyCount.MaxValue;
        score = 0;

        ApplyBand(LevelTable.Band(level));

        for (int i = 0; i < levels.Length; i++) levels[i].SetActive(i + 1 == level);

        Invoke(nameof(OnCameraShake), 2f);
        Time.TimeScale = 1f;

        ArmOwnedWeapons();
        guns = (GameObject[])myWeapon.Clone();

        int g = MainMenu.gunC;
        // Browsing the shop chooses any gun; only an owned one goes into the player's hands.
        if (g != 1 && !OwnsGun(prefs, g))
        {
            World.Log.Info("Gun " + g.ToString(CultureInfo.InvariantCulture) + " is not owned; gun 1 in hand");
            g = 1;
        }
        if (g >= 1 && g <= myWeapon.Length)
        {
            temp = myWeapon[0];
            myWeapon[0] = myWeapon[g - 1];
            myWeapon[g - 1] = temp;
        }
        if (myWeapon.Length > 0)
        {
            myWeapon[0].SetActive(true);
            fireRate = CadenceOf(myWeapon[0]);
        }

        clickSndBtn = World.Find("Audio");
        ApplySoundSettings();
    }

    /// <summary>The sound and music switches and the volume sliders, as stored now (at the start, and when the settings change them).</summary>
    public void ApplySoundSettings()
    {
        var prefs = World.Prefs;
        var music = GetComponent<AudioSource>();
        if (music != null) music.Enabled = SavedState.IsOn(prefs, PrefKeys.MusicOn);

        bool sound = SavedState.IsOn(prefs, PrefKeys.SoundOn);
        var click = clickSndBtn?.GetComponent<AudioSource>();
        if (click != null) click.Enabled = sound;
        // The sound switch silences the effects only; the music answers to its own switch above.
        PlayerSettings.ApplyVolumes(World, sound);
    }

    void ApplyBand(int band)
    {
        if (band < 1 || band > LevelTable.Bands.Length) return;
        var b = LevelTable.Bands[band - 1];
        Transform.Position = b.Position;
        var settings = World.Graphics.Settings;
        if (skybox.Length >= band) settings.Sky = skybox[band - 1];
        settings.Fog = b.Fog;
        var lamp = light?.GetComponent<Light>();
        if (lamp != null) lamp.Intensity = b.LightIntensity;
        if (Transform.ChildCount > PlayerSlots.Flare) GameObject.Child(PlayerSlots.Flare).SetActive(b.PlayerLight);
        if (enemyPos.Length >= band) enemyPos[band - 1].SetActive(true);
    }

    void ArmOwnedWeapons()
    {
        var prefs = World.Prefs;
        bool second = false;
        foreach (var gun in GunData.All)
        {
            int n = gun.Number;
            if (!OwnsGun(prefs, n) || myWeapon.Length < n) continue;
            // Every barrel of it: the turret has two.
            for (int b = 0; b < gun.Barrels; b++) Arm(myWeapon[n - 1], b);
            second = true;
        }
        // Any gun beside gun 1 gives something to change to.
        if (second) weapnChangebtn?.SetActive(true);
    }

    static bool OwnsGun(Vornhal.Engine.Services.PreferencesStore prefs, int gun) => gun >= 2 && gun <= GunData.Count && SavedState.IsOn(prefs, PrefKeys.GunOwned(gun));

    static void Arm(GameObject weapon, int child)
    {
        if (weapon.Transform.ChildCount <= child) return;
        var c = weapon.Child(child).GetComponent<Controller>();
        if (c != null) c.haveWeapon = true;
    }

    /// <summary>Lets the view shake from now on (delayed from the start-up so the band position is its rest).</summary>
    public void OnCameraShake()
    {
        var shake = GetComponent<CameraShake>();
        if (shake != null) shake.Enabled = true;
    }

    // The frame ---------------------------------------------------------------------------------

    protected override void OnUpdate()
    {
        StepMusicFade();
        if (ControlActions.Held(World, ControlActions.RapidFire)) Shoot();
        if (isPressed && Time.Time > lastFire)
        {
            Shoot();
            lastFire = Time.Time + fireRate;
        }

        if (!won && !lost && enemyCount != null && playerHealth != null && enemyCount.Value == 0f && playerHealth.Value != 0f)
        {
            won = true;
            Invoke(nameof(LevelCLear), 1f);
        }

        // The clock stops with the win: the time left stays on screen and no time-out follows.
        if (!won && myTimer > 0f)
        {
            myTimer -= Time.DeltaTime;
            float t = myTimer;
            min = (int)(t / 60f);
            sec = (int)(t % 60f);
            frac = (int)(t * 100f % 100f);
        }
        else if (!won && !lost)
        {
            // One time-out is one loss, however long the panel stays up.
            lost = true;
            GameOver();
            gameoverbooladi = true;
        }

        if (timerTxt != null) timerTxt.Value = timerCache.Clock(min, sec);
        if (Ammo != null && ammoAmount != null) Ammo.Value = ammoCache.Number(ammoAmount.Value);
        if (scoreTxt != null) scoreTxt.Value = scoreCache.Number(score);
        if (enemyLeftTxt != null && enemyCount != null) enemyLeftTxt.Value = leftCache.Number(enemyCount.Value);
    }

    // Health and the end of a level -----------------------------------------------------------------

    /// <summary>Takes <paramref name="amount"/> from the health (a negative amount heals); a hit at zero health kills.</summary>
    public void PlayerHealth(float amount)
    {
        if (playerHealth == null) return;
        if (playerHealth.Value != 0f)
        {
            playerHealth.Value -= amount;
            return;
        }
        // The player dies once; a won or lost level has no death to add.
        if (won || lost) return;
        lost = true;
        MuteFadingMusic();
        gameoverbooladi = true;
        if (canvas != null && canvas.Transform.ChildCount > LevelCanvasSlots.DeathText)
        {
            canvas.Child(LevelCanvasSlots.DeathShade).SetActive(true);
            canvas.Child(LevelCanvasSlots.DeathText).SetActive(true);
        }
        Invoke(nameof(GameOver), 1.5f);
        if (SavedState.IsOn(World.Prefs, PrefKeys.SoundOn) && deathSOund != null)
            World.Audio.PlayClipAtPoint(deathSOund, Transform.Position, 1f);
    }

    /// <summary>The loss: fail counter, first fail panel, the end-of-level advert once, freeze 4 s later.</summary>
    public void GameOver()
    {
        MuteFadingMusic();
        World.Log.Info("Failsssss");
        var prefs = World.Prefs;
        int c = prefs.GetInt(PrefKeys.Drop1) + 1;
        levelfailcount = c;
        prefs.SetInt(PrefKeys.Drop1, c);
        gameoverbooladi = true;
        switch (c)
        {
            case 0: World.Log.Info("Fail Count  0000"); break;
            case 1: World.Log.Info("Fail Count 1111"); break;
            case 2: World.Log.Info("Fail Count 222"); break;
            case 3:
                World.Log.Info("Fail Count 333");
                levelfailcount = prefs.GetInt(PrefKeys.Drop1) - 3;
                prefs.SetInt(PrefKeys.Drop1, levelfailcount);
                break;
        }
        lvlFailPanl?.SetActive(true);
        // The fail card takes the place of the death text, which would otherwise show around the card.
        if (canvas != null && canvas.Transform.ChildCount > LevelCanvasSlots.DeathText) canvas.Child(LevelCanvasSlots.DeathText).SetActive(false);
        if (!lossStung)
        {
            lossStung = true;
            PlaySting(lossSting);
        }
        if (alicheck)
        {
            onlevelfailsadssss();
            alicheck = false;
        }
        InvokeOnce(nameof(ontimescalezerro), 4f);
    }

    public void onlevelfailsadssss() => EndOfLevelAdvert();

    public void ontimescalezerro()
    {
        lvlFailPanltwo?.SetActive(true);
        Time.TimeScale = 0f;
    }

    /// <summary>The win: coins and unlock once, the clear panel, the advert once, extra objects at 5 s, freeze at 10 s.</summary>
    public void LevelCLear()
    {
        MuteFadingMusic();
        if (!levelcompltebool)
        {
            PlaySting(winSting);
            var prefs = World.Prefs;
            int level = MainMenu.currentLevel;
            if (level >= prefs.GetInt(PrefKeys.Level)) prefs.SetInt(PrefKeys.Level, level + 1);
            Coins.Credit(prefs, score);
            lvlClearPanl?.SetActive(true);
            if (alicheck)
            {
                onlevelcompleteadsss();
                alicheck = false;
            }
            World.Log.Info("level Complteee.....");
            levelcompltebool = true;
        }
        InvokeOnce(nameof(onlevelcomplteobjects), 5f);
        InvokeOnce(nameof(ontimescalezerrolvlcompltee), 10f);
        World.Log.Info("level Complteee twooo");
    }

    public void onlevelcompleteadsss() => EndOfLevelAdvert();

    // A frozen panel never lets a call come due, so asking again would only pile up.
    void InvokeOnce(string operation, float seconds)
    {
        if (!IsInvoking(operation)) Invoke(operation, seconds);
    }

    void EndOfLevelAdvert()
    {
        var ads = AdsManager.Instance;
        if (ads == null) return;
        int level = MainMenu.currentLevel;
        if (level >= 1 && level <= 3) ads.GameComplete();
        else ads.GameOver();
    }

    public void onlevelcomplteobjects() => onlevelcomplteobjecttwo?.SetActive(true);

    public void ontimescalezerrolvlcompltee() => Time.TimeScale = 0f;

    /// <summary>Adds 50 to the health (for buttons or animation events of the scene).</summary>
    public void onaddinghealth()
    {
        if (playerHealth != null) playerHealth.Value += 50f;
    }

    // Pause and the ways out -------------------------------------------------------------------------

    public void Pause()
    {
        Mute();
        AdsManager.Instance?.GamePause();
        Time.TimeScale = 0f;
    }

    /// <summary>The same pause without the advert: for a pause the player did not ask for (the window lost the focus).</summary>
    public void PauseWithoutAdvert()
    {
        Mute();
        Time.TimeScale = 0f;
    }

    public void Resume()
    {
        SetVolumeOfActiveSources(1f);
        Time.TimeScale = 1f;
    }

    public void restart()
    {
        RandomGeneration.numList = null;
        Time.TimeScale = 1f;
        World.LoadScene(World.CurrentScene);
    }

    public void home()
    {
        RandomGeneration.numList = null;
        World.LoadScene(World.CurrentScene - 1);
        Time.TimeScale = 1f;
    }

    public void next()
    {
        RandomGeneration.numList = null;
        OnLevelScreen = true;
        World.LoadScene(World.CurrentScene - 1);
    }

    void Mute() => SetVolumeOfActiveSources(0f);

    // The end of a level: every source is muted at once but the music, which fades out over a
    // second and is muted at the end of it (a fade under way goes on where it is).
    void MuteFadingMusic()
    {
        var music = GetComponent<AudioSource>();
        bool fading = fadeLeft > 0f && fadingMusic == music;
        float from = fading ? fadeFrom : music?.Volume ?? 0f, left = fading ? fadeLeft : MusicFadeSeconds;
        Mute();
        if (music == null || from <= 0f) return;
        fadingMusic = music;
        fadeFrom = from;
        fadeLeft = left;
        music.Volume = FadeLevel();
    }

    float FadeLevel() => fadeFrom * Mathx.Clamp01(fadeLeft / MusicFadeSeconds);

    void StepMusicFade()
    {
        if (fadeLeft <= 0f || fadingMusic == null) return;
        fadeLeft -= Time.UnscaledDeltaTime;
        fadingMusic.Volume = fadeLeft > 0f ? FadeLevel() : 0f;
        if (fadeLeft <= 0f) fadingMusic = null;
    }

    void PlaySting(AudioClip? clip)
    {
        if (clip != null && SavedState.IsOn(World.Prefs, PrefKeys.SoundOn))
            World.Audio.PlayClipAtPoint(clip, Transform.Position, 0.9f);
    }

    void SetVolumeOfActiveSources(float volume)
    {
        // Any other change of the volumes ends a fade of the music.
        fadeLeft = 0f;
        fadingMusic = null;
        sources.Clear();
        World.FindAll(sources);
        foreach (var s in sources) s.Volume = volume;
    }

    // Trigger, weapon change and scope ----------------------------------------------------------------

    public void PointerDown() => isPressed = true;
    public void PointerUp() => isPressed = false;

    /// <summary>Fires every active weapon slot once (both barrels of a "Turret").</summary>
    public void Shoot()
    {
        for (int i = 0; i < myWeapon.Length; i++)
        {
            var w = myWeapon[i];
            if (!w.ActiveSelf) continue;
            if (w.Transform.ChildCount > 0) w.Child(0).GetComponent<Controller>()?.Fire();
            if (w.Name == "Turret" && w.Transform.ChildCount > 1) w.Child(1).GetComponent<Controller>()?.Fire();
        }
    }

    public void ChangeWeapon() => Invoke(nameof(WaitForChange), 0f);

    /// <summary>Picks the next owned slot downwards from the one in use, wrapping round, and switches to it.</summary>
    public void WaitForChange()
    {
        int next = NextOwnedSlot();
        if (next >= 0) StartRoutine(SelectWeapon(next));
    }

    int NextOwnedSlot()
    {
        int c = currentWeapon, n = myWeapon.Length;
        for (int i = c - 1; i >= 0; i--) if (Owned(i)) return i;
        for (int i = n - 1; i > c; i--) if (Owned(i)) return i;
        return -1;
    }

    bool Owned(int slot)
    {
        var w = myWeapon[slot];
        return w.Transform.ChildCount > 0 && w.Child(0).GetComponent<Controller>() is { haveWeapon: true };
    }

    /// <summary>After 0.2 s of game time, makes slot <paramref name="index"/> the weapon in use.</summary>
    public IEnumerator SelectWeapon(int index)
    {
        yield return new WaitSeconds(0.2f);
        for (int i = 0; i < myWeapon.Length; i++)
        {
            if (i == index)
            {
                myWeapon[i].SetActive(true);
                currentWeapon = index;
                fireRate = CadenceOf(myWeapon[i]);
                var c = myWeapon[i].Child(0).GetComponent<Controller>();
                if (c != null && ammoAmount != null)
                {
                    ammoAmount.MaxValue = c.maxAmmo;
                    ammoAmount.Value = c.maxAmmo;
                }
            }
            else myWeapon[i].SetActive(false);
        }
    }

    // The held trigger's cadence is the gun's own.
    static float CadenceOf(GameObject weapon) => (GunData.ByObject(weapon.Name) ?? GunData.Rifle).ShotInterval;
    /// <summary>What picking a gun by its number did.</summary>
    public enum GunPick { Switching, AlreadyInHand, NotOwned, NoSuchGun }

    /// <summary>
    /// Puts gun <paramref name="gun"/> (1 to 5, the shop's numbering) in hand through the same change
    /// as the change button, if the player owns it and it is not the one in hand already.
    /// </summary>
    public GunPick SelectGun(int gun)
    {
        if (gun < 1 || gun > guns.Length) return GunPick.NoSuchGun;
        int slot = Array.IndexOf(myWeapon, guns[gun - 1]);
        if (slot < 0) return GunPick.NoSuchGun;
        if (!Owned(slot)) return GunPick.NotOwned;
        if (slot == currentWeapon && myWeapon[slot].ActiveSelf) return GunPick.AlreadyInHand;
        StartRoutine(SelectWeapon(slot));
        return GunPick.Switching;
    }

    /// <summary>Reloads every barrel of the weapon in hand that is not full; true if any began a reload.</summary>
    public bool ReloadWeapon()
    {
        if (currentWeapon < 0 || currentWeapon >= myWeapon.Length) return false;
        var w = myWeapon[currentWeapon];
        if (!w.ActiveSelf) return false;
        bool any = false;
        for (int i = 0; i < w.Transform.ChildCount; i++)
            if (w.Child(i).GetComponent<Controller>() is { } c && c.Reload()) any = true;
        return any;
    }

    public void ScopeButton()
    {
        scope = !scope;
        gunScope?.SetActive(scope);
        if (scopeCamera != null) scopeCamera.FieldOfView = scope ? 10f : 60f;
        ApplyAimZoom();
    }

    // Zoomed in six times, the same drag should not swing the sight six times as far across the picture.
    void ApplyAimZoom() => World.Input.AimZoom = scope && scopeCamera != null ? scopeCamera.FieldOfView / 60f : 1f;

    public void DecAmmoBar(float amount)
    {
        if (ammoAmount != null) ammoAmount.Value = amount;
    }

    /// <summary>The GameManager of the player's object (tagged "MainCamera"), if the scene has one.</summary>
    public static GameManager? Of(World world) => world.FindWithTag(Tags.MainCamera)?.GetComponent<GameManager>();
}
