/*
 * Creates the settings page's object tree once and stores the controls in the fields of one
 * SettingsPage, which holds the behaviour: buttons and sliders here only call into it. Build makes
 * the panel, the card and the tabs, lets BuildGeneral and BuildControls fill one group each, then
 * lays the key-capture overlay over the card and hides the panel. Positions are fixed numbers
 * within a card of 1000 by 600, so a change to one row or column has to be checked against its
 * neighbours. States, values and key names are not read here; the controls start with fixed texts.
 */
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Engine.Services;
using Vornhal.Game.Level;
using Vornhal.Game.Menu;

namespace Vornhal.Game.Scenes;

/// <summary>
/// Builds the settings page on a canvas: a shaded overlay ("Settings Panel") with one card, its general
/// tab (sound, aim, graphics) and its controls tab (every action's two key slots, what the pad does,
/// restore defaults). The page starts hidden; <see cref="SettingsPage.Open"/> shows it.
/// </summary>
public static class SettingsPanel
{
    static readonly Color Card = new(0.07f, 0.09f, 0.11f, 0.96f);
    /// <summary>
    /// The general tab uses rows 0 to 6. Row 6 starts at 96 + 6 × 60 = 456 and its 48-high button
    /// or label ends at 504, leaving 96 for the message and buttons at the foot of the card.
    /// </summary>
    const float RowStep = 60f, FirstRow = 96f;

    /// <summary>
    /// Each call builds a separate page under the given root. The caller needs the returned
    /// component to open it.
    /// </summary>
    public static SettingsPage Build(World w, Transform root)
    {
        var panel = UiKit.Box(w, root, "Settings Panel", UiRect.Stretch(), new Color(0, 0, 0, 0.6f), 0f, blocksPointer: true);
        // Added before any control exists, because the callbacks below capture it and the build
        // steps fill its fields.
        var page = panel.AddComponent(new SettingsPage());
        var cardGo = UiKit.Box(w, panel.Transform, "Settings Card", UiKit.At(0.5f, 0.5f, 0, 0, 1000, 600), Card, 24f, blocksPointer: true);
        // The anchor only picks the point in the middle of the screen; the pivot makes the card's
        // own centre sit on it.
        cardGo.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        var card = cardGo.Transform;
        UiKit.Label(w, card, "Settings Title", UiKit.At(0, 0, 36, 22, 400, 56), "SETTINGS", 44, UiKit.Ink, HorizontalAlign.Left);
        // ShowTab takes false for the general tab and true for the controls. The starting colours
        // mark the general tab as the chosen one.
        page.generalTab = UiKit.Button(w, card, "General Tab Button", UiKit.At(1, 0, -256, 26, 200, 50), "GENERAL", UiKit.Accent, () => page.ShowTab(false), 22f, 14f);
        page.controlsTab = UiKit.Button(w, card, "Controls Tab Button", UiKit.At(1, 0, -36, 26, 200, 50), "CONTROLS", UiKit.Panel, () => page.ShowTab(true), 22f, 14f);

        // Both groups stretch over the whole card and overlap, and neither is hidden here, so
        // which one shows is up to the page.
        page.generalGroup = UiKit.Group(w, card, "General Settings", UiRect.Stretch());
        BuildGeneral(w, page.generalGroup.Transform, page);
        page.controlsGroup = UiKit.Group(w, card, "Controls Settings", UiRect.Stretch());
        BuildControls(w, page.controlsGroup.Transform, page);

        // The message and the close button belong to the card, not to a group, so they stay in
        // place on both tabs.
        page.message = UiKit.Label(w, card, "Settings Message", UiKit.At(0.5f, 1, 0, -22, 420, 56), "", 18, UiKit.Good);
        UiKit.Button(w, card, "Settings Close Button", UiKit.At(1, 1, -36, -22, 220, 56), "DONE", UiKit.Accent, page.Back, 26f, 16f);

        // Created after the card's other children so that it lies over them, and it blocks the
        // pointer, so no other button can be pressed while a key is awaited.
        var listen = UiKit.Box(w, card, "Key Capture", UiRect.Stretch(), new Color(0.02f, 0.03f, 0.04f, 0.93f), 24f, blocksPointer: true);
        page.listenText = UiKit.Label(w, listen.Transform, "Key Capture Text", UiKit.At(0.5f, 0.5f, 0, -30, 900, 60), "", 38, UiKit.Accent);
        page.listenText.GameObject.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        UiKit.Label(w, listen.Transform, "Key Capture Hint", UiKit.At(0.5f, 0.5f, 0, 40, 900, 40), "Any key or mouse button  ·  Esc cancels  ·  Backspace empties the slot", 22, UiKit.Muted)
            .GameObject.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        page.listenOverlay = listen;
        listen.SetActive(false);

        panel.SetActive(false);
        return page;
    }

    /// <summary>
    /// Top edge of row i, shared by both columns so their rows line up: row 0 is at 96, row 3 at
    /// 276.
    /// </summary>
    static float Row(int i) => FirstRow + i * RowStep;

