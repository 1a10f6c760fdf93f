/*
 * Lays out the in-level canvas and connects its buttons to the game manager. Build creates the
 * objects in child order, keeps references to those that other code drives, and attaches the
 * handlers that swap panels. LevelScene calls it before the game manager's own fields are filled,
 * then copies the references across and hands others to the weapons and DesktopControls.
 * BindBackKey has to run after Build, because it registers the finished panels with the back key.
 * The overlays and panels start hidden and wait to be activated.
 */
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Content;
using Vornhal.Game.Level;
using Vornhal.Game.Menu;

namespace Vornhal.Game.Scenes;

/// <summary>
/// The level's canvas. Children, in order: 0 scope overlay, 1 HUD, 2 and 3 the death overlays,
/// 4 reloading bar, 5 opening overlay, 6 pause panel, 7 and 8 the two fail panels, 9 the clear panel,
/// 10 the extra objects shown after a win, 11 the settings page (opened from the pause panel).
/// </summary>
public sealed class LevelHud
{
    /// <summary>
    /// The references here are null until Build assigns them, so an instance made with a bare
    /// constructor is not usable.
    /// </summary>
    public GameObject Canvas = null!;
    public GameObject Scope = null!, Reloading = null!, Opening = null!;
    public GameObject PausePanel = null!, FailPanel = null!, FailPanelTwo = null!, ClearPanel = null!, ClearExtras = null!;
    public Text Ammo = null!, Score = null!, Timer = null!, EnemiesLeft = null!;
    public Slider AmmoBar = null!, Health = null!, EnemyCount = null!;
    /// <summary>The weapon-change button's object, hidden until the level arms a second gun.</summary>
    public GameObject ChangeButton = null!;
    /// <summary>The settings page over the paused level; closing it brings the pause panel back.</summary>
    public SettingsPage Settings = null!;
    /// <summary>A short line over the view (a gun that is not owned), hidden until needed.</summary>
    public Text Notice = null!;

