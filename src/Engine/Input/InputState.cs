using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// The input layer: named axes ("Mouse X", "Mouse Y"), held keys and the pointer. Devices (the
/// desktop, or tests) feed it at any time; the frame takes a snapshot once, before the frame steps.
/// </summary>
public sealed class InputState
{
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    readonly bool[] pendingKeys = new bool[(int)Key.Count];
    readonly bool[] keys = new bool[(int)Key.Count];
    readonly bool[] previous = new bool[(int)Key.Count];
    readonly Dictionary<string, float> pendingAxes = new();
    readonly Dictionary<string, float> axes = new();
    readonly List<string> axisNames = new();
    Vector2 pendingPointer;
    Vector2 pendingScreen = new(1280, 720);
    float pendingWheel;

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

    public void SetKey(Key k, bool held) => pendingKeys[(int)k] = held;
    public void SetPointer(Vector2 position) => pendingPointer = position;
    public void SetScreenSize(Vector2 size) => pendingScreen = size;
    public void AddWheel(float steps) => pendingWheel += steps;

    /// <summary>Releases every key (focus lost).</summary>
    public void ReleaseAll() => Array.Clear(pendingKeys);

    internal void Latch()
    {
        Array.Copy(keys, previous, keys.Length);
        Array.Copy(pendingKeys, keys, keys.Length);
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
    }
}