    /// <summary>
    /// Each slider gets its range and step before its handler is attached, so setting it up reports
    /// no change to the page.
    /// </summary>
    static void BuildGeneral(World w, Transform g, SettingsPage page)
    {
        // Left column: sound and aim.
        Label(w, g, "Sound Label", 0, 0, "SOUND");
        // The ON and OFF buttons occupy the same spot, and the page keeps both objects so it can
        // show one. The text tells the present state and a click asks for the opposite, hence ON
        // calls SetSound(false).
        page.soundOnBtn = UiKit.Button(w, g, "Sound On Button", UiKit.At(0, 0, 270, Row(0), 210, 48), "ON", UiKit.Good, () => page.SetSound(false), 22f, 24f).GameObject;
        page.soundOffBtn = UiKit.Button(w, g, "Sound Off Button", UiKit.At(0, 0, 270, Row(0), 210, 48), "OFF", UiKit.Steel, () => page.SetSound(true), 22f, 24f).GameObject;
        Label(w, g, "Music Label", 0, 1, "MUSIC");
        page.musicOnBtn = UiKit.Button(w, g, "Music On Button", UiKit.At(0, 0, 270, Row(1), 210, 48), "ON", UiKit.Good, () => page.SetMusic(false), 22f, 24f).GameObject;
        page.musicOffBtn = UiKit.Button(w, g, "Music Off Button", UiKit.At(0, 0, 270, Row(1), 210, 48), "OFF", UiKit.Steel, () => page.SetMusic(true), 22f, 24f).GameObject;

        page.masterVolume = SliderRow(w, g, "Master Volume", 0, 2, "MASTER VOLUME", 0, 100, out page.masterValue);
        page.masterVolume.WholeNumbers = true;
        // The slider is passed along with its value, so one OnVolume can serve all three volumes
        // and tell them apart.
        page.masterVolume.OnValueChanged += v => page.OnVolume(page.masterVolume, v);
        page.musicVolume = SliderRow(w, g, "Music Volume", 0, 3, "MUSIC VOLUME", 0, 100, out page.musicValue);
        page.musicVolume.WholeNumbers = true;
        page.musicVolume.OnValueChanged += v => page.OnVolume(page.musicVolume, v);
        page.effectsVolume = SliderRow(w, g, "Effects Volume", 0, 4, "EFFECTS VOLUME", 0, 100, out page.effectsValue);
        page.effectsVolume.WholeNumbers = true;
        page.effectsVolume.OnValueChanged += v => page.OnVolume(page.effectsVolume, v);
        // Not limited to whole numbers, unlike the volumes. The limits come from MenuScene, so a
        // change there moves the slider's ends too.
        page.sensitivity = SliderRow(w, g, "Sensitivity", 0, 5, "AIM SENSITIVITY", MenuScene.SensitivityMin, MenuScene.SensitivityMax, out page.sensitivityValue);
        page.sensitivity.OnValueChanged += page.OnSensitivity;
        page.scopedAim = SliderRow(w, g, "Scoped Aim", 0, 6, "SCOPED AIM", InputState.MinScopedAimRatio, InputState.MaxScopedAimRatio, out page.scopedAimValue);
        page.scopedAim.OnValueChanged += page.OnScopedAim;

        // Right column: aiming switches and graphics.
        page.invertY = SwitchRow(w, g, "Invert Y", 0, "INVERT Y", () => page.Toggle(nameof(DesktopSettings.InvertY)));
        // Toggle finds the setting by its name as text; nameof keeps that text in step when the
        // property is renamed.
        page.holdToScope = SwitchRow(w, g, "Hold To Scope", 1, "SCOPE", () => page.Toggle(nameof(DesktopSettings.HoldToScope)));
        page.fullscreen = SwitchRow(w, g, "Fullscreen", 2, "FULLSCREEN", () => page.Toggle(nameof(DesktopSettings.Fullscreen)));
        page.vsync = SwitchRow(w, g, "VSync", 3, "VSYNC", () => page.Toggle(nameof(DesktopSettings.VSync)));
        // Takes row 4 of the right column, between the switches in rows 3 and 5.
        page.renderScale = SliderRow(w, g, "Render Scale", 1, 4, "RENDER SCALE", DesktopSettings.MinRenderScale, DesktopSettings.MaxRenderScale, out page.renderScaleValue);
        page.renderScale.WholeNumbers = true;
        page.renderScale.OnValueChanged += page.OnRenderScale;
        page.showFps = SwitchRow(w, g, "Show FPS", 5, "FPS COUNTER", () => page.Toggle(nameof(DesktopSettings.ShowFps)));
    }

    /// <summary>
    /// Starts at 40 or 540 and is 220 wide, so it ends 2 units before the slider bar of its column.
    /// </summary>
    static void Label(World w, Transform g, string name, int column, int row, string text) =>
        UiKit.Label(w, g, name, UiKit.At(0, 0, 40 + column * 500, Row(row), 220, 48), text, 22, UiKit.Muted, HorizontalAlign.Left);

