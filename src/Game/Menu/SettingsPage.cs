using System.Globalization;
using Vornhal.Engine;
using Vornhal.Game.Level;
using Vornhal.Game.State;

namespace Vornhal.Game.Menu;

/// <summary>
/// The settings page, the same in the menu and over the paused level: the sound and music switches,
/// the volume sliders, aiming, graphics, and on its controls tab every action's keys. Values are read
/// from the store and the world's settings when it opens and written as they change; closing it keeps them.
/// <para>Back (<see cref="Back"/>) first ends a key capture, else closes the page; the scene's back key calls it.</para>
/// </summary>
public class SettingsPage : Component
{
    public GameObject generalGroup = null!, controlsGroup = null!, listenOverlay = null!;
    public Button generalTab = null!, controlsTab = null!;
    public Text listenText = null!, message = null!;
    public GameObject soundOnBtn = null!, soundOffBtn = null!, musicOnBtn = null!, musicOffBtn = null!;
    public Slider sensitivity = null!, masterVolume = null!, musicVolume = null!, effectsVolume = null!, scopedAim = null!, renderScale = null!;
    public Text masterValue = null!, musicValue = null!, effectsValue = null!, sensitivityValue = null!, scopedAimValue = null!, renderScaleValue = null!;
    public Button invertY = null!, holdToScope = null!, fullscreen = null!, vsync = null!, showFps = null!;
    /// <summary>Every key slot's button: action, slot, caption.</summary>
    public List<(string action, int slot, Text caption)> slots = new();
    /// <summary>Runs after a sound or music switch or a volume slider changed (the level applies them to its sources).</summary>
    public Action? soundChanged;
    /// <summary>Runs when the page closes (the pause panel comes back).</summary>
    public Action? closed;

    /// <summary>The action whose key is being captured, or null.</summary>
    public string? Listening { get; private set; }
    int listenSlot;
    int lastBack = -1;
    readonly Dictionary<Text, float> shownNumber = new();

    /// <summary>Shows the page on its first tab, with every control as stored now.</summary>
    public void Open()
    {
        GameObject.SetActive(true);
        Listening = null;
        listenOverlay.SetActive(false);
        message.Value = "";
        ShowTab(controls: false);
        var s = World.Settings.Current;
        var prefs = World.Prefs;
        sensitivity.SetValueWithoutNotify(prefs.HasKey(PrefKeys.Sensitivity) ? prefs.GetFloat(PrefKeys.Sensitivity) : SavedState.DefaultSensitivity);
        masterVolume.SetValueWithoutNotify(s.MasterVolume * 100f);
        musicVolume.SetValueWithoutNotify(s.MusicVolume * 100f);
        effectsVolume.SetValueWithoutNotify(s.EffectsVolume * 100f);
        scopedAim.SetValueWithoutNotify(s.ScopedAimRatio);
        renderScale.SetValueWithoutNotify(s.RenderScale);
        Refresh();
    }

    /// <summary>Back out one step: a key capture ends, else the page closes. Once a frame, however many callers ask.</summary>
    public void Back()
    {
        if (lastBack == Time.FrameCount) return;
        lastBack = Time.FrameCount;
        if (Listening != null) StopListening("");
        else Close();
    }

    public void Close()
    {
        if (!GameObject.ActiveSelf) return;
        Listening = null;
        World.Settings.Save();
        World.Prefs.Flush();
        GameObject.SetActive(false);
        closed?.Invoke();
    }

    public void ShowTab(bool controls)
    {
        generalGroup.SetActive(!controls);
        controlsGroup.SetActive(controls);
        generalTab.TargetImage!.Color = controls ? Scenes.UiKit.Panel : Scenes.UiKit.Accent;
        controlsTab.TargetImage!.Color = controls ? Scenes.UiKit.Accent : Scenes.UiKit.Panel;
        if (!controls) message.Value = "";
    }

    // Switches -----------------------------------------------------------------------------------

    public void SetSound(bool on) => StoreSwitch(PrefKeys.SoundOn, on);
    public void SetMusic(bool on) => StoreSwitch(PrefKeys.MusicOn, on);

    void StoreSwitch(string key, bool on)
    {
        World.Prefs.SetString(key, on ? PrefKeys.True : PrefKeys.False);
        World.Prefs.Flush();
        soundChanged?.Invoke();
        Refresh();
    }

    public void Toggle(string which)
    {
        var s = World.Settings.Current;
        switch (which)
        {
            case nameof(s.InvertY): s.InvertY = !s.InvertY; break;
            case nameof(s.HoldToScope): s.HoldToScope = !s.HoldToScope; break;
            case nameof(s.Fullscreen): s.Fullscreen = !s.Fullscreen; break;
            case nameof(s.VSync): s.VSync = !s.VSync; break;
            case nameof(s.ShowFps): s.ShowFps = !s.ShowFps; break;
        }
        // The input layer keeps its own copy of the aim switches: it takes each change at once.
        PlayerSettings.ApplyAim(World);
        World.Settings.Save();
        Refresh();
    }

    // Sliders (bound by the builder) ---------------------------------------------------------------

    public void OnSensitivity(float v)
    {
        World.Prefs.SetFloat(PrefKeys.Sensitivity, v);
        SavedState.ApplySensitivity(World);
    }

    public void OnVolume(Slider which, float percent)
    {
        var s = World.Settings.Current;
        float v = percent / 100f;
        if (which == masterVolume) s.MasterVolume = v;
        else if (which == musicVolume) s.MusicVolume = v;
        else s.EffectsVolume = v;
        PlayerSettings.ApplyVolumes(World, SavedState.IsOn(World.Prefs, PrefKeys.SoundOn));
        soundChanged?.Invoke();
    }

