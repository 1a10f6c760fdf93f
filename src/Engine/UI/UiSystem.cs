using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// Lays out the active canvases and routes the pointer to their widgets, once per frame just after
/// the input snapshot (so what a press does is seen by the same frame's components).
/// <para>Routing rules:</para>
/// <list type="bullet">
/// <item>The pointer goes to the topmost widget under it that takes the pointer (buttons, sliders,
/// images and labels with <c>RaycastTarget</c>): higher canvas sort order first, then later in the
/// tree (later siblings, children over parents). A hit on a widget inside a button or slider goes to
/// that button or slider.</item>
/// <item>A button or slider that is not interactable takes the press and does nothing with it; so does
/// a plain image. Nothing below them hears of it.</item>
/// <item>A press that starts on no widget aims: while it is held, pointer movement is added to the
/// axes "Mouse X" (right positive) and "Mouse Y" (up positive) of the same frame, scaled by
/// <see cref="InputState.AimAxisPerPixel"/>.</item>
/// <item>While the cursor is captured the pointer belongs to the view: no hover, no presses.</item>
/// </list>
/// <para>Pad navigation (while <see cref="Navigation"/> is on): the d-pad moves the focus to the nearest
/// usable button or slider in that direction, the south button clicks the focused button, left and right
/// move a focused slider. Only what a click could reach is focusable: shown, interactable, inside the
/// window and not covered at its centre (so an open panel keeps the focus to itself). The first pad
/// press shows the focus on the first such widget; it moves there again when the focused one goes away;
/// moving or pressing the mouse hides it.</para>
/// </summary>
public sealed class UiSystem : WorldSystem
{
    public override int Order => SystemOrder.UI;
    protected internal override void AfterInput(float realSeconds) => Route();

    readonly World world;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sorted = new();
    readonly List<Widget> drawList = new();
    int enableCounter;

    bool wasDown;
    Selectable? pressed;
    bool pressDelivered;
    Vector2 lastPointer;

    internal UiSystem(World world) { this.world = world; }

    /// <summary>Whether the pad moves a focus over the widgets (on by default; the game turns it off during play).</summary>
    public bool Navigation { get; set; } = true;

    /// <summary>The widget the pad's focus is on; null while no focus is shown.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>Seconds a held direction waits before it repeats, and between repeats (real time).</summary>
    public float RepeatDelay { get; set; } = 0.45f;
    public float RepeatInterval { get; set; } = 0.14f;

    static readonly Key[] NavKeys = { Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight };
    static readonly Vector2[] NavDirections = { new(0, -1), new(0, 1), new(-1, 0), new(1, 0) };
    int heldDirection = -1;
    float heldFor, nextRepeat;
    Vector2 lastNavPointer;
    bool navPointerKnown;

    /// <summary>Every widget of the last layout, in drawing order (back to front).</summary>
    public IReadOnlyList<Widget> DrawList => drawList;

    /// <summary>Enabled canvases on active objects, in drawing order as of the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => sorted;

    /// <summary>What the pointer is over (a button or slider, or the widget that stops the pointer), as of the last routing.</summary>
    public Widget? Hovered { get; private set; }

    /// <summary>The widget the held press started on; null when no press is held or it is aiming.</summary>
    public Widget? PressedWidget { get; private set; }

    /// <summary>A press that started on no widget is held: pointer movement turns the view.</summary>
    public bool Aiming { get; private set; }

    /// <summary>A routed press reached this button or slider (for diagnostics, after its own handlers).</summary>
    public event Action<Selectable>? Pressed;

    /// <summary>The press on this widget was let go; true when over it (a click, for a button).</summary>
    public event Action<Selectable, bool>? Released;

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.enableOrder = enableCounter++;
        canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    // Layout ----------------------------------------------------------------------------------

