using System.Numerics;
using Raylib_cs;
using Vornhal.Engine;

namespace Vornhal.Desktop.Input;

/// <summary>
/// Feeds the engine's input from the keyboard, mouse and first gamepad before each frame. The cursor
/// is captured for aiming when the game wants it (<see cref="InputState.WantsCapture"/>) and the
/// player clicks into the view on no widget; while captured, mouse movement is the aiming axes and
/// the UI's pointer is the window's centre. Esc, the game no longer wanting it, or the window losing
/// the focus let it go; losing the focus also releases every key.
/// <para>Every press is reported to the engine as it happened, even one that goes down and up between
/// two frames: keys from raylib's queue of pressed keys, mouse buttons from the X server's raw events
/// (<see cref="RawMouseButtons"/>) where it has them, else from raylib's per-frame state. The same
/// presses are open to the other desktop parts for the frame (<see cref="LeftPresses"/>,
/// <see cref="KeyPresses"/>), so it runs first and nothing else reads raylib's per-frame presses.</para>
/// </summary>
public sealed class InputMapper : IDesktopPart
{
    static readonly (KeyboardKey from, Key to)[] Keys = BuildKeys();
    static readonly Dictionary<int, Key> KeyOf = BuildKeyOf();
    static readonly (MouseButton from, Key to)[] Mouse = [(MouseButton.Left, Key.MouseLeft), (MouseButton.Right, Key.MouseRight), (MouseButton.Middle, Key.MouseMiddle)];

    RawMouseButtons? raw;
    readonly int[] mousePresses = new int[RawMouseButtons.Buttons];
    readonly List<int> keyPresses = new();

    bool started;
    bool focused = true;
    bool swallowLeft;
    bool skipDelta;
    bool advertHeld;

    /// <summary>This frame's left-button presses where the window takes them (focused, pointer inside or captured), a cursor-capturing one included.</summary>
    public int LeftPresses { get; private set; }

    /// <summary>The window's pointer this frame, where <see cref="LeftPresses"/> landed.</summary>
    public Vector2 PressPointer { get; private set; }

    /// <summary>How often <paramref name="key"/> was pressed since the last frame (none when the window lost the focus).</summary>
    public int KeyPresses(KeyboardKey key)
    {
        int n = 0;
        for (int i = 0; i < keyPresses.Count; i++) if (keyPresses[i] == (int)key) n++;
        return n;
    }

    /// <summary>Stick deflection (0..1) below which the right stick does nothing.</summary>
    public float PadDeadZone { get; set; } = 0.15f;

    /// <summary>Aiming axis units per second at full right-stick deflection (8 turns a 15-degree-per-unit view 120 degrees a second).</summary>
    public float PadAxisPerSecond { get; set; } = 8f;

    /// <summary>Left-stick deflection at which it counts as a d-pad direction.</summary>
    public const float StickNavigation = 0.5f;

    /// <summary>Trigger travel (0..1) at which a trigger counts as held.</summary>
    public float TriggerThreshold { get; set; } = 0.5f;

    static Dictionary<int, Key> BuildKeyOf()
    {
        var map = new Dictionary<int, Key>();
        foreach (var (from, to) in Keys) map[(int)from] = to;
        return map;
    }

