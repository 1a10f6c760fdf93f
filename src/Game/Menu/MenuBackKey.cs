using Vornhal.Engine;

namespace Vornhal.Game.Menu;

/// <summary>
/// Esc (or the pad's east button) backs out of the topmost open panel; with none open it asks
/// before quitting.
/// </summary>
public class MenuBackKey : Component
{
    readonly List<(GameObject panel, Action close)> panels = new();

    /// <summary>Runs when Esc is pressed with no panel open (the quit question).</summary>
    public Action? onNothingOpen;

    /// <summary>Adds a panel that Esc closes; panels added later are asked first.</summary>
    public void Add(GameObject panel, Action close) => panels.Add((panel, close));

    /// <summary>The way back, on every panel of every scene: Esc, or the pad's east button.</summary>
    public static bool BackPressed(InputState input) => input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.PadEast);

    protected override void OnUpdate()
    {
        if (!BackPressed(World.Input)) return;
        for (int i = panels.Count - 1; i >= 0; i--)
        {
            if (!panels[i].panel.ActiveInHierarchy) continue;
            panels[i].close();
            return;
        }
        onNothingOpen?.Invoke();
    }
}
