/*
 * Builds the menu's screens under one canvas and hands MainMenu the panels, labels and buttons it
 * drives by writing them into its fields. Build first calls one builder per screen, then ties the
 * screens together, because a click that moves between panels can be bound once the panels at both
 * ends exist. Controls that need just MainMenu get their handler where they are made; those that
 * switch panels are made with a null handler and bound at the end of Build, through MainActions or
 * by looking up their object's name. The back key gets closing actions that match the buttons'.
 * Two small components at the end copy state to text in late update, so no caller has to refresh
 * it.
 */
using System.Globalization;
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Game.Effects;
using Vornhal.Game.Level;
using Vornhal.Game.Menu;

namespace Vornhal.Game.Scenes;

/// <summary>
/// The menu's canvas. Children, in order: the coin bar, the main panel, the level panel (child 0 the
/// page strip), the shop, the settings, the rating dialog, the no-coins panel, the purchase question, the quit question,
/// the coin animation and the two loading panels, then (only when the saved data is from a newer
/// version of the game) the notice that this run's progress is not saved. Every control is bound to
/// the menu's operations here.
/// </summary>
public static class MenuCanvas
{
    static readonly Color Card = new(0.07f, 0.09f, 0.11f, 0.94f);
    static readonly Color Shade = new(0, 0, 0, 0.55f);
    static readonly Color Gold = Color.Rgb(255, 202, 64);
    static readonly Color Steel = Color.Rgb(58, 70, 82);
    static readonly Color Video = Color.Rgb(120, 86, 214);
    static readonly Color LockedTint = new(0.55f, 0.55f, 0.55f, 1f);

    /// <summary>
    /// The menu passed in needs to be constructed but not yet attached: MenuScene adds it to its
    /// object after this returns, so the fields set here are filled by then. The gun display hangs
    /// under the camera and not under this canvas, which is why it is passed in and switched
    /// separately from the shop panel.
    /// </summary>
    public static void Build(World w, MainMenu m, GameObject gunDisplay)
    {
        var canvas = UiKit.Canvas(w, "Menu Canvas");
        var root = canvas.Transform;

        var back = w.Create("Back Key");
        // Made first but filled last, since its entries need the finished panels and the local
        // closing functions below.
        var keys = back.AddComponent(new MenuBackKey());

        // The order of these calls is the child order given in the summary, so moving one changes
        // where its panel sits among the canvas's children.
        BuildCoinBar(w, root, m);
        m.mPanl = BuildMainPanel(w, root, m, out var actions);
        // Both fields hold the same object, so hiding the main panel through one hides it for the
        // other too.
        m.mainmenugo = m.mPanl;
        m.lvlPanl = BuildLevelPanel(w, root, m);
        var shop = BuildShop(w, root, m, gunDisplay);
        var settingsPage = BuildSettings(w, root, m);
        var settings = settingsPage.GameObject;
        var rating = BuildRating(w, root, out var ratingBar);
        m.noCoinPanl = BuildNoCoins(w, root, m, gunDisplay);
        m.buyConfirmPanl = BuildBuyConfirm(w, root, m);
        m.quitobjecttwo = BuildQuit(w, root, m);
        BuildCoinAnimation(w, root);
        m.loadingPanl = BuildLoading(w, root, "Loading Panel", "DEPLOYING");
        m.mloadingPanl = BuildLoading(w, root, "Main Loading Panel", "VORNHAL");
        if (w.Prefs.NewerFormat) BuildStoreNotice(w, root);

        // Open and Close are a pair: one hides the main panel as it shows another, the other
        // undoes that. Going through them keeps a screen from being left on top of the main panel,
        // or the menu from being left with no panel at all.
        void Open(GameObject panel)
        {
            m.mPanl.SetActive(false);
            panel.SetActive(true);
        }
        void Close(GameObject panel)
        {
            panel.SetActive(false);
            m.mPanl.SetActive(true);
        }
        // Shared by the on-screen back button and the back key, so m.Back runs whichever way the
        // player leaves the level panel.
        void CloseLevels()
        {
            m.Back();
            Close(m.lvlPanl);
        }
        // Showing the shop takes two switches, because the turntable is a scene object and does
        // not follow the panel's active state.
        void OpenShop()
        {
            Open(shop);
            gunDisplay.SetActive(true);
        }
        // Mirrors OpenShop; closing the panel alone would leave the turntable standing in front of
        // the main panel.
        void CloseShop()
        {
            gunDisplay.SetActive(false);
            Close(shop);
        }

        actions.Play.Click += () => Open(m.lvlPanl);
        actions.Shop.Click += OpenShop;
        // Does not use Open, because the settings page has its own way of opening. The closed
        // callback set below brings the main panel back when the page is done.
        actions.Settings.Click += () =>
        {
            m.mPanl.SetActive(false);
            settingsPage.Open();
        };
        settingsPage.closed = () => m.mPanl.SetActive(true);
        actions.Rate.Click += ratingBar.nomail;
        actions.Quit.Click += m.onquitpaneltwo;
        Find<Button>(m.lvlPanl, "Levels Back Button").Click += CloseLevels;
        Find<Button>(shop, "Shop Back Button").Click += CloseShop;
        // The order matters: CloseShop switches the main panel on again, and Open then switches it
        // off while showing the levels. The other way round, the main panel would stay active
        // together with the level panel.
        Find<Button>(shop, "Shop Play Button").Click += () =>
        {
            m.SelectGun(MainMenu.gunC);
            CloseShop();
            Open(m.lvlPanl);
        };
        // Leads from the dialog, through the shop, back to the main panel, where the free coins
        // and video offers are.
        Find<Button>(m.noCoinPanl, "Free Coins Instead Button").Click += () =>
        {
            m.noCoinPanl.SetActive(false);
            CloseShop();
        };

        // These entries repeat what the matching buttons do. When a button's closing steps change,
        // change its entry here as well, or the key and the button will leave the menu in
        // different states.
        keys.Add(m.lvlPanl, CloseLevels);
        keys.Add(shop, CloseShop);
        keys.Add(settings, settingsPage.Back);
        keys.Add(rating, ratingBar.Cancel);
        // Same steps as the dialog's OK button: the shop panel underneath is left as it is and the
        // turntable is switched on.
        keys.Add(m.noCoinPanl, () =>
        {
            m.noCoinPanl.SetActive(false);
            gunDisplay.SetActive(true);
        });
        keys.Add(m.buyConfirmPanl, m.CloseBuyQuestion);
        keys.Add(m.quitobjecttwo, () => m.quitobjecttwo.SetActive(false));
        // With no listed panel open, the back key asks the quit question through the same method
        // as the Quit button.
        keys.onNothingOpen = m.onquitpaneltwo;
    }

