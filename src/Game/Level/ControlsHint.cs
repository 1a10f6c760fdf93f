using System.Text;
using Vornhal.Engine;

namespace Vornhal.Game.Level;

/// <summary>The level's one line of controls, written from the player's own keys and again whenever they are rebound.</summary>
public class ControlsHint : Component
{
    public Text? label;
    Vornhal.Engine.Services.DesktopSettings? shownFor;
    int shownVersion;

    protected override void OnUpdate()
    {
        if (label == null) return;
        // Written again only when the keys may have changed: other settings, or a rebinding.
        var s = World.Settings.Current;
        if (ReferenceEquals(s, shownFor) && shownVersion == ControlActions.Version) return;
        shownFor = s;
        shownVersion = ControlActions.Version;
        label.Value = Describe(s);
    }

    /// <summary>The hint for these settings' keys, e.g. "Click to aim · LEFT MOUSE fire · F rapid ...".</summary>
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
        return $"Click to aim  ·  {First(ControlActions.Fire)} fire  ·  {First(ControlActions.RapidFire)} rapid  ·  "
            + $"{First(ControlActions.Scope)} scope  ·  {GunKeys(s)}, {All(ControlActions.Swap)} guns  ·  {First(ControlActions.Reload)} reload  ·  Esc pause";
    }

    // "1-5" while the guns keep their number keys, else each gun's first key.
    static string GunKeys(Vornhal.Engine.Services.DesktopSettings s)
    {
        var guns = ControlActions.Guns;
        bool inOrder = true;
        for (int i = 0; i < guns.Length && inOrder; i++)
        {
            var keys = ControlActions.KeysOf(s, guns[i]);
            inOrder = keys.Length > 0 && keys[0] == Key.Alpha1 + i;
        }
        if (inOrder && guns.Length > 1) return ControlActions.KeyName(Key.Alpha1) + "-" + ControlActions.KeyName(Key.Alpha1 + guns.Length - 1);
        var sb = new StringBuilder();
        foreach (var g in guns)
        {
            var keys = ControlActions.KeysOf(s, g);
            sb.Append(sb.Length > 0 ? " " : "").Append(keys.Length > 0 ? ControlActions.KeyName(keys[0]) : "—");
        }
        return sb.ToString();
    }
}
