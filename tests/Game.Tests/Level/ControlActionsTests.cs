/*
 * Checks the key binding rules: the defaults, rebinding one slot of an action, and repairing
 * stored bindings. The tests need no level; they pass a fresh DesktopSettings to ControlActions
 * and read the outcome back through KeysOf. KeysOf gives an action's defaults where nothing is
 * stored, so an expected list may mix stored and default keys.
 */
using Vornhal.Engine;
using Vornhal.Engine.Services;
using Vornhal.Game.Level;

namespace Vornhal.Game.Tests.Level;

public class ControlActionsTests
{
    [Fact]
    public void Every_action_has_its_defaults_in_one_table_no_key_twice()
    {
        var keys = ControlActions.All.SelectMany(a => a.Defaults).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.All(keys, k => Assert.True(ControlActions.Bindable(k)));
        var s = new DesktopSettings();
        Assert.Equal([Key.Alpha1], ControlActions.KeysOf(s, "Gun1"));
        Assert.Equal([Key.Alpha5], ControlActions.KeysOf(s, "Gun5"));
        Assert.Equal([Key.R], ControlActions.KeysOf(s, "Reload"));
    }

    /// <summary>
    /// Scope starts with the right mouse button and Z. Putting Z in slot 0 moves it there and
    /// leaves one key, while Key.None clears a slot. Only slots 0 and 1 exist, so slot 2 is
    /// answered like an unknown action.
    /// </summary>
    [Theory]
    // action, slot, key, result, keys of the action after
    [InlineData("Scope", 1, Key.X, RebindResult.Bound, new[] { Key.MouseRight, Key.X })]
    [InlineData("Scope", 0, Key.Z, RebindResult.Bound, new[] { Key.Z })]
    [InlineData("Scope", 1, Key.Z, RebindResult.Unchanged, new[] { Key.MouseRight, Key.Z })]
    [InlineData("Scope", 1, Key.None, RebindResult.Bound, new[] { Key.MouseRight })]
    [InlineData("Scope", 0, Key.Q, RebindResult.TakenByOther, new[] { Key.MouseRight, Key.Z })]
    [InlineData("Scope", 0, Key.Escape, RebindResult.NotBindable, new[] { Key.MouseRight, Key.Z })]
    [InlineData("Scope", 0, Key.PadSouth, RebindResult.NotBindable, new[] { Key.MouseRight, Key.Z })]
    [InlineData("Scope", 2, Key.X, RebindResult.UnknownAction, new[] { Key.MouseRight, Key.Z })]
    [InlineData("Jump", 0, Key.X, RebindResult.UnknownAction, new Key[0])]
    public void Rebinding_binds_moves_or_refuses(string action, int slot, Key key, RebindResult expected, Key[] after)
    {
        var s = new DesktopSettings();
        Assert.Equal(expected, ControlActions.Rebind(s, action, slot, key, out var holder));
        Assert.Equal(after, ControlActions.KeysOf(s, action));
        // The holder is named only on a conflict; Q belongs to Swap by default.
        Assert.Equal(expected == RebindResult.TakenByOther ? "Swap" : null, holder);
    }

    [Fact]
    public void Stored_bindings_are_made_usable_the_first_listed_action_keeping_a_key_claimed_twice()
    {
        var s = new DesktopSettings();
        s.Bindings["Scope"] = [Key.Q, Key.Escape, Key.PadSouth];
        // R stays with Reload, the second Alpha1 is a repeat, and Alpha8 is beyond the two slots,
        // which leaves Alpha1 and Alpha9.
        s.Bindings["Gun1"] = [Key.R, Key.Alpha1, Key.Alpha1, Key.Alpha9, Key.Alpha8];
        s.Bindings["Jump"] = [Key.Space];
        s.Bindings["Fire"] = [(Key)9999];
        Assert.True(ControlActions.Sanitize(s));
        Assert.Equal([Key.Q], ControlActions.KeysOf(s, "Scope"));
        Assert.Equal([Key.E], ControlActions.KeysOf(s, "Swap"));
        Assert.Equal([Key.R], ControlActions.KeysOf(s, "Reload"));
        Assert.Equal([Key.Alpha1, Key.Alpha9], ControlActions.KeysOf(s, "Gun1"));
        // A stored list left with no usable key stays empty and does not return to the defaults.
        Assert.Empty(ControlActions.KeysOf(s, "Fire"));
        Assert.False(s.Bindings.ContainsKey("Jump"));
        // The result tells whether anything was changed, so a second pass over repaired settings
        // finds nothing to do.
        Assert.False(ControlActions.Sanitize(s));
    }
}