    /// <summary>Fits every active canvas to a window of <paramref name="screen"/> pixels and rebuilds <see cref="DrawList"/>.</summary>
    public void Layout(Vector2 screen)
    {
        drawList.Clear();
        sorted.Clear();
        for (int i = 0; i < canvases.Count; i++) sorted.Add(canvases[i]);
        // Insertion sort: stable, allocation-free, and the list is short and nearly always in order.
        for (int i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i];
            int j = i - 1;
            while (j >= 0 && Before(c, sorted[j])) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = c;
        }
        for (int i = 0; i < sorted.Count; i++)
        {
            var c = sorted[i];
            c.Fit(screen);
            var root = new Rect(Vector2.Zero, c.Size);
            Visit(c.GameObject, root, new Mapping(c.Origin, new Vector2(c.Scale)), null, c, true);
        }
    }

    static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.enableOrder < b.enableOrder);

    void Visit(GameObject go, Rect parent, Mapping parentMap, Selectable? handler, Canvas canvas, bool isRoot)
    {
        var comps = go.Components;
        UiRect? rect = null;
        Selectable? own = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is UiRect r) rect ??= r;
            else if (c is Selectable s) own ??= s;
        }
        // A canvas fills the window whatever rectangle its object has.
        Rect local = !isRoot && rect != null ? rect.Place(parent) : parent;
        Vector2 pivot = rect?.Pivot ?? new Vector2(0.5f, 0.5f);
        var ls = go.Transform.LocalScale;
        var map = isRoot ? parentMap : parentMap.ScaledAbout(local.PointAt(pivot), new Vector2(ls.X, ls.Y));
        Rect screen = map.Apply(local);
        if (rect != null) rect.ScreenRect = screen;
        if (own != null) handler = own;
        // A slider moves its fill and knob before they are placed.
        if (own is Slider slider) slider.ApplyVisuals();

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget w || !w.IsActiveAndEnabled) continue;
            w.screenRect = screen;
            w.pixelScale = map.Scale;
            w.canvas = canvas;
            w.handler = handler;
            drawList.Add(w);
        }

        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveInHierarchy || IsCanvas(child)) continue;
            Visit(child, local, map, handler, canvas, false);
        }
    }

    static bool IsCanvas(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas c && c.IsActiveAndEnabled) return true;
        return false;
    }

    // Pointer ---------------------------------------------------------------------------------

    /// <summary>
    /// What a press at window point <paramref name="screen"/> would reach, by the last layout: the
    /// button or slider owning the topmost widget there that takes the pointer, or that widget itself
    /// if none owns it; null over open view.
    /// </summary>
    public Widget? HitTest(Vector2 screen)
    {
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var w = drawList[i];
            if (w.TakesPointer && w.screenRect.Contains(screen)) return (Widget?)w.handler ?? w;
        }
        return null;
    }

    internal void Route()
    {
        var input = world.Input;
        Layout(input.ScreenSize);

        bool captured = input.CursorCaptured;
        Vector2 p = input.Pointer;
        // What covers the window (a full-window advert) takes the pointer: behind it a held press is let go, and nothing is hovered.
        bool blocked = world.WindowCovered;
        bool down = !blocked && input.GetKey(Key.MouseLeft);
        Widget? over = captured || blocked ? null : HitTest(p);
        Hovered = over;

        Selectable? pressNow = null, releaseNow = null;
        bool releaseOver = false;

        if (down && !wasDown)
        {
            if (captured) { }
            else if (over == null)
            {
                Aiming = true;
                lastPointer = p;
            }
            else
            {
                PressedWidget = over;
                pressed = over as Selectable;
                pressDelivered = pressed != null && pressed.Interactable;
                if (pressDelivered) pressNow = pressed;
            }
        }
        else if (down)
        {
            if (Aiming && !captured)
            {
                Vector2 d = p - lastPointer;
                lastPointer = p;
                if (d != Vector2.Zero)
                {
                    float k = input.AimAxisPerScreenPixel;
                    input.AddToLatchedAxis(InputState.MouseX, d.X * k);
                    input.AddToLatchedAxis(InputState.MouseY, -d.Y * k * input.AimSignY);
                }
            }
            else if (pressDelivered && pressed != null && pressed.IsActiveAndEnabled)
            {
                pressed.PointerDrag(p);
            }
        }
        else if (wasDown)
        {
            if (pressDelivered && pressed != null)
            {
                releaseNow = pressed;
                // Keys let go because the window lost the focus are no click.
                releaseOver = over == pressed && !input.FocusLost;
            }
            Aiming = false;
            PressedWidget = null;
            pressed = null;
            pressDelivered = false;
        }
        wasDown = down;

        UpdateStates(over);

        // Handlers may show, hide or destroy widgets; they run after the walk over the draw list.
        if (pressNow != null) { pressNow.PointerDown(p); Pressed?.Invoke(pressNow); }
        if (releaseNow != null) { releaseNow.PointerUp(releaseOver); Released?.Invoke(releaseNow, releaseOver); }

        Navigate(input, blocked);
    }

    // Pad navigation --------------------------------------------------------------------------

    void Navigate(InputState input, bool blocked)
    {
        bool pointerMoved = navPointerKnown && input.Pointer != lastNavPointer && !input.CursorCaptured;
        lastNavPointer = input.Pointer;
        navPointerKnown = true;
        if (!Navigation || blocked || input.CursorCaptured)
        {
            SetFocus(null);
            heldDirection = -1;
            return;
        }
        // The mouse takes over: the focus hides until the pad is used again.
        if (pointerMoved || input.GetKeyDown(Key.MouseLeft)) SetFocus(null);

        int dir = DirectionThisFrame(input);
        bool press = input.GetKeyDown(Key.PadSouth);

        if (Focused != null && !Focusable(Focused)) SetFocus(FirstFocusable());
        if (Focused == null)
        {
            // The first press only shows where the focus is.
            if (dir >= 0 || press) SetFocus(FirstFocusable());
            return;
        }

        if (dir >= 0)
        {
            if (Focused is Slider slider && dir >= 2) Step(slider, dir == 3 ? 1 : -1);
            else if (Nearest(Focused, NavDirections[dir]) is { } next) SetFocus(next);
        }
        if (press && Focused is Button b) b.PerformClick();
    }

    // A direction pressed this frame, or held long enough to repeat; -1 for none.
    int DirectionThisFrame(InputState input)
    {
        for (int i = 0; i < NavKeys.Length; i++)
        {
            if (!input.GetKeyDown(NavKeys[i])) continue;
            heldDirection = i;
            heldFor = 0f;
            nextRepeat = RepeatDelay;
            return i;
        }
        if (heldDirection < 0) return -1;
        if (!input.GetKey(NavKeys[heldDirection])) { heldDirection = -1; return -1; }
        heldFor += world.Time.UnscaledDeltaTime;
        if (heldFor < nextRepeat) return -1;
        nextRepeat += RepeatInterval;
        return heldDirection;
    }

    static void Step(Slider s, int sign)
    {
        float span = s.MaxValue - s.MinValue;
        float step = s.WholeNumbers ? MathF.Max(1f, MathF.Round(span / 20f)) : span / 20f;
        s.Value += sign * step;
    }

    /// <summary>Puts the pad's focus on <paramref name="s"/> (null hides it); one that cannot take it is ignored.</summary>
    public void Focus(Selectable? s)
    {
        if (s == null || Focusable(s)) SetFocus(s);
    }

    void SetFocus(Selectable? s)
    {
        if (Focused == s) return;
        Focused = s;
        UpdateStates(Hovered);
    }

    /// <summary>Whether the pad's focus can rest on <paramref name="s"/> as of the last layout.</summary>
    public bool Focusable(Selectable s)
    {
        if (!s.IsActiveAndEnabled || !s.Interactable || s.canvas == null) return false;
        var r = s.screenRect;
        if (r.Width <= 0f || r.Height <= 0f) return false;
        Vector2 c = r.Center, screen = world.Input.ScreenSize;
        if (c.X < 0f || c.Y < 0f || c.X >= screen.X || c.Y >= screen.Y) return false;
        return HitTest(c) == s;
    }

    Selectable? FirstFocusable()
    {
        for (int i = 0; i < drawList.Count; i++)
            if (drawList[i] is Selectable s && Focusable(s)) return s;
        return null;
    }

    // The focusable widget closest in the direction, favouring those in line with the focus.
    Selectable? Nearest(Selectable from, Vector2 dir)
    {
        Vector2 c = from.screenRect.Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < drawList.Count; i++)
        {
            if (drawList[i] is not Selectable s || s == from || !Focusable(s)) continue;
            Vector2 d = s.screenRect.Center - c;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0f ? d.Y : d.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    void UpdateStates(Widget? over)
    {
        for (int i = 0; i < drawList.Count; i++)
        {
            if (drawList[i] is not Selectable s) continue;
            SelectionState state;
            if (!s.Interactable) state = SelectionState.Disabled;
            else if (s == pressed && pressDelivered) state = over == s || s is Slider ? SelectionState.Pressed : SelectionState.Normal;
            else if ((s == over && pressed == null && !Aiming) || s == Focused) state = SelectionState.Hover;
            else state = SelectionState.Normal;
            s.ApplyState(state);
        }
    }

    // Maps a rectangle's local units to window pixels: screen = offset + scale * local.
    readonly struct Mapping
    {
        public readonly Vector2 Offset, Scale;
        public Mapping(Vector2 offset, Vector2 scale) { Offset = offset; Scale = scale; }

        public Mapping ScaledAbout(Vector2 pivot, Vector2 s) =>
            s == Vector2.One ? this : new Mapping(Offset + Scale * pivot * (Vector2.One - s), Scale * s);

        public Rect Apply(Rect r)
        {
            Vector2 a = Offset + Scale * r.Min, b = Offset + Scale * r.Max;
            Vector2 min = Vector2.Min(a, b);
            return new Rect(min, Vector2.Abs(b - a));
        }
    }
}
