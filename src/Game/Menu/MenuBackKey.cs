using Vornhal.Engine;

namespace Vornhal.Game.Menu;

/// <summary>
/// The scene's open panels, topmost last, each with its way back. Esc (or the pad's east button)
/// takes the way back of the topmost open panel only; with none open it runs
/// <see cref="onNothingOpen"/> (the menu's quit question, the level's pause). A panel joins by
/// registering itself with <see cref="Add"/>, wherever it is built (see <see cref="Of"/>).
/// </summary>
public class MenuBackKey : Component
{
    sealed class Entry
    {
        public GameObject panel = null!;
        public Action back = null!;
        /// <summary>When it was last seen opening; 0 while closed.</summary>
        public long openedAt;
    }

    readonly List<Entry> panels = new();
    long opened;

    /// <summary>Runs when Esc is pressed with no panel open.</summary>
    public Action? onNothingOpen;
    /// <summary>Whether the pad's east button with no panel open runs <see cref="onNothingOpen"/> too.</summary>
    public bool padEastWhenNothingOpen = true;

    /// <summary>The scene's back key, if it has one: where panels built elsewhere register.</summary>
    public static MenuBackKey? Of(World world) => world.FindFirst<MenuBackKey>();

    /// <summary>
    /// Adds a panel that Esc backs out of with <paramref name="back"/>. The one opened last is asked first;
    /// of panels opening together, the one added later. A destroyed panel leaves by itself.
    /// </summary>
    public void Add(GameObject panel, Action back) => panels.Add(new Entry { panel = panel, back = back });

    /// <summary>The open panel Esc would back out of now, or null.</summary>
    public GameObject? Topmost
    {
        get
        {
            Track();
            return Top()?.panel;
        }
    }

    protected override void OnUpdate()
    {
        Track();
        var input = World.Input;
        bool esc = input.GetKeyDown(Key.Escape), east = input.GetKeyDown(Key.PadEast);
        if (!esc && !east) return;
        var top = Top();
        if (top != null)
        {
            top.openedAt = 0;
            top.back();
        }
        else if (esc || padEastWhenNothingOpen) onNothingOpen?.Invoke();
    }

    // Notes the order in which panels open, so the last one opened is on top whatever its place in the list.
    void Track()
    {
        panels.RemoveAll(e => !GameObject.Alive(e.panel));
        bool any = false;
        foreach (var e in panels)
        {
            bool open = e.panel.ActiveInHierarchy;
            if (!open) e.openedAt = 0;
            else if (e.openedAt == 0) { e.openedAt = opened + 1; any = true; }
        }
        if (any) opened++;
    }

    Entry? Top()
    {
        Entry? top = null;
        foreach (var e in panels)
            if (e.openedAt > 0 && (top == null || e.openedAt >= top.openedAt)) top = e;
        return top;
    }
}