    /// <summary>
    /// Right column only: 770 is 500 plus the 270 used by the left column's buttons, and the right
    /// edge of 960 matches the sliders. It starts as OFF whatever the setting, so the page needs
    /// the returned button to show the real state.
    /// </summary>
    static Button SwitchRow(World w, Transform g, string name, int row, string label, Action onClick)
    {
        Label(w, g, name + " Label", 1, row, label);
        return UiKit.Button(w, g, name + " Button", UiKit.At(0, 0, 770, Row(row), 190, 48), "OFF", UiKit.Steel, onClick, 22f, 24f);
    }

    static Slider SliderRow(World w, Transform g, string name, int column, int row, string label, float min, float max, out Text value)
    {
        // The knob overhangs the bar's end by its radius: the value's label starts clear of it.
        float x = column * 500, right = column == 0 ? 480 : 960;
        Label(w, g, name + " Label", column, row, label);
        // In the left column the bar runs from 262 to 480 - 88 = 392. The knob's radius of 17
        // reaches 409, and the value starts at 414. In the right column the bar runs from 762 to
        // 872 and the value starts at 894. The offset of 12 centres the 24-high bar in its 48-high
        // row.
        var s = UiKit.Bar(w, g, name, UiKit.At(0, 0, x + 262, Row(row) + 12, right - 88 - (x + 262), 24), UiKit.Accent, min, max, min, 12f);
        // A corner radius of half the size makes the square a circle. It is anchored at the bar's
        // left end, where the minimum lies.
        var knob = UiKit.Box(w, s.Transform, name + " Knob", new UiRect { AnchorMin = new(0, 0.5f), AnchorMax = new(0, 0.5f), Pivot = new(0.5f, 0.5f), SizeDelta = new(34, 34) }, UiKit.Ink, 17f);
        s.Handle = knob.GetComponent<Image>();
        s.Interactable = true;
        value = UiKit.Label(w, g, name + " Value", UiKit.At(0, 0, right - 66, Row(row), 66, 48), "", 20, UiKit.Ink, HorizontalAlign.Right);
        return s;
    }

    static void BuildControls(World w, Transform g, SettingsPage page)
    {
        // The action list has a tighter spacing of its own and does not use Row: lines are 28 high
        // with a gap of 4.
        const float top = 84f, step = 32f;
        UiKit.Label(w, g, "Action Header", UiKit.At(0, 0, 40, top, 240, 30), "ACTION", 18, UiKit.Muted, HorizontalAlign.Left);
        UiKit.Label(w, g, "Key Header", UiKit.At(0, 0, 290, top, 210, 30), "KEY", 18, UiKit.Muted);
        UiKit.Label(w, g, "Second Key Header", UiKit.At(0, 0, 520, top, 210, 30), "SECOND KEY", 18, UiKit.Muted);
        UiKit.Label(w, g, "Pad Header", UiKit.At(0, 0, 750, top, 210, 30), "GAMEPAD", 18, UiKit.Muted);
        for (int i = 0; i < ControlActions.All.Length; i++)
        {
            var a = ControlActions.All[i];
            // The first action is at 84 + 30 = 114, the third at 178.
            float y = top + 30 + i * step;
            UiKit.Label(w, g, a.Name + " Action", UiKit.At(0, 0, 40, y, 240, 28), a.Label, 20, UiKit.Ink, HorizontalAlign.Left);
            for (int slot = 0; slot < ControlActions.Slots; slot++)
            {
                // The lambda needs its own copy: a for variable is shared by all passes, so every
                // button would otherwise send the final value of slot, one past the last valid
                // one.
                int s = slot;
                var b = UiKit.Button(w, g, "Bind " + a.Name + " " + (slot + 1), UiKit.At(0, 0, 290 + slot * 230, y, 210, 28), "—", UiKit.Steel, () => page.Listen(a.Name, s), 18f, 8f);
                // Lets the page rewrite the key text of an action's slot later. The slot is stored
                // from 0, though the button's name counts from 1. Entries are only added, so a
                // page must go through this method once.
                page.slots.Add((a.Name, slot, b.GetComponentInChildren<Text>()!));
            }
            // A plain label, since pad controls are shown here but cannot be rebound.
            UiKit.Label(w, g, a.Name + " Pad", UiKit.At(0, 0, 750, y, 210, 28), a.Pad, 18, UiKit.Muted);
        }
        // Follows the length of the list: ten actions would put the notes at 84 + 30 + 320 + 6 =
        // 440. The buttons at the foot do not move, so a longer list eventually runs into them.
        float last = top + 30 + ControlActions.All.Length * step + 6;
        UiKit.Label(w, g, "Pad Notes", UiKit.At(0, 0, 40, last, 920, 28),
            "GAMEPAD: RIGHT STICK AIMS  ·  A PRESSES  ·  B BACKS OUT  ·  ESC AND START PAUSE", 16, UiKit.Muted, HorizontalAlign.Left);
        // Part of the controls group, so it comes and goes with that tab; its offset and height
        // match the close button's, which keeps the two level.
        UiKit.Button(w, g, "Restore Defaults Button", UiKit.At(0, 1, 36, -22, 250, 56), "RESTORE DEFAULTS", UiKit.Steel, page.RestoreDefaults, 20f, 16f);
    }
}
