using System.Text;
using Vornhal.Engine;

namespace Vornhal.Game.Level;

/// <summary>The level's one line of controls, written from the player's own keys and again whenever they are rebound.</summary>
public class ControlsHint : Component
{
    public Text? label;
    int shown;

    protected override void OnUpdate()
    {
        if (label == null) return;
        var s = World.Settings.Current;
        int version = 17;
        foreach (var a in ControlActions.All)
            foreach (var k in ControlActions.KeysOf(s, a.Name)) version = version * 31 + (int)k;
        if (version == shown && label.Value.Length > 0) return;
        shown = version;
        label.Value = Describe(s);
    }

    /// <summary>The hint for these settings' keys, e.g. "Click to aim · Hold LEFT MOUSE to fire · F rapid fire ...".</summary>
    public static string Describe(Vornhal.Engine.Services.DesktopSettings s)
    {
        string First(string action)
        {
            var keys = ControlActions.KeysOf(s, action);
            return keys.Length > 0 ? ControlActions.KeyName(keys[0]) : "—";
        }
        string All(string action)
        {
            var keys = ControlActions.KeysOf(s, action);
            return keys.Length == 0 ? "—" : string.Join("/", keys.Select(ControlActions.KeyName));
        }
        var guns = new StringBuilder();
        foreach (var g in ControlActions.Guns) guns.Append(guns.Length > 0 ? " " : "").Append(First(g));
        return $"Click to aim  ·  Hold {First(ControlActions.Fire)} to fire  ·  {First(ControlActions.RapidFire)} rapid fire  ·  "
            + $"{First(ControlActions.Scope)} scope  ·  {guns}, {All(ControlActions.Swap)} guns  ·  {First(ControlActions.Reload)} reload  ·  Esc pause";
    }
}
