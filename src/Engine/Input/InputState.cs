using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// The input layer: named axes ("Mouse X", "Mouse Y"), held keys and the pointer. Devices (the
/// desktop, or tests) feed it at any time; the frame takes a snapshot once, before the frame steps.
/// <para>A device reports what is held (<see cref="SetKey"/>) and, where it can, each press as it
/// happened (<see cref="PressKey"/>). A reported press is seen as held for at least one frame even if
/// the key was already let go by then, so a tap shorter than a frame is a press in one frame and a
/// release in the next; two taps in one frame are played out over the following frames (press,
/// release, press, release).</para>
/// </summary>
public sealed class InputState
{
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    readonly bool[] pendingKeys = new bool[(int)Key.Count];
    readonly bool[] keys = new bool[(int)Key.Count];
    readonly bool[] previous = new bool[(int)Key.Count];
    readonly byte[] queuedPresses = new byte[(int)Key.Count];
    readonly Dictionary<string, float> pendingAxes = new();
    readonly Dictionary<string, float> axes = new();
    readonly List<string> axisNames = new();
    Vector2 pendingPointer;
    Vector2 pendingScreen = new(1280, 720);
    float pendingWheel;
    bool pendingFocused = true;

    /// <summary>Axis value for this frame: the movement fed since the last frame (0 when none).</summary>
    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;

    public bool GetKey(Key k) => keys[(int)k];
    public bool GetKeyDown(Key k) => keys[(int)k] && !previous[(int)k];
    public bool GetKeyUp(Key k) => !keys[(int)k] && previous[(int)k];

    /// <summary>Pointer position in window pixels, as of this frame.</summary>
    public Vector2 Pointer { get; private set; }
    /// <summary>Wheel steps this frame (positive away from the player).</summary>
    public float Wheel { get; private set; }
    /// <summary>Size of the window's drawing area in pixels (1280 x 720 when headless).</summary>
    public Vector2 ScreenSize { get; private set; } = new(1280, 720);
    /// <summary>True while the desktop holds the cursor for aiming (mouse movement becomes the axes).</summary>
    public bool CursorCaptured { get; set; }

    /// <summary>
    /// Set by the game while the view may take the cursor: the desktop then captures it when the
    /// player clicks into the view (on no widget), and lets it go as soon as this is cleared.
    /// </summary>
    public bool WantsCapture { get; set; }

    /// <summary>
    /// Aiming scale: axis units per pixel of pointer drag or captured mouse movement in a 1280 x 720
    /// window; other windows count their pixels scaled by min(width / 1280, height / 720), as the HUD
    /// is. With the aiming view's 15 degrees per unit, 1/128 turns a drag over half the window's width
    /// by 75 degrees in any 16:9 or narrower window.
    /// </summary>
    public float AimAxisPerPixel { get; set; } = 1f / 128f;

    float lookSensitivity = 1f;

