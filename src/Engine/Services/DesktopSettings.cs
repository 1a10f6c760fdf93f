namespace Vornhal.Engine.Services;

/// <summary>
/// What the player sets for this machine rather than earns: volumes, aiming, graphics and the keys.
/// Kept apart from the preferences store; the desktop keeps it in a file of its own, tests in memory.
/// Every value is kept in range when set, so whatever reads it can use it as it is.
/// </summary>
public sealed class DesktopSettings
{
    public const int MinRenderScale = 50, MaxRenderScale = 100;

    float master = 1f, music = 1f, effects = 1f, scopedAimRatio = 1f;
    int renderScale = MaxRenderScale;

    /// <summary>Scales everything heard, 0..1, on top of the sound and music switches.</summary>
    public float MasterVolume { get => master; set => master = Unit(value, 1f); }
    /// <summary>Scales the music, 0..1.</summary>
    public float MusicVolume { get => music; set => music = Unit(value, 1f); }
    /// <summary>Scales every sound but the music, 0..1.</summary>
    public float EffectsVolume { get => effects; set => effects = Unit(value, 1f); }

    /// <summary>Moving the mouse (or stick) up looks down.</summary>
    public bool InvertY { get; set; }

    /// <summary>Aiming speed through a scope against its zoom (see <see cref="InputState.ScopedAimRatio"/>).</summary>
    public float ScopedAimRatio
    {
        get => scopedAimRatio;
        set => scopedAimRatio = InputState.ClampScopedAimRatio(value);
    }

    /// <summary>The scope is up only while its key is held, instead of each press toggling it.</summary>
    public bool HoldToScope { get; set; }

    /// <summary>The window covers the screen. The window's own file remembers it; this is the wish the page shows and sets.</summary>
    public bool Fullscreen { get; set; }
    public bool VSync { get; set; } = true;
    /// <summary>The 3D view is drawn at this percentage of the window's size, then stretched (50 to 100).</summary>
    public int RenderScale { get => renderScale; set => renderScale = Math.Clamp(value, MinRenderScale, MaxRenderScale); }
    /// <summary>A frames-per-second counter in the corner.</summary>
    public bool ShowFps { get; set; }

    /// <summary>
    /// Keys the player chose, by action name; an action not in here has its default keys. The game
    /// owns the list of actions and their defaults, and refuses a key that another action holds.
    /// </summary>
    public Dictionary<string, Key[]> Bindings { get; set; } = new();

    static float Unit(float v, float fallback) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;

    /// <summary>A copy sharing nothing with this one.</summary>
    public DesktopSettings Clone()
    {
        var c = (DesktopSettings)MemberwiseClone();
        c.Bindings = new Dictionary<string, Key[]>();
        foreach (var (k, v) in Bindings) c.Bindings[k] = (Key[])v.Clone();
        return c;
    }
}

/// <summary>Where the world's <see cref="DesktopSettings"/> live and are kept.</summary>
public interface IDesktopSettings
{
    /// <summary>The settings in use; change them in place, then <see cref="Save"/>.</summary>
    DesktopSettings Current { get; }

    /// <summary>Keeps the settings as they are now (a store that cannot write says so in the log).</summary>
    void Save();
}

/// <summary>Settings held in memory only (headless runs and tests); counts the saves asked for.</summary>
public sealed class MemoryDesktopSettings : IDesktopSettings
{
    public MemoryDesktopSettings(DesktopSettings? initial = null) => Current = initial ?? new DesktopSettings();

    public DesktopSettings Current { get; }
    public int Saves { get; private set; }
    /// <summary>A copy of the settings as of the last save, or null before one.</summary>
    public DesktopSettings? Saved { get; private set; }

    public void Save()
    {
        Saves++;
        Saved = Current.Clone();
    }
}
