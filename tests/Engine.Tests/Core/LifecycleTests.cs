/*
 * Pins down the order and number of lifecycle calls a component gets from being added, switched on
 * and off, and stepped. Probe components write their calls into a journal list that the test owns,
 * and the test compares the entries after driving the world with host.Step. Creation and enabling
 * can happen between steps, as a direct result of AddComponent or SetActive, while starting and
 * updating wait for a step.
 */
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Calls_come_created_enabled_started_then_frame_steps()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var go = host.World.Create("a");
        go.AddComponent(new Probe { Journal = journal });
        Assert.Equal(new[] { "p.create", "p.enable" }, journal);
        host.Step(2);
        Assert.Equal(new[] { "p.create", "p.enable", "p.start", "p.update", "p.update" }, journal);
    }

    [Fact]
    public void A_built_tree_creates_every_component_before_any_start()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        // Build holds creation back until its callback has returned the root, so components of one
        // tree can count on the others being there.
        host.World.Build(w =>
        {
            var root = w.Create("root");
            root.AddComponent(new Probe { Journal = journal, Label = "r" });
            Assert.Empty(journal); // nothing is created until the tree is complete
            var child = w.Create("child", root.Transform);
            child.AddComponent(new Probe { Journal = journal, Label = "c" });
            return root;
        });
        host.Step(1);
        int lastCreate = journal.FindLastIndex(s => s.EndsWith(".create"));
        int firstStart = journal.FindIndex(s => s.EndsWith(".start"));
        // Two components with one create and one enable each make four entries; a lost or doubled
        // call changes the count.
        Assert.Equal(4, journal.Count(s => s.EndsWith(".create") || s.EndsWith(".enable")));
        // Also fails when no start was logged, because FindIndex then gives -1.
        Assert.True(lastCreate < firstStart);
    }

    [Fact]
    public void Inactive_object_components_are_created_on_first_activation_only()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = host.World.Create("parent");
        // The parent is off before the child exists, so the child is inactive only through its
        // parent.
        parent.SetActive(false);
        var child = host.World.Create("child", parent.Transform);
        var probe = child.AddComponent(new Probe { Journal = journal });
        host.Step(3);
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        // Activation makes the held-back calls at once, before any further step.
        Assert.Equal(new[] { "p.create", "p.enable" }, journal);
        host.Step(1);
        Assert.Contains("p.start", journal);
        Assert.Equal(1, probe.Updates);

        parent.SetActive(false);
        host.Step(3);
        Assert.Equal(1, probe.Updates);
        Assert.Equal("p.disable", journal[^1]);
        parent.SetActive(true);
        host.Step(1);
        // Switching off and on again repeats neither create nor start.
        Assert.Equal(1, journal.Count(s => s == "p.create"));
        Assert.Equal(1, journal.Count(s => s == "p.start"));
        // One update from before the pause and one after it; the three steps in between add none.
        Assert.Equal(2, probe.Updates);
    }

    [Fact]
    public void A_disabled_component_gets_no_steps_and_starts_only_when_enabled()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var go = host.World.Create("a");
        var p = new Probe { Journal = journal };
        p.Enabled = false;
        go.AddComponent(p);
        host.Step(3);
        // Being disabled holds back enable and start but not create, which runs when the component
        // is added.
        Assert.Equal(new[] { "p.create" }, journal);
        p.Enabled = true;
        host.Step(1);
        Assert.Equal(new[] { "p.create", "p.enable", "p.start", "p.update" }, journal);
        p.Enabled = false;
        host.Step(2);
        Assert.Equal(1, p.Updates);
        Assert.Equal("p.disable", journal[^1]);
    }

    [Fact]
    public void A_component_added_during_a_frame_step_starts_next_frame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Probe? added = null;
        var go = host.World.Create("a");
        // The hook runs on each update of the first probe; the null check keeps it from adding
        // another probe each time.
        go.AddComponent(new Probe
        {
            Journal = journal,
            Label = "first",
            OnUpdateHook = self => { if (added == null) added = self.GameObject.AddComponent(new Probe { Journal = journal, Label = "second" }); },
        });
        host.Step(1);
        // The new probe is created inside the running step, but its start and first update wait
        // for the next one.
        Assert.Equal(0, added!.Updates);
        Assert.Contains("second.create", journal);
        Assert.DoesNotContain("second.start", journal);
        host.Step(1);
        Assert.Equal(1, added.Updates);
    }

    [Fact]
    public void Exceptions_in_a_step_are_logged_and_other_components_still_run()
    {
        using var host = new HeadlessHost();
        var go = host.World.Create("a");
        go.AddComponent(new Probe { OnUpdateHook = _ => throw new InvalidOperationException("boom") });
        var ok = go.AddComponent(new Probe());
        host.Step(2);
        Assert.Equal(2, ok.Updates);
        // One exception per step: the component that threw is stepped again in the next frame.
        Assert.Equal(2, host.World.ExceptionCount);
        Assert.Contains(host.Log.Lines, l => l.Contains("boom"));
    }
}