    /// <summary>
    /// The player's look sensitivity: a factor on the aiming axes made from pointer drags, captured
    /// mouse movement and the pad's stick (1 is the default feel). Anything not positive and finite reads as 1.
    /// </summary>
    public float LookSensitivity
    {
        get => lookSensitivity;
        set => lookSensitivity = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    /// <summary>Lowest and highest <see cref="ScopedAimRatio"/>.</summary>
    public const float MinScopedAimRatio = 0.1f, MaxScopedAimRatio = 6f;

    float aimZoom = 1f;
    float scopedAimRatio = 1f;

    /// <summary>
    /// The view's zoom as aiming should feel it: the field of view over the unzoomed one while a scope
    /// is up, 1 otherwise (set by the game). Below 1 the aiming axes from devices turn the view that
    /// much less, times <see cref="ScopedAimRatio"/>, so a drag moves the sight across as much of the
    /// zoomed picture as unzoomed. Anything not in (0, 1] reads as 1.
    /// </summary>
    public float AimZoom
    {
        get => aimZoom;
        set => aimZoom = float.IsFinite(value) && value > 0f && value <= 1f ? value : 1f;
    }

    /// <summary>
    /// The player's setting for aiming while zoomed: 1 turns in proportion to the field of view, 2 twice
    /// as fast, 6 with a 10-degree scope as fast as unzoomed. Clamped to
    /// [<see cref="MinScopedAimRatio"/>, <see cref="MaxScopedAimRatio"/>]; not finite reads as 1.
    /// </summary>
    public float ScopedAimRatio
    {
        get => scopedAimRatio;
        set => scopedAimRatio = ClampScopedAimRatio(value);
    }

    /// <summary>A scoped aiming ratio kept in [<see cref="MinScopedAimRatio"/>, <see cref="MaxScopedAimRatio"/>]; not finite reads as 1.</summary>
    public static float ClampScopedAimRatio(float ratio) =>
        float.IsFinite(ratio) ? Math.Clamp(ratio, MinScopedAimRatio, MaxScopedAimRatio) : 1f;

    /// <summary>The player's invert-Y setting: devices turn their up-down aiming the other way (the bot, feeding the axes itself, is not turned).</summary>
    public bool InvertY { get; set; }

    /// <summary>The sign devices put on their "Mouse Y" movement: -1 with <see cref="InvertY"/>, else 1.</summary>
    public float AimSignY => InvertY ? -1f : 1f;
    /// <summary>
    /// The player's choice for the scope: on, it is up only while its button is held; off (the default),
    /// each press raises or lowers it. Set by the settings; read by the game every frame.
    /// </summary>
    public bool HoldToScope { get; set; }

    /// <summary>The factor on every aiming axis a device makes: the look sensitivity, and the zoom while zoomed.</summary>
    public float AimScale => lookSensitivity * (aimZoom < 1f ? aimZoom * scopedAimRatio : 1f);

    /// <summary>Axis units per window pixel of movement at the current screen size, sensitivity and zoom (see <see cref="AimAxisPerPixel"/>).</summary>
    public float AimAxisPerScreenPixel
    {
        get
        {
            float scale = MathF.Min(ScreenSize.X / 1280f, ScreenSize.Y / 720f);
            return AimAxisPerPixel * AimScale / MathF.Max(scale, 1e-3f);
        }
    }

    /// <summary>Whether the window has the keyboard focus, as of this frame (always true headless).</summary>
    public bool WindowFocused { get; private set; } = true;

    /// <summary>True only in the frame in which the window lost the focus (keys have been released).</summary>
    public bool FocusLost { get; private set; }

    // Device side ---------------------------------------------------------------------------

    /// <summary>Adds movement to an axis for the coming frame.</summary>
    public void AddAxis(string name, float delta)
    {
        if (!pendingAxes.TryGetValue(name, out var v))
        {
            if (!axisNames.Contains(name)) axisNames.Add(name);
            v = 0f;
        }
        pendingAxes[name] = v + delta;
    }

    /// <summary>
    /// Most presses of one key kept waiting; a flood beyond this is dropped. Each waiting press takes two
    /// frames (down, then up), so at a few frames a second a quick hand can queue a dozen: the cap is well above.
    /// </summary>
    public const int MaxQueuedPresses = 32;

    /// <summary>Whether the device holds <paramref name="k"/> now. Alone, a change is seen at the next frame.</summary>
    public void SetKey(Key k, bool held) => pendingKeys[(int)k] = held;

    /// <summary>
    /// Reports one press of <paramref name="k"/> (a device's press edge), to be seen even if the key
    /// is up again before the frame. Report the held state with <see cref="SetKey"/> as well; a press
    /// reported together with the key held counts once.
    /// </summary>
    public void PressKey(Key k)
    {
        if (queuedPresses[(int)k] < MaxQueuedPresses) queuedPresses[(int)k]++;
    }
    public void SetPointer(Vector2 position) => pendingPointer = position;
    public void SetScreenSize(Vector2 size) => pendingScreen = size;
    public void AddWheel(float steps) => pendingWheel += steps;

    /// <summary>Reports whether the window has the focus; a loss shows as <see cref="FocusLost"/> in the next frame.</summary>
    public void SetWindowFocused(bool focused) => pendingFocused = focused;

    /// <summary>Releases every key and drops the presses not yet seen (focus lost).</summary>
    public void ReleaseAll()
    {
        Array.Clear(pendingKeys);
        Array.Clear(queuedPresses);
    }

    internal void Latch()
    {
        Array.Copy(keys, previous, keys.Length);
        for (int i = 0; i < keys.Length; i++)
        {
            if (queuedPresses[i] == 0) keys[i] = pendingKeys[i];
            // A waiting press needs the key up first: a held key is let go for this frame, pressed in the next.
            else if (keys[i]) keys[i] = false;
            else
            {
                keys[i] = true;
                queuedPresses[i]--;
            }
        }
        for (int i = 0; i < axisNames.Count; i++)
        {
            var n = axisNames[i];
            axes[n] = pendingAxes.TryGetValue(n, out var v) ? v : 0f;
            pendingAxes[n] = 0f;
        }
        Pointer = pendingPointer;
        ScreenSize = pendingScreen;
        Wheel = pendingWheel;
        pendingWheel = 0f;
        FocusLost = WindowFocused && !pendingFocused;
        WindowFocused = pendingFocused;
    }

    /// <summary>Adds to an axis of the frame already latched, for movement that the UI routing turns into aiming.</summary>
    internal void AddToLatchedAxis(string name, float delta)
    {
        if (!axisNames.Contains(name)) axisNames.Add(name);
        axes[name] = GetAxis(name) + delta;
    }
}