    /// <summary>Builds the canvas; buttons call into <paramref name="gm"/>, which the caller wires up after.</summary>
    public static LevelHud Build(World w, GameManager gm)
    {
        // Created before any widget because the click lambdas below capture it and read its panel
        // fields at click time, not when they are attached.
        var h = new LevelHud();
        var canvas = h.Canvas = UiKit.Canvas(w, "Canvas");
        var root = canvas.Transform;

        // 0: scope overlay: the circle of the sight, dark all around.
        h.Scope = UiKit.Group(w, root, "Scope Overlay", UiRect.Stretch());
        var sight = UiKit.Group(w, h.Scope.Transform, "Sight", UiRect.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 720), new Vector2(0.5f, 0.5f)));
        // The image fills the middle of the view, so it must not take pointer events meant for
        // what lies beneath it.
        sight.AddComponent(new Image { Texture = Textures.ScopeMask(), RaycastTarget = false });
        // Each shade is half the canvas wide and is pushed outwards from the centre by 358. The
        // sight is 720 wide, so its edge lies at 360 and the shade overlaps it by 2 units, leaving
        // no bright seam. Change 358 together with the sight's size.
        UiKit.Box(w, h.Scope.Transform, "Left Shade", new UiRect { AnchorMin = new(0, 0), AnchorMax = new(0.5f, 1), Pivot = new(1, 0.5f), AnchoredPosition = new(-358, 0), SizeDelta = new(0, 0) }, Color.Black);
        UiKit.Box(w, h.Scope.Transform, "Right Shade", new UiRect { AnchorMin = new(0.5f, 0), AnchorMax = new(1, 1), Pivot = new(0, 0.5f), AnchoredPosition = new(358, 0), SizeDelta = new(0, 0) }, Color.Black);
        h.Scope.SetActive(false);

        // 1: the HUD proper.
        var hud = UiKit.Group(w, root, "HUD", UiRect.Stretch()).Transform;
        BuildCrosshair(w, hud);

        var healthBox = UiKit.Box(w, hud, "Health Box", UiKit.At(0, 0, 20, 18, 330, 64), UiKit.Panel, 12f);
        UiKit.Label(w, healthBox.Transform, "Health Label", UiKit.At(0, 0, 14, 4, 120, 24), "HEALTH", 17, UiKit.Muted, HorizontalAlign.Left);
        // The bar starts full at 100. Its width is the box's 330 less a 14 inset on both sides,
        // giving 302; the score and ammo bars follow the same sum.
        h.Health = UiKit.Bar(w, healthBox.Transform, "Health Bar", UiKit.At(0, 0, 14, 30, 302, 22), UiKit.Good, 0, 100, 100);

        // The clock shares the health box's top row: the top centre is sky, where aircraft and crates come in.
        var timeBox = UiKit.Group(w, healthBox.Transform, "Time Box", UiKit.At(1, 0, -14, 2, 150, 28));
        UiKit.Label(w, timeBox.Transform, "Time Label", UiKit.At(0, 0.5f, 0, 0, 60, 24), "TIME", 17, UiKit.Muted, HorizontalAlign.Left);
        h.Timer = UiKit.Label(w, timeBox.Transform, "Time", UiKit.At(1, 0.5f, 0, 0, 100, 28), "00:00", 26, UiKit.Ink, HorizontalAlign.Right);

        // The pause button takes 64 units plus a 20 margin at the right edge, 84 in all, so an
        // offset of 96 leaves a gap of 12 between them.
        var scoreBox = UiKit.Box(w, hud, "Score Box", UiKit.At(1, 0, -96, 18, 300, 92), UiKit.Panel, 12f);
        UiKit.Label(w, scoreBox.Transform, "Score Label", UiKit.At(0, 0, 14, 6, 120, 26), "SCORE", 17, UiKit.Muted, HorizontalAlign.Left);
        h.Score = UiKit.Label(w, scoreBox.Transform, "Score", UiKit.At(1, 0, -14, 4, 160, 30), "0", 28, UiKit.Accent, HorizontalAlign.Right);
        UiKit.Label(w, scoreBox.Transform, "Enemies Label", UiKit.At(0, 0, 14, 40, 160, 24), "ENEMIES LEFT", 17, UiKit.Muted, HorizontalAlign.Left);
        h.EnemiesLeft = UiKit.Label(w, scoreBox.Transform, "Enemies Left", UiKit.At(1, 0, -14, 38, 100, 28), "0", 26, UiKit.Ink, HorizontalAlign.Right);
        h.EnemyCount = UiKit.Bar(w, scoreBox.Transform, "Enemy Bar", UiKit.At(0, 0, 14, 70, 272, 12), UiKit.Danger, 0, 10, 10, 4f);

        // No click action is passed here; the handler is attached further down, beside the pause
        // panel it opens.
        var pauseButton = UiKit.Button(w, hud, "Pause Button", UiKit.At(1, 0, -20, 18, 64, 64), "II", UiKit.Panel, null, 28f, 12f);

        var ammoBox = UiKit.Box(w, hud, "Ammo Box", UiKit.At(1, 1, -200, -24, 230, 70), UiKit.Panel, 12f);
        UiKit.Label(w, ammoBox.Transform, "Ammo Label", UiKit.At(0, 0, 12, 6, 100, 24), "AMMO", 17, UiKit.Muted, HorizontalAlign.Left);
        h.Ammo = UiKit.Label(w, ammoBox.Transform, "Ammo", UiKit.At(1, 0, -12, 2, 110, 34), "0", 32, UiKit.Ink, HorizontalAlign.Right);
        h.AmmoBar = UiKit.Bar(w, ammoBox.Transform, "Ammo Bar", UiKit.At(0, 0, 12, 44, 206, 14), UiKit.Accent, 0, 40, 40, 4f);

        var fireButton = UiKit.Button(w, hud, "Fire Button", UiKit.At(1, 1, -40, -110, 150, 150), "FIRE", new Color(0.86f, 0.2f, 0.16f, 0.85f), null, 28f, 75f);
        // Press and release are separate events, so the game manager learns when the button goes
        // down and when it comes up instead of getting one completed click. The delegates bind to
        // this gm instance, so the same object must later be added to the player.
        fireButton.Press += gm.PointerDown;
        fireButton.Release += gm.PointerUp;
        // A corner radius of 48 is half the 96 side, which makes the button round; FIRE does the
        // same with 75 of 150.
        h.ChangeButton = UiKit.Button(w, hud, "Weapon Change Button", UiKit.At(1, 1, -210, -110, 96, 96), "SWAP", UiKit.Panel, gm.ChangeWeapon, 20f, 48f).GameObject;
        h.ChangeButton.SetActive(false);
        UiKit.Button(w, hud, "Scope Button", UiKit.At(1, 1, -210, -220, 96, 96), "SCOPE", UiKit.Panel, gm.ScopeButton, 20f, 48f);
        var hint = UiKit.Label(w, hud, "Controls Hint", UiKit.At(0, 1, 20, -16, 800, 28), "", 16, new Color(1, 1, 1, 0.6f), HorizontalAlign.Left);
        // The label starts empty and is handed to the component, which sits on the label's own
        // object.
        hint.GameObject.AddComponent(new ControlsHint { label = hint });
        h.Notice = UiKit.Label(w, hud, "Notice", UiKit.At(0.5f, 0.5f, 0, 150, 600, 40), "", 26, UiKit.Danger);
        h.Notice.GameObject.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        h.Notice.GameObject.SetActive(false);

        // 2 and 3: what the player sees when killed.
        var deathFlash = UiKit.Box(w, root, "Death Flash", UiRect.Stretch(), new Color(0.55f, 0.02f, 0.02f, 0.45f));
        deathFlash.SetActive(false);
        // No field keeps the two death overlays, so they can only be reached through the canvas,
        // by child position or name. Adding another object to the root above this point would
        // shift those positions.
        var deathText = UiKit.Group(w, root, "Death Text", UiRect.Stretch());
        UiKit.Label(w, deathText.Transform, "Down", UiKit.At(0.5f, 0.5f, 0, -40, 900, 90), "YOU ARE DOWN", 72, UiKit.Ink);
        deathText.SetActive(false);

        // 4: reloading bar.
        h.Reloading = UiKit.Box(w, root, "Reloading", UiKit.At(0.5f, 0.5f, 0, 90, 220, 40), UiKit.Panel, 10f);
        UiKit.Label(w, h.Reloading.Transform, "Reloading Text", UiRect.Stretch(), "RELOADING", 22, UiKit.Accent);
        // LevelScene passes this object to Weapons.Build, so the weapons hold the reference to it.
        h.Reloading.SetActive(false);

        // 5: the opening overlay: letterbox bars and the level's name.
        h.Opening = UiKit.Group(w, root, "Opening Overlay", UiRect.Stretch());
        UiKit.Box(w, h.Opening.Transform, "Top Bar", new UiRect { AnchorMin = new(0, 0), AnchorMax = new(1, 0), Pivot = new(0.5f, 0), SizeDelta = new(0, 116) }, Color.Black);
        UiKit.Box(w, h.Opening.Transform, "Bottom Bar", new UiRect { AnchorMin = new(0, 1), AnchorMax = new(1, 1), Pivot = new(0.5f, 1), SizeDelta = new(0, 100) }, Color.Black);
        // Sits in the bottom bar: 25 below, 50 of text and 25 above make up its height of 100. The
        // skip hint is centred in the top bar the same way, 40 + 36 + 40 = 116.
        UiKit.Label(w, h.Opening.Transform, "Opening Title", UiKit.At(0.5f, 1, 0, -25, 900, 50), "THE LANDING BEGINS", 34, UiKit.Accent);
        UiKit.Label(w, h.Opening.Transform, "Skip Hint", UiKit.At(1, 0, -30, 40, 420, 36), "CLICK TO SKIP  ·  SPACE", 22, UiKit.Ink, HorizontalAlign.Right);
        h.Opening.SetActive(false);

        // 6 to 10: panels.
        h.PausePanel = Panel(w, root, "Pause Panel", "PAUSED", "Take a breath, soldier.", out var pauseCard);
        var resume = UiKit.Button(w, pauseCard, "Resume Button", UiKit.At(0.5f, 1, 0, -140, 300, 60), "RESUME", UiKit.Good, null);
        // The back key does not come through here: BindBackKey sends it to controls.Resume. A
        // change to what resuming means has to cover both routes.
        resume.Click += () => { h.PausePanel.SetActive(false); gm.Resume(); };
        pauseButton.Click += () => { gm.Pause(); h.PausePanel.SetActive(true); };
        // The three buttons of this row are 150 wide with centres 162 apart, which leaves gaps of
        // 12.
        UiKit.Button(w, pauseCard, "Restart Button", UiKit.At(0.5f, 1, -162, -62, 150, 54), "RESTART", UiKit.Panel, gm.restart, 22f);
        var settingsButton = UiKit.Button(w, pauseCard, "Pause Settings Button", UiKit.At(0.5f, 1, 0, -62, 150, 54), "SETTINGS", UiKit.Panel, null, 22f);
        UiKit.Button(w, pauseCard, "Home Button", UiKit.At(0.5f, 1, 162, -62, 150, 54), "MENU", UiKit.Panel, gm.home, 22f);

        // This panel gets no buttons, so its card is discarded; the back key still leads from it
        // to the menu. Retry and menu buttons go on the second fail panel only.
        h.FailPanel = Panel(w, root, "Fail Panel", "LEVEL FAILED", "The beach has fallen.", out _);
        h.FailPanelTwo = Panel(w, root, "Fail Panel Two", "LEVEL FAILED", "Regroup and try again.", out var failCard);
        UiKit.Button(w, failCard, "Retry Button", UiKit.At(0.5f, 1, 0, -140, 300, 60), "TRY AGAIN", UiKit.Accent, gm.restart);
        UiKit.Button(w, failCard, "Fail Home Button", UiKit.At(0.5f, 1, 0, -62, 300, 54), "MENU", UiKit.Panel, gm.home, 22f);

        // The empty subtitle makes Panel skip that label, which frees the row for the coins.
        h.ClearPanel = Panel(w, root, "Clear Panel", "LEVEL CLEARED", "", out var clearCard);
        // In the subtitle's row (the clear panel has none), well above NEXT.
        var coins = UiKit.Label(w, clearCard, "Coins", UiKit.At(0.5f, 0, 0, 110, 480, 40), "", 28, UiKit.Accent);
        h.ClearPanel.AddComponent(new CoinsEarnedLabel { label = coins });
        UiKit.Button(w, clearCard, "Next Button", UiKit.At(0.5f, 1, 0, -140, 300, 60), "NEXT", UiKit.Good, gm.next);
        UiKit.Button(w, clearCard, "Clear Restart Button", UiKit.At(0.5f, 1, -80, -62, 150, 54), "REPLAY", UiKit.Panel, gm.restart, 22f);
        UiKit.Button(w, clearCard, "Clear Home Button", UiKit.At(0.5f, 1, 80, -62, 150, 54), "MENU", UiKit.Panel, gm.home, 22f);

        h.ClearExtras = UiKit.Group(w, root, "Clear Extras", UiRect.Stretch());
        // The card is 380 tall and reaches 190 above the centre, so an offset of 250 keeps this
        // line clear of it.
        UiKit.Label(w, h.ClearExtras.Transform, "Medal", UiKit.At(0.5f, 0.5f, 0, -250, 600, 60), "★  BEACH HELD  ★", 40, UiKit.Accent);
        h.ClearExtras.SetActive(false);

        // 11: settings, over the paused level: the level stays paused under it and back returns to the pause panel.
        h.Settings = SettingsPanel.Build(w, root);
        h.Settings.soundChanged = gm.ApplySoundSettings;
        h.Settings.closed = () => h.PausePanel.SetActive(true);
        // The pause panel is hidden before the settings open, and the closed callback shows it
        // again. Only one of the two is then active, so the back key has a single panel to answer
        // for. Neither step calls gm.Pause or gm.Resume.
        settingsButton.Click += () =>
        {
            h.PausePanel.SetActive(false);
            h.Settings.Open();
        };

        return h;
    }

    /// <summary>
    /// Esc backs out of the topmost panel: the pause panel resumes, the fail and clear panels go to the menu
    /// (their MENU buttons); with none open it is a pause key. Panels added to the level later register here too.
    /// </summary>
    public MenuBackKey BindBackKey(World w, GameManager gm, DesktopControls controls)
    {
        var keys = w.Create("Back Key").AddComponent(new MenuBackKey { onNothingOpen = controls.PauseKey, padEastWhenNothingOpen = false });
        // Pairs a panel with the action that leaves it. The panel objects are read now, so Build
        // must already have assigned them.
        keys.Add(PausePanel, controls.Resume);
        keys.Add(FailPanel, gm.home);
        keys.Add(FailPanelTwo, gm.home);
        keys.Add(ClearPanel, gm.home);
        keys.Add(Settings.GameObject, Settings.Back);
        return keys;
    }

    /// <summary>
    /// Builds a hidden, full-screen dimmed panel with a centred card holding the title and, if the
    /// text is not empty, a subtitle. The card comes back through the out parameter so the caller
    /// can add its own buttons; these stay hidden with the panel. The subtitle must not be null,
    /// since its length is read.
    /// </summary>
    static GameObject Panel(World w, Transform root, string name, string title, string subtitle, out Transform card)
    {
        // Stretched over the whole canvas and blocking the pointer, so a click beside the card
        // does not reach HUD buttons such as FIRE.
        var panel = UiKit.Box(w, root, name, UiRect.Stretch(), new Color(0, 0, 0, 0.55f), 0f, blocksPointer: true);
        var c = UiKit.Box(w, panel.Transform, name + " Card", UiKit.At(0.5f, 0.5f, 0, 0, 520, 380), new Color(0.08f, 0.1f, 0.12f, 0.95f), 22f, blocksPointer: true);
        c.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        UiKit.Label(w, c.Transform, name + " Title", UiKit.At(0.5f, 0, 0, 34, 480, 60), title, 48, UiKit.Ink);
        if (subtitle.Length > 0) UiKit.Label(w, c.Transform, name + " Subtitle", UiKit.At(0.5f, 0, 0, 100, 480, 34), subtitle, 22, UiKit.Muted);
        card = c.Transform;
        panel.SetActive(false);
        return panel;
    }

    static void BuildCrosshair(World w, Transform hud)
    {
        var ch = UiKit.Group(w, hud, "Crosshair", UiKit.At(0.5f, 0.5f, 0, 0, 60, 60));
        ch.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        var c = new Color(1, 1, 1, 0.9f);
        UiKit.Box(w, ch.Transform, "Dot", UiKit.At(0.5f, 0.5f, 0, 0, 4, 4), c, 2f);
        // An arm is 14 long and centred 16 from the middle, so it runs from 9 to 23. With the dot
        // reaching 2, that leaves 7 units of clear view around it, and the arms stay inside the
        // group's half width of 30.
        UiKit.Box(w, ch.Transform, "Up", UiKit.At(0.5f, 0.5f, 0, -16, 3, 14), c);
        UiKit.Box(w, ch.Transform, "Down", UiKit.At(0.5f, 0.5f, 0, 16, 3, 14), c);
        UiKit.Box(w, ch.Transform, "Left", UiKit.At(0.5f, 0.5f, -16, 0, 14, 3), c);
        UiKit.Box(w, ch.Transform, "Right", UiKit.At(0.5f, 0.5f, 16, 0, 14, 3), c);
    }
}