    /// <summary>
    /// Searches depth first from the given object itself, over transforms, and returns the
    /// component of the first object with that name. Names are the only link to the buttons, so
    /// they must be unique under the panel and match the text used in the builder.
    /// </summary>
    static T Find<T>(GameObject under, string name) where T : Component
    {
        var stack = new Stack<Transform>();
        stack.Push(under.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.GameObject.Name == name) return t.GameObject.GetComponent<T>()!;
            foreach (var c in t.Children) stack.Push(c);
        }
        // A renamed button stops the menu from building at once, instead of leaving a button that
        // does nothing.
        throw new InvalidOperationException("No " + name + " under " + under.Name);
    }

    /// <summary>
    /// Anchor and pivot are both the middle, so y moves the card's centre away from the centre of
    /// its parent; 0 keeps it exactly centred.
    /// </summary>
    static GameObject Centered(World w, Transform parent, string name, float y, float width, float height, Color color, float radius)
    {
        var go = UiKit.Box(w, parent, name, UiKit.At(0.5f, 0.5f, 0, y, width, height), color, radius, blocksPointer: true);
        go.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        return go;
    }

    /// <summary>
    /// The full-screen shade behind a dialog. It blocks the pointer, so controls behind it cannot
    /// be clicked, and it starts inactive, so callers fill it while it is hidden.
    /// </summary>
    static GameObject Overlay(World w, Transform root, string name)
    {
        var go = UiKit.Box(w, root, name, UiRect.Stretch(), Shade, 0f, blocksPointer: true);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Takes its proportions from SizeDelta, so the rect needs a fixed, square size and cannot be a
    /// stretched one. For 46 by 46 the outer radius is 23, which makes a circle; the face is inset
    /// by 5 on each side, so it is 36 wide with radius 18, and the mark is 23 high.
    /// </summary>
    static void CoinIcon(World w, Transform parent, string name, UiRect rect)
    {
        var c = UiKit.Box(w, parent, name, rect, Gold, rect.SizeDelta.X * 0.5f);
        var inner = UiKit.Box(w, c.Transform, name + " Face", UiRect.Stretch(5, 5, 5, 5), Color.Rgb(232, 160, 30), rect.SizeDelta.X * 0.5f - 5f);
        UiKit.Label(w, inner.Transform, name + " Mark", UiRect.Stretch(), "V", rect.SizeDelta.Y * 0.5f, Color.Rgb(255, 236, 170));
    }

    // The balance, top right, on every screen.
    static void BuildCoinBar(World w, Transform root, MainMenu m)
    {
        var bar = UiKit.Box(w, root, "Coin Bar", UiKit.At(1, 0, -24, 20, 250, 60), UiKit.Panel, 30f);
        CoinIcon(w, bar.Transform, "Coin Icon", UiKit.At(0, 0.5f, 8, 0, 46, 46));
        m.totlCoinTxt = UiKit.Label(w, bar.Transform, "Coins", UiKit.At(1, 0.5f, -22, 0, 180, 44), "0", 32, Gold, HorizontalAlign.Right);
    }

    /// <summary>
    /// The main panel's buttons whose handlers are bound in Build, because what they open is not
    /// built yet when the main panel is.
    /// </summary>
    internal readonly record struct MainActions(Button Play, Button Shop, Button Settings, Button Rate, Button Quit);

    /// <summary>
    /// The two reward offers and Share call MainMenu directly and are bound here; the five buttons
    /// returned in actions have no handler until Build adds one.
    /// </summary>
    static GameObject BuildMainPanel(World w, Transform root, MainMenu m, out MainActions actions)
    {
        var panel = UiKit.Group(w, root, "Main Panel", UiRect.Stretch());
        var p = panel.Transform;

        var title = UiKit.Label(w, p, "Title", UiKit.At(0, 0, 60, 60, 700, 110), "VORNHAL", 104, UiKit.Ink, HorizontalAlign.Left);
        title.ShadowOffset = new Vector2(4, 5);
        title.OutlineWidth = 3f;
        var tag = UiKit.Label(w, p, "Tagline", UiKit.At(0, 0, 66, 170, 700, 34), "Hold the beach. Every wave, every level.", 26, UiKit.Accent, HorizontalAlign.Left);
        tag.GameObject.AddComponent(new Typetext { letterPause = 0.02f });

        var play = UiKit.Button(w, p, "Play Button", UiKit.At(0, 0, 60, 250, 380, 96), "PLAY", UiKit.Good, null, 44f, 20f);
        var shop = UiKit.Button(w, p, "Shop Button", UiKit.At(0, 0, 60, 362, 380, 72), "GUN SHOP", Steel, null, 30f, 18f);

        // Reward offers, each with its countdown label over the caption's corner.
        var free = UiKit.Button(w, p, "Free Coins Button", UiKit.At(0, 0, 60, 452, 184, 86), "", Gold, m.onfreeCoins, 22f, 18f);
        UiKit.Label(w, free.Transform, "Free Coins Caption", UiKit.At(0.5f, 0, 0, 10, 180, 30), "FREE COINS", 22, Color.Rgb(70, 42, 0)).OutlineWidth = 0f;
        UiKit.Label(w, free.Transform, "Free Coins Amount", UiKit.At(0.5f, 0, 0, 40, 180, 34), "+50", 30, UiKit.Ink);
        m.intertext = UiKit.Label(w, free.Transform, "Free Coins Countdown", UiKit.At(1, 0, -8, 46, 66, 28), "", 20, UiKit.Ink, HorizontalAlign.Right);
        m.Freeoriginalbtngo = free.GameObject;
        // Locked offers grey out but stay solid, so their countdown and captions stay readable.
        free.DisabledColor = LockedTint;

        var video = UiKit.Button(w, p, "Video Button", UiKit.At(0, 0, 256, 452, 184, 86), "", Video, m.onvelnorewardedmm, 22f, 18f);
        UiKit.Label(w, video.Transform, "Video Caption", UiKit.At(0.5f, 0, 0, 10, 180, 30), "WATCH VIDEO", 22, UiKit.Ink);
        UiKit.Label(w, video.Transform, "Video Amount", UiKit.At(0.5f, 0, 0, 40, 180, 34), "+300", 30, Gold);
        m.videotext = UiKit.Label(w, video.Transform, "Video Countdown", UiKit.At(1, 0, -8, 46, 66, 28), "", 20, UiKit.Ink, HorizontalAlign.Right);
        video.DisabledColor = LockedTint;
        // A line under the offer while no video can be shown, so a greyed offer says why.
        var unavailable = UiKit.Box(w, video.Transform, "Video Unavailable", UiKit.At(0.5f, 0, 0, 92, 200, 26), new Color(0.12f, 0.09f, 0.2f, 0.88f), 8f);
        UiKit.Label(w, unavailable.Transform, "Video Unavailable Text", UiRect.Stretch(), MainMenu.NoVideoAvailable, 17, UiKit.Ink);
        unavailable.SetActive(false);
        m.videoUnavailable = unavailable;
        // Swells the button from 1 to 1.05 and back in 1.2 seconds. First and last keys are equal,
        // so the loop has no jump. It starts disabled and has to be enabled from outside this
        // method.
        var pulse = video.GameObject.AddComponent(new Animation { Clip = new AnimationClip("Pulse", WrapMode.Loop)
            .Scale("", (0f, Vector3.One), (0.6f, new Vector3(1.05f)), (1.2f, Vector3.One)) });
        pulse.Enabled = false;
        // The one button is handed over twice, as an object here and as its Button component in
        // the next line.
        m.Velnooriginalbtngo = video.GameObject;
        m.bts = video;

        // Small round buttons along the bottom.
        var settings = Round(w, p, "Settings Button", 0, "⚙", "SETTINGS");
        var share = Round(w, p, "Share Button", 1, "↗", "SHARE");
        share.Click += m.Share;
        var rate = Round(w, p, "Rate Button", 2, "★", "RATE");
        var quit = Round(w, p, "Quit Button", 3, "✕", "QUIT");

        UiKit.Label(w, p, "Version", UiKit.At(1, 1, -24, -18, 300, 24), "Esc or pad B: back  ·  F11: fullscreen", 16, new Color(1, 1, 1, 0.55f), HorizontalAlign.Right);
        actions = new MainActions(play, shop, settings, rate, quit);
        return panel;
    }

    /// <summary>A padlock drawn from boxes (shackle over body), centred in its parent, sized by <paramref name="scale"/> of 100 px.</summary>
    internal static void Padlock(World w, Transform parent, float scale)
    {
        // The parts below are placed by anchors, as fractions of this square, so they scale with
        // it; just the square's size and the corner radii need the scale. At 0.34 the square is 34
        // pixels wide.
        var icon = UiKit.Group(w, parent, "Padlock", UiKit.At(0.5f, 0.5f, 0, 0, 100 * scale, 100 * scale));
        icon.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        var t = icon.Transform;
        var metal = UiKit.Muted;
        UiKit.Box(w, t, "Shackle", new UiRect { AnchorMin = new(0.22f, 0.02f), AnchorMax = new(0.78f, 0.6f), Pivot = new(0.5f, 0.5f), SizeDelta = Vector2.Zero }, metal, 30f * scale);
        // A dark box over the metal one leaves an even rim of 0.12 of the icon at the sides and
        // the top: 0.34 - 0.22 and 0.14 - 0.02.
        UiKit.Box(w, t, "Shackle Hole", new UiRect { AnchorMin = new(0.34f, 0.14f), AnchorMax = new(0.66f, 0.6f), Pivot = new(0.5f, 0.5f), SizeDelta = Vector2.Zero }, new Color(0.05f, 0.05f, 0.06f, 1f), 18f * scale);
        // Starts at 0.42 while the shackle and its hole reach down to 0.6, so the body has to come
        // after them to cover their lower ends.
        UiKit.Box(w, t, "Body", new UiRect { AnchorMin = new(0.1f, 0.42f), AnchorMax = new(0.9f, 1f), Pivot = new(0.5f, 0.5f), SizeDelta = Vector2.Zero }, metal, 12f * scale);
        UiKit.Box(w, t, "Keyhole", new UiRect { AnchorMin = new(0.45f, 0.58f), AnchorMax = new(0.55f, 0.84f), Pivot = new(0.5f, 0.5f), SizeDelta = Vector2.Zero }, new Color(0.05f, 0.05f, 0.06f, 1f), 4f * scale);
    }

    /// <summary>
    /// Slots are 96 apart and buttons 76 wide, which leaves gaps of 20; slot 3 starts at 60 + 288 =
    /// 348. A radius of 38, half the width, makes the button round. The caption hangs below the
    /// button, in the room left by the 40 pixel offset from the screen's bottom.
    /// </summary>
    static Button Round(World w, Transform p, string name, int slot, string glyph, string caption)
    {
        var b = UiKit.Button(w, p, name, UiKit.At(0, 1, 60 + slot * 96, -40, 76, 76), glyph, UiKit.Panel, null, 34f, 38f);
        UiKit.Label(w, b.Transform, name + " Caption", UiKit.At(0.5f, 1, 0, 22, 110, 20), caption, 15, UiKit.Muted);
        return b;
    }

    /// <summary>
    /// The strip has to be created before anything else in the panel to be child 0; the title,
    /// progress bar and arrows are its siblings, so they stay in place when the strip moves.
    /// </summary>
    static GameObject BuildLevelPanel(World w, Transform root, MainMenu m)
    {
        var panel = UiKit.Box(w, root, "Level Panel", UiRect.Stretch(), new Color(0, 0, 0, 0.45f), 0f, blocksPointer: true);
        var p = panel.Transform;
        // Child 0: the strip with every page; each next page lies one page width to the right.
        var strip = UiKit.Group(w, p, "Level Strip", UiRect.Stretch());
        var buttons = new GameObject[LevelTable.LevelCount];
        for (int i = 0; i < buttons.Length; i++)
        {
            // Columns come from i % 5 without regard to the page, so a page must hold a multiple
            // of 5 levels for its first one to start at the left edge.
            int level = i + 1, page = i / MainMenu.LevelsPerPage, col = i % 5, row = (i % MainMenu.LevelsPerPage) / 5;
            // Column 2 is the centre, so the columns lie at -336, -168, 0, 168 and 336 from the
            // page's middle. Rows 0, 1 and 2 lie at -170, -30 and 110, larger values being lower
            // on the screen.
            float x = page * MainMenu.PageWidth + (col - 2) * 168f, y = -30f + (row - 1) * 140f;
            // The handler captures level, which is declared inside the loop, so each button keeps
            // its own number. Capturing i instead would give all of them the loop's final value.
            var b = UiKit.Button(w, strip.Transform, "Level " + level, UiKit.At(0.5f, 0.5f, x, y, 136, 118), "", Card, () => m.SelectLevel(level), 40f, 20f);
            b.GameObject.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
            UiKit.Label(w, b.Transform, "Number", UiKit.At(0.5f, 0, 0, 16, 130, 60), level.ToString(CultureInfo.InvariantCulture), 52, UiKit.Ink);
            // The lock dims the button and wears a padlock in its corner; the number stays readable.
            var lockIcon = UiKit.Box(w, b.Transform, "Lock", UiRect.Stretch(), new Color(0.02f, 0.02f, 0.03f, 0.45f), 20f);
            var badge = UiKit.Group(w, lockIcon.Transform, "Lock Badge", UiKit.At(1, 0, -6, 6, 34, 34));
            Padlock(w, badge.Transform, 0.34f);
            UiKit.Label(w, b.Transform, "Band", UiKit.At(0.5f, 1, 0, -10, 130, 24), BandName(level), 16, UiKit.Muted);
            buttons[i] = b.GameObject;
        }
        // Index 0 is level 1, so level n is found at n - 1.
        m.lvlBtns = buttons;

        UiKit.Label(w, p, "Levels Title", UiKit.At(0.5f, 0, 0, 34, 700, 64), "SELECT LEVEL", 56, UiKit.Ink);
        var bar = UiKit.Box(w, p, "Progress", UiKit.At(0.5f, 1, 0, -36, 560, 56), UiKit.Panel, 16f);
        UiKit.Label(w, bar.Transform, "Progress Label", UiKit.At(0, 0.5f, 16, 0, 140, 30), "PROGRESS", 18, UiKit.Muted, HorizontalAlign.Left);
        // The upper end is written out as 30, while the count beside the bar takes its total from
        // LevelTable.LevelCount; change them together.
        m.lvlSlider = UiKit.Bar(w, bar.Transform, "Progress Bar", UiKit.At(0, 0.5f, 130, 0, 320, 20), UiKit.Accent, 0, 30, 0, 8f);
        m.lvlSlider.WholeNumbers = true;
        var count = UiKit.Label(w, bar.Transform, "Progress Count", UiKit.At(1, 0.5f, -16, 0, 90, 30), "", 22, UiKit.Ink, HorizontalAlign.Right);
        bar.AddComponent(new ProgressCount { bar = m.lvlSlider, label = count });

        // The field names run against the sides: rightBtn is the arrow on the left edge, for the
        // previous page, and leftBtn the one on the right edge, for the next. The previous arrow
        // starts hidden because the strip starts on the first page.
        m.rightBtn = UiKit.Button(w, p, "Previous Page Button", UiKit.At(0, 0.5f, 30, -30, 80, 120), "‹", UiKit.Panel, m.Right, 64f, 18f).GameObject;
        m.leftBtn = UiKit.Button(w, p, "Next Page Button", UiKit.At(1, 0.5f, -30, -30, 80, 120), "›", UiKit.Panel, m.Left, 64f, 18f).GameObject;
        m.rightBtn.SetActive(false);
        UiKit.Button(w, p, "Levels Back Button", UiKit.At(0, 0, 30, 30, 150, 60), "‹ BACK", UiKit.Panel, null, 24f, 16f);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Any band other than 1 and 2 reads as DUSK, so a newly added band would show that name until
    /// it gets a case here.
    /// </summary>
    static string BandName(int level) => LevelTable.Band(level) switch { 1 => "DAY", 2 => "NIGHT", _ => "DUSK" };

    /// <summary>
    /// The panel is a plain group with no backdrop colour, so the turntable in the scene stays
    /// visible behind the shop's controls.
    /// </summary>
    static GameObject BuildShop(World w, Transform root, MainMenu m, GameObject gunDisplay)
    {
        var panel = UiKit.Group(w, root, "Shop Panel", UiRect.Stretch());
        var p = panel.Transform;
        UiKit.Label(w, p, "Shop Title", UiKit.At(0.5f, 0, 0, 30, 700, 64), "ARMORY", 56, UiKit.Ink);
        var info = UiKit.Box(w, p, "Gun Info", UiKit.At(0.5f, 1, 0, -150, 620, 84), UiKit.Panel, 18f);
        var name = UiKit.Label(w, info.Transform, "Gun Name", UiKit.At(0.5f, 0, 0, 8, 600, 40), "", 34, UiKit.Accent);
        var role = UiKit.Label(w, info.Transform, "Gun Role", UiKit.At(0.5f, 0, 0, 48, 600, 28), "", 20, UiKit.Muted);
        // The gun's figures, beside it, under the balance.
        var figures = UiKit.Box(w, p, "Gun Figures", UiKit.At(1, 0, -80, 100, 340, 170), UiKit.Panel, 16f);
        // Adds one row, a fixed label on the left and an empty value on the right, and returns the
        // value's text to be filled later. Rows are 38 apart from 14 down: row 3 starts at 128 and
        // ends at 158, inside the box's 170.
        Text Figure(int row, string key, string label)
        {
            float y = 14 + row * 38;
            UiKit.Label(w, figures.Transform, key + " Label", UiKit.At(0, 0, 16, y, 86, 30), label, 17, UiKit.Muted, HorizontalAlign.Left);
            return UiKit.Label(w, figures.Transform, key, UiKit.At(1, 0, -16, y, 220, 30), "", 22, UiKit.Ink, HorizontalAlign.Right);
        }
        panel.AddComponent(new GunInfoLabel
        {
            title = name, role = role,
            rounds = Figure(0, "Gun Rounds", "ROUNDS"),
            fireRate = Figure(1, "Gun Fire Rate", "FIRE RATE"),
            damage = Figure(2, "Gun Damage", "DAMAGE"),
            reload = Figure(3, "Gun Reload", "RELOAD"),
        });

        // Here the fields match the sides, unlike the level panel's arrows. The left one starts
        // hidden because the turntable starts on the first gun.
        m.leftbtngo = UiKit.Button(w, p, "Previous Gun Button", UiKit.At(0, 0.5f, 80, 0, 96, 140), "‹", UiKit.Panel, m.GLeft, 72f, 20f).GameObject;
        m.rightbtngo = UiKit.Button(w, p, "Next Gun Button", UiKit.At(1, 0.5f, -80, 0, 96, 140), "›", UiKit.Panel, m.GRight, 72f, 20f).GameObject;
        m.leftbtngo.SetActive(false);

        var priceTag = UiKit.Box(w, p, "Price Tag", UiKit.At(0.5f, 1, -150, -48, 220, 76), UiKit.Panel, 18f);
        CoinIcon(w, priceTag.Transform, "Price Coin", UiKit.At(0, 0.5f, 12, 0, 44, 44));
        m.gunPrice = UiKit.Label(w, priceTag.Transform, "Price", UiKit.At(1, 0.5f, -16, 0, 150, 44), "", 32, Gold, HorizontalAlign.Right);
        // The price tag and Buy button take up the same strip of screen as the play button, so the
        // shop starts with these two hidden and play showing.
        priceTag.SetActive(false);
        // Buying takes two steps: this opens the question, and the purchase is left to the Yes
        // button in BuildBuyConfirm.
        m.buyBtn = UiKit.Button(w, p, "Buy Button", UiKit.At(0.5f, 1, 110, -48, 240, 76), "BUY", Gold, m.AskToBuy, 34f, 18f).GameObject;
        m.buyBtn.SetActive(false);
        m.playBtn = UiKit.Button(w, p, "Shop Play Button", UiKit.At(0.5f, 1, 0, -48, 300, 76), "PLAY WITH IT", UiKit.Good, null, 30f, 18f).GameObject;
        UiKit.Button(w, p, "Shop Back Button", UiKit.At(0, 0, 30, 30, 150, 60), "‹ BACK", UiKit.Panel, null, 24f, 16f);
        panel.SetActive(false);
        return panel;
    }

    // The settings page shared with the paused level; the menu's switches and sensitivity slider are its own.
    static SettingsPage BuildSettings(World w, Transform root, MainMenu m)
    {
        var page = SettingsPanel.Build(w, root);
        m.soundOnBtn = page.soundOnBtn;
        m.soundOffBtn = page.soundOffBtn;
        m.musicOnBtn = page.musicOnBtn;
        m.musicOffBtn = page.musicOffBtn;
        // Has to be set before MenuScene finishes, since it writes the stored sensitivity into
        // this slider right after the canvas is built.
        m.slider = page.sensitivity;
        return page;
    }

    static GameObject BuildRating(World w, Transform root, out RatingBar bar)
    {
        var dialog = Overlay(w, root, "Rating Dialog");
        var cardGo = Centered(w, dialog.Transform, "Rating Card", 0, 620, 420, Card, 24f);
        var card = cardGo.Transform;
        UiKit.Label(w, card, "Rating Title", UiKit.At(0.5f, 0, 0, 24, 560, 56), "ENJOYING VORNHAL?", 42, UiKit.Ink);
        UiKit.Label(w, card, "Rating Subtitle", UiKit.At(0.5f, 0, 0, 82, 560, 30), "Tap a star to rate the game.", 22, UiKit.Muted);
        var thanks = UiKit.Label(w, card, "Rating Thanks", UiKit.At(0.5f, 0, 0, 240, 560, 30), "", 22, UiKit.Accent);

        bar = cardGo.AddComponent(new RatingBar { RatingBarpannel = dialog });
        var images = new Image?[5];
        for (int i = 0; i < 5; i++)
        {
            int index = i;
            // A lambda cannot capture an out parameter, so the click handler uses this local copy;
            // index likewise gives each star its own number from 0 to 4.
            var rb = bar;
            var b = UiKit.Button(w, card, "Star " + (i + 1), UiKit.At(0.5f, 0, (i - 2) * 96, 130, 84, 84), "", new Color(0, 0, 0, 0), () => rb.onStarCheck(index), 20f, 42f);
            // With the pivot at the top centre, x is the star's middle: -192, -96, 0, 96 and 192,
            // with 12 pixels between the 84 wide buttons.
            b.GameObject.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0f);
            UiKit.Label(w, b.Transform, "Empty", UiRect.Stretch(), "☆", 76, UiKit.Muted);
            var filled = UiKit.Group(w, b.Transform, "Filled", UiRect.Stretch());
            // Fully transparent and ignored by the pointer: the image serves just as an on/off
            // flag for the rating bar. FollowImage carries that flag over to the gold glyph, which
            // is what the player sees.
            var img = filled.AddComponent(new Image { Color = new Color(0, 0, 0, 0), RaycastTarget = false });
            UiKit.Label(w, filled.Transform, "Filled Star", UiRect.Stretch(), "★", 76, Gold);
            img.Enabled = false;
            filled.AddComponent(new FollowImage { image = img });
            images[i] = img;
        }
        bar.stars = images;
        bar.onRatingSet = new RatingEvent();
        // 0 clears the line, 1 to 3 asks for suggestions, and 4 or more points to the store page.
        bar.onRatingSet.AddListener(n => thanks.Value = n == 0 ? "" : n >= 4 ? "Thank you! Tell the world on the store page." : "Thanks. Tell us what to make better.");

        var rbar = bar;
        UiKit.Button(w, card, "Store Button", UiKit.At(0.5f, 1, -150, -30, 270, 60), "RATE ON STORE", UiKit.Good, rbar.OkFeedback, 22f, 16f);
        UiKit.Button(w, card, "Feedback Button", UiKit.At(0.5f, 1, 150, -30, 270, 60), "SEND FEEDBACK", Steel, rbar.sendMail, 22f, 16f);
        UiKit.Button(w, card, "Rating Close Button", UiKit.At(1, 0, -14, 14, 48, 48), "✕", UiKit.Panel, rbar.Cancel, 24f, 24f);
        return dialog;
    }

    static GameObject BuildNoCoins(World w, Transform root, MainMenu m, GameObject gunDisplay)
    {
        var panel = Overlay(w, root, "No Coins Panel");
        var card = Centered(w, panel.Transform, "No Coins Card", 0, 540, 390, Card, 24f).Transform;
        CoinIcon(w, card, "No Coins Icon", UiKit.At(0.5f, 0, -200, 34, 56, 56));
        UiKit.Label(w, card, "No Coins Title", UiKit.At(0.5f, 0, 20, 30, 440, 64), "NOT ENOUGH COINS", 38, UiKit.Danger);
        var gunLine = UiKit.Label(w, card, "No Coins Gun", UiKit.At(0.5f, 0, 0, 100, 500, 34), "", 26, UiKit.Ink);
        UiKit.Label(w, card, "No Coins Text", UiKit.At(0.5f, 0, 0, 140, 480, 56), "Clear levels, grab free coins\nor watch a video to earn more.", 20, UiKit.Muted);
        // Label and count side by side with a gap between their boxes, so the count never prints over the label.
        UiKit.Label(w, card, "No Coins Balance Label", UiKit.At(0.5f, 0, -120, 204, 220, 34), "YOU HAVE", 22, UiKit.Muted, HorizontalAlign.Right);
        m.totlCoinTxtS = UiKit.Label(w, card, "No Coins Balance", UiKit.At(0.5f, 0, 120, 204, 220, 34), "0", 28, Gold, HorizontalAlign.Left);
        var missing = UiKit.Label(w, card, "No Coins Missing", UiKit.At(0.5f, 0, 0, 240, 500, 32), "", 24, UiKit.Accent);
        panel.AddComponent(new NoCoinsText { gun = gunLine, missing = missing });
        // Closes this dialog alone, so the player is back in the shop. The button beside it gets
        // its handler in Build, because it must close the shop as well.
        UiKit.Button(w, card, "No Coins Ok Button", UiKit.At(0.5f, 1, -125, -30, 220, 60), "OK", Steel, () =>
        {
            panel.SetActive(false);
            gunDisplay.SetActive(true);
        }, 26f, 16f);
        UiKit.Button(w, card, "Free Coins Instead Button", UiKit.At(0.5f, 1, 125, -30, 220, 60), "GET COINS", Gold, null, 24f, 16f);
        return panel;
    }

    /// <summary>
    /// Both texts start empty and are handed to MainMenu, as are both answers. No runs the same
    /// method as the back key, so refusing works alike either way.
    /// </summary>
    static GameObject BuildBuyConfirm(World w, Transform root, MainMenu m)
    {
        var panel = Overlay(w, root, "Buy Confirm Panel");
        var card = Centered(w, panel.Transform, "Buy Confirm Card", 0, 600, 280, Card, 24f).Transform;
        CoinIcon(w, card, "Buy Confirm Coin", UiKit.At(0.5f, 0, 0, 20, 52, 52));
        m.buyConfirmText = UiKit.Label(w, card, "Buy Confirm Text", UiKit.At(0.5f, 0, 0, 84, 560, 50), "", 32, UiKit.Ink);
        m.buyConfirmDetail = UiKit.Label(w, card, "Buy Confirm Detail", UiKit.At(0.5f, 0, 0, 136, 560, 30), "", 20, UiKit.Muted);
        UiKit.Button(w, card, "Buy Yes Button", UiKit.At(0.5f, 1, -125, -30, 220, 60), "YES, BUY", Gold, m.ConfirmBuy, 24f, 16f);
        UiKit.Button(w, card, "Buy No Button", UiKit.At(0.5f, 1, 125, -30, 220, 60), "NO", Steel, m.CloseBuyQuestion, 26f, 16f);
        return panel;
    }

    static GameObject BuildQuit(World w, Transform root, MainMenu m)
    {
        var panel = Overlay(w, root, "Quit Panel");
        var card = Centered(w, panel.Transform, "Quit Card", 0, 520, 280, Card, 24f).Transform;
        UiKit.Label(w, card, "Quit Title", UiKit.At(0.5f, 0, 0, 34, 480, 60), "LEAVE THE BEACH?", 40, UiKit.Ink);
        UiKit.Label(w, card, "Quit Text", UiKit.At(0.5f, 0, 0, 100, 480, 30), "Your coins and levels are saved.", 22, UiKit.Muted);
        UiKit.Button(w, card, "Quit Yes Button", UiKit.At(0.5f, 1, -120, -30, 210, 60), "QUIT", UiKit.Danger, m.quit, 26f, 16f);
        // Hides the question and touches nothing else, the same as the back key's entry for this
        // panel.
        UiKit.Button(w, card, "Quit No Button", UiKit.At(0.5f, 1, 120, -30, 210, 60), "STAY", UiKit.Good, () => panel.SetActive(false), 26f, 16f);
        return panel;
    }

    // Coins that pop up along the balance bar; the clip's last key hides them again and its end switches it off.
    static void BuildCoinAnimation(World w, Transform root)
    {
        var go = UiKit.Group(w, root, "Coin Animation", UiKit.At(1, 0, -24, 86, 250, 60));
        var clip = new AnimationClip("Coins", WrapMode.Once);
        for (int i = 0; i < 5; i++)
        {
            string n = "Coin " + i;
            var r = UiKit.At(0, 0, 20 + i * 44, 0, 40, 40);
            CoinIcon(w, go.Transform, n, r);
            // Relies on CoinIcon adding exactly one direct child per call, so that child i is coin
            // i. At scale zero the coins are invisible before the clip first runs.
            go.Transform.GetChild(i).LocalScale = Vector3.Zero;
            float t0 = i * 0.08f;
            // Each coin waits at zero until its turn, overshoots to 1.3 and settles at 1; all
            // shrink together from 1.1 to 1.3 seconds. Coin 4 starts at 0.32, peaks at 0.47 and
            // settles at 0.62. The extra 0.001 keeps coin 0 from having two keys at time 0.
            clip.Scale(n, (0f, Vector3.Zero), (t0 + 0.001f, Vector3.Zero), (t0 + 0.15f, new Vector3(1.3f)), (t0 + 0.3f, Vector3.One),
                (1.1f, Vector3.One), (1.3f, Vector3.Zero));
        }
        // Fires at the time of the last key, when the coins are back at zero. The method is named
        // by text and belongs to the component added to this same object below; lengthening the
        // clip means moving this time too.
        clip.AddEvent(1.3f, nameof(coinsaditionnew.oncoinsanimationofff));
        var anim = go.AddComponent(new Animation { Clip = clip });
        // Disabled at the start, so the coins do not pop up as soon as the menu opens.
        anim.Enabled = false;
        go.AddComponent(new coinsaditionnew());
    }

    /// <summary>The one line that says why the player starts from nothing and why nothing will be kept.</summary>
    public const string NewerStoreNotice = "Saved data is from a newer version of Vornhal: it is kept as it is, and this run's progress is not saved.";

    /// <summary>
    /// Has no button and no back key entry, so the notice stays up while the player moves between
    /// screens.
    /// </summary>
    static void BuildStoreNotice(World w, Transform root)
    {
        // In the gap between the reward buttons and the round buttons, clear of every caption.
        var back = UiKit.Box(w, root, "Store Notice", UiKit.At(0.5f, 1f, 0, -124, 1180, 34), new Color(0.35f, 0.05f, 0.04f, 0.9f), 8f);
        back.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 1f);
        UiKit.Label(w, back.Transform, "Store Notice Text", UiRect.Stretch(), NewerStoreNotice, 20, UiKit.Ink);
    }

    /// <summary>
    /// Used for both loading panels; the name is put before the child names to tell the two apart.
    /// The backdrop covers the screen and blocks the pointer, so nothing behind it can be clicked
    /// while the panel is up.
    /// </summary>
    static GameObject BuildLoading(World w, Transform root, string name, string caption)
    {
        var panel = UiKit.Box(w, root, name, UiRect.Stretch(), new Color(0.03f, 0.04f, 0.05f, 0.96f), 0f, blocksPointer: true);
        UiKit.Label(w, panel.Transform, name + " Title", UiKit.At(0.5f, 0.5f, 0, -20, 800, 90), caption, 72, UiKit.Ink)
            .GameObject.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        UiKit.Label(w, panel.Transform, name + " Hint", UiKit.At(0.5f, 0.5f, 0, 60, 800, 40), "Loading the beach...", 26, UiKit.Muted)
            .GameObject.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>"n / 30" beside the progress bar.</summary>
    sealed class ProgressCount : Component
    {
        public Slider bar = null!;
        public Text label = null!;
        /// <summary>
        /// Lies below the bar's minimum of 0, so the first late update writes the text even when no
        /// level has been cleared.
        /// </summary>
        int shown = -1;

        /// <summary>
        /// Polls the bar, so whoever sets its value need not know about the label. The early return
        /// avoids building a new string in frames where the number has not changed.
        /// </summary>
        protected override void OnLateUpdate()
        {
            int v = (int)bar.Value;
            if (v == shown) return;
            shown = v;
            label.Value = v.ToString(CultureInfo.InvariantCulture) + " / " + LevelTable.LevelCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Shows the filled star's glyph exactly while its image is enabled.</summary>
    sealed class FollowImage : Component
    {
        public Image image = null!;
        Text? glyph;

        /// <summary>
        /// The glyph must already be a child by the time this runs; BuildRating creates it before
        /// adding this component.
        /// </summary>
        protected override void OnStart() => glyph = GetComponentInChildren<Text>();

        protected override void OnLateUpdate()
        {
            // Copying in late update lets a change made to the image during the same frame's
            // updates show at once. The null check covers an object with no text below it.
            if (glyph != null) glyph.Enabled = image.Enabled;
        }
    }
}