    static (KeyboardKey, Key)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++)
        {
            list.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
            list.Add((KeyboardKey.Kp0 + i, Key.Alpha0 + i));
        }
        list.Add((KeyboardKey.Space, Key.Space));
        list.Add((KeyboardKey.Enter, Key.Enter));
        list.Add((KeyboardKey.KpEnter, Key.Enter));
        list.Add((KeyboardKey.Escape, Key.Escape));
        list.Add((KeyboardKey.Tab, Key.Tab));
        list.Add((KeyboardKey.Backspace, Key.Backspace));
        list.Add((KeyboardKey.LeftShift, Key.LeftShift));
        list.Add((KeyboardKey.RightShift, Key.RightShift));
        list.Add((KeyboardKey.LeftControl, Key.LeftControl));
        list.Add((KeyboardKey.RightControl, Key.RightControl));
        list.Add((KeyboardKey.LeftAlt, Key.LeftAlt));
        list.Add((KeyboardKey.Up, Key.Up));
        list.Add((KeyboardKey.Down, Key.Down));
        list.Add((KeyboardKey.Left, Key.Left));
        list.Add((KeyboardKey.Right, Key.Right));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return list.ToArray();
    }

    public void BeforeFrame(World world)
    {
        var input = world.Input;
        if (!started)
        {
            // Esc belongs to the game (pause, back, let the cursor go), not to closing the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            started = true;
            focused = Raylib.IsWindowFocused();
            raw = RawMouseButtons.TryOpen(out string why);
            if (raw == null) world.Log.Warn("Mouse clicks shorter than a frame may be missed: " + why + ".");
        }

        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.SetScreenSize(screen);
        Vector2 mouse = Raylib.GetMousePosition();
        PressPointer = mouse;

        bool nowFocused = Raylib.IsWindowFocused();
        input.SetWindowFocused(nowFocused);
        // Raw presses are display-wide: they count while the window has the focus and the pointer is in it.
        bool inside = mouse.X >= 0f && mouse.Y >= 0f && mouse.X < screen.X && mouse.Y < screen.Y;
        ReadPresses(nowFocused && (inside || input.CursorCaptured));
        if (focused && !nowFocused)
        {
            Release(input);
            input.ReleaseAll();
            raw?.ReleaseAll();
            keyPresses.Clear();
            swallowLeft = false;
        }
        LeftPresses = mousePresses[0];
        focused = nowFocused;

        // A full-window advert belongs to the overlay: the game hears no keys, buttons or aim until
        // whatever was held on it (the Esc or click that closed it) is let go.
        if (world.Adverts.Board.IsShowing) advertHeld = true;
        if (advertHeld)
        {
            if (world.Adverts.Board.IsShowing || AnyHeld())
            {
                // The overlay reads this frame's presses (LeftPresses, KeyPresses); the game gets none.
                Release(input);
                input.ReleaseAll();
                input.SetPointer(mouse);
                return;
            }
            advertHeld = false;
        }

        FeedKeys(input);
        input.AddWheel(Raylib.GetMouseWheelMove());

        if (input.CursorCaptured && (!input.WantsCapture || !nowFocused || KeyPresses(KeyboardKey.Escape) > 0))
            Release(input);
        else if (!input.CursorCaptured && input.WantsCapture && nowFocused && mousePresses[0] > 0 && world.UI.HitTest(mouse) == null)
        {
            Raylib.DisableCursor();
            input.CursorCaptured = true;
            // The click that takes the cursor is not also a shot.
            mousePresses[0]--;
            swallowLeft = true;
            skipDelta = true;
        }

        for (int b = 0; b < Mouse.Length; b++)
        {
            bool down = MouseHeld(b);
            if (b == 0)
            {
                // Swallowed until that press is let go (by the raw events when there are any: raylib may
                // see the button go down a frame later); a further press in the same frame is a shot again.
                bool stillHeld = raw != null ? raw.Held(0) : down;
                if (swallowLeft && (!stillHeld || mousePresses[0] > 0)) swallowLeft = false;
                if (swallowLeft) down = false;
            }
            for (int n = 0; n < mousePresses[b]; n++) input.PressKey(Mouse[b].to);
            input.SetKey(Mouse[b].to, down);
        }

        if (input.CursorCaptured)
        {
            Vector2 d = Raylib.GetMouseDelta();
            if (skipDelta) { d = Vector2.Zero; skipDelta = false; }
            float k = input.AimAxisPerScreenPixel;
            if (d.X != 0f) input.AddAxis(InputState.MouseX, d.X * k);
            if (d.Y != 0f) input.AddAxis(InputState.MouseY, -d.Y * k * input.AimSignY);
            input.SetPointer(screen * 0.5f);
        }
        else input.SetPointer(mouse);

        FeedPad(input);
    }

    /// <summary>
    /// This frame's presses: the keys raylib queued (each reported to the engine, and kept for the other
    /// desktop parts and the Esc that lets the cursor go) and the mouse buttons' presses. With raw events, raylib's state only says how long a
    /// button is held, so a press is never counted from both.
    /// </summary>
    void ReadPresses(bool accept)
    {
        keyPresses.Clear();
        int code;
        while ((code = (int)Raylib.GetKeyPressed()) != 0) keyPresses.Add(code);
        if (raw != null)
        {
            raw.Drain(accept);
            for (int b = 0; b < mousePresses.Length; b++) mousePresses[b] = raw.Presses(b);
        }
        else
            for (int b = 0; b < mousePresses.Length; b++) mousePresses[b] = Raylib.IsMouseButtonPressed(Mouse[b].from) ? 1 : 0;
    }

    bool MouseHeld(int b) => Raylib.IsMouseButtonDown(Mouse[b].from) && (raw == null || raw.Held(b));

    static bool AnyHeld()
    {
        for (int i = 0; i < Keys.Length; i++) if (Raylib.IsKeyDown(Keys[i].from)) return true;
        if (Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Right)) return true;
        return Raylib.IsGamepadAvailable(0) &&
               (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown) || Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight));
    }

    void Release(InputState input)
    {
        if (!input.CursorCaptured) return;
        Raylib.EnableCursor();
        input.CursorCaptured = false;
    }

    void FeedKeys(InputState input)
    {
        for (int i = 0; i < keyPresses.Count; i++)
            if (KeyOf.TryGetValue(keyPresses[i], out var k)) input.PressKey(k);
        // Several device keys can share one engine key (digits and keypad): held if any is.
        for (int i = 0; i < Keys.Length; i++) input.SetKey(Keys[i].to, false);
        for (int i = 0; i < Keys.Length; i++)
            if (Raylib.IsKeyDown(Keys[i].from)) input.SetKey(Keys[i].to, true);
    }

    void FeedPad(InputState input)
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            for (var k = Key.PadSouth; k <= Key.PadRight; k++) input.SetKey(k, false);
            return;
        }
        input.SetKey(Key.PadSouth, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown));
        input.SetKey(Key.PadEast, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight));
        input.SetKey(Key.PadWest, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft));
        input.SetKey(Key.PadNorth, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceUp));
        input.SetKey(Key.PadLeftBumper, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftTrigger1));
        input.SetKey(Key.PadRightBumper, Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger1));
        // Triggers report -1 at rest and 1 fully pulled; some pads only send the button.
        input.SetKey(Key.PadLeftTrigger, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftTrigger2) ||
                                         (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f >= TriggerThreshold);
        input.SetKey(Key.PadRightTrigger, Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger2) ||
                                          (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f >= TriggerThreshold);
        input.SetKey(Key.PadStart, Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight));
        input.SetKey(Key.PadSelect, Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleLeft));
        // The d-pad, and the left stick pushed past half way along its stronger axis, move the focus.
        var left = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        bool horizontal = MathF.Abs(left.X) >= MathF.Abs(left.Y);
        input.SetKey(Key.PadUp, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp) || (!horizontal && left.Y <= -StickNavigation));
        input.SetKey(Key.PadDown, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown) || (!horizontal && left.Y >= StickNavigation));
        input.SetKey(Key.PadLeft, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft) || (horizontal && left.X <= -StickNavigation));
        input.SetKey(Key.PadRight, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight) || (horizontal && left.X >= StickNavigation));

        var stick = PadStick(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)), PadDeadZone);
        if (stick == Vector2.Zero) return;
        float dt = MathF.Min(Raylib.GetFrameTime(), 0.1f) * input.AimScale;
        input.AddAxis(InputState.MouseX, stick.X * PadAxisPerSecond * dt);
        input.AddAxis(InputState.MouseY, -stick.Y * PadAxisPerSecond * dt * input.AimSignY);
    }

    /// <summary>
    /// Radial dead zone, the rest rescaled to 0..1 and squared so small deflections aim finely.
    /// Stick y is down-positive as the pad reports it.
    /// </summary>
    public static Vector2 PadStick(Vector2 raw, float deadZone)
    {
        float m = raw.Length();
        if (m <= deadZone || m <= 0f) return Vector2.Zero;
        float t = MathF.Min(1f, (m - deadZone) / (1f - deadZone));
        return raw / m * (t * t);
    }

    public void AfterDraw(World world) { }

    public void Dispose()
    {
        raw?.Dispose();
        raw = null;
        if (started && Raylib.IsWindowReady() && Raylib.IsCursorHidden()) Raylib.EnableCursor();
    }
}