    public void OnScopedAim(float v)
    {
        World.Settings.Current.ScopedAimRatio = v;
        PlayerSettings.ApplyAim(World);
    }

    public void OnRenderScale(float v) => World.Settings.Current.RenderScale = (int)MathF.Round(v);

    // Keys ----------------------------------------------------------------------------------------

    /// <summary>Waits for the next key or mouse button for <paramref name="action"/>'s slot (Esc cancels, Backspace empties it).</summary>
    public void Listen(string action, int slot)
    {
        Listening = action;
        listenSlot = slot;
        listenText.Value = "PRESS A KEY FOR " + (ControlActions.Find(action)?.Label ?? action);
        listenOverlay.SetActive(true);
    }

    public void RestoreDefaults()
    {
        ControlActions.RestoreDefaults(World.Settings.Current);
        World.Settings.Save();
        Say("EVERY ACTION IS ON ITS DEFAULT KEYS", Scenes.UiKit.Good);
        Refresh();
    }

    /// <summary>Binds <paramref name="key"/> to the slot being captured, as a key press would; refused with a message when another action has it.</summary>
    public RebindResult Assign(Key key)
    {
        if (Listening == null) return RebindResult.UnknownAction;
        string action = Listening;
        var result = ControlActions.Rebind(World.Settings.Current, action, listenSlot, key, out var holder);
        string label = ControlActions.Find(action)?.Label ?? action;
        switch (result)
        {
            case RebindResult.TakenByOther:
                StopListening(ControlActions.KeyName(key) + " IS ALREADY ON " + (ControlActions.Find(holder!)?.Label ?? holder));
                message.Color = Scenes.UiKit.Danger;
                break;
            case RebindResult.NotBindable:
                StopListening(ControlActions.KeyName(key) + " CANNOT BE BOUND");
                message.Color = Scenes.UiKit.Danger;
                break;
            default:
                World.Settings.Save();
                StopListening(label + ": " + (key == Key.None ? "SLOT CLEARED" : ControlActions.KeyName(key)));
                message.Color = Scenes.UiKit.Good;
                break;
        }
        Refresh();
        return result;
    }

    void StopListening(string text)
    {
        Listening = null;
        listenOverlay.SetActive(false);
        message.Value = text;
    }

    void Say(string text, Color color)
    {
        message.Value = text;
        message.Color = color;
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (Listening != null)
        {
            for (var k = Key.A; k <= Key.MouseMiddle; k++)
            {
                if (k == Key.Escape || !input.GetKeyDown(k)) continue;
                Assign(k == Key.Backspace ? Key.None : k);
                break;
            }
        }
        Refresh();
    }

    // What shows -----------------------------------------------------------------------------------

    void Refresh()
    {
        var s = World.Settings.Current;
        var prefs = World.Prefs;
        bool sound = SavedState.IsOn(prefs, PrefKeys.SoundOn), music = SavedState.IsOn(prefs, PrefKeys.MusicOn);
        soundOnBtn.SetActive(sound);
        soundOffBtn.SetActive(!sound);
        musicOnBtn.SetActive(music);
        musicOffBtn.SetActive(!music);

        ShowSwitch(invertY, s.InvertY, "ON", "OFF");
        ShowSwitch(holdToScope, s.HoldToScope, "HOLD", "TOGGLE");
        ShowSwitch(fullscreen, s.Fullscreen, "ON", "OFF");
        ShowSwitch(vsync, s.VSync, "ON", "OFF");
        ShowSwitch(showFps, s.ShowFps, "ON", "OFF");

        ShowNumber(masterValue, MathF.Round(masterVolume.Value), "0' %'");
        ShowNumber(musicValue, MathF.Round(musicVolume.Value), "0' %'");
        ShowNumber(effectsValue, MathF.Round(effectsVolume.Value), "0' %'");
        ShowNumber(renderScaleValue, MathF.Round(renderScale.Value), "0' %'");
        ShowNumber(sensitivityValue, MathF.Round(sensitivity.Value * 10f) / 10f, "0.0");
        ShowNumber(scopedAimValue, MathF.Round(scopedAim.Value * 10f) / 10f, "0.0'x'");

        foreach (var (action, slot, caption) in slots)
        {
            var keys = ControlActions.KeysOf(s, action);
            var k = slot < keys.Length ? keys[slot] : Key.None;
            ShowNumber(caption, (float)k, null);
        }
    }

    void ShowSwitch(Button b, bool on, string onText, string offText)
    {
        b.TargetImage!.Color = on ? Scenes.UiKit.Good : Scenes.UiKit.Steel;
        var t = b.GetComponentInChildren<Text>();
        if (t == null || (shownNumber.TryGetValue(t, out var old) && old == (on ? 1f : 0f))) return;
        shownNumber[t] = on ? 1f : 0f;
        t.Value = on ? onText : offText;
    }

    // Texts are made again only when what they show changes, so an open page makes no garbage each frame.
    // A null format shows the number as a key's name.
    void ShowNumber(Text t, float value, string? format)
    {
        if (shownNumber.TryGetValue(t, out var old) && old == value) return;
        shownNumber[t] = value;
        t.Value = format == null ? ControlActions.KeyName((Key)(int)value) : value.ToString(format, CultureInfo.InvariantCulture);
    }
}
