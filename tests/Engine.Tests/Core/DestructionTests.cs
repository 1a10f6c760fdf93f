/*
 * Covers the end and the start of an object's life: destruction that waits for the frame to finish
 * or for a delay, and spawning from a template. Probe components write their lifecycle events to a
 * shared journal as "label.event", and the tests read the order of calls from it. Destroy only
 * asks for the removal, so a test has to step the host before it looks at the result.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Core;

public class DestructionTests
{
    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_takes_the_children()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = host.World.Create("parent");
        var child = host.World.Create("child", parent.Transform);
        parent.AddComponent(new Probe { Journal = journal, Label = "parent" });
        child.AddComponent(new Probe { Journal = journal, Label = "child" });
        bool seenDuringFrame = false;
        host.World.Create("killer").AddComponent(new Probe
        {
            OnUpdateHook = self =>
            {
                // Waits for the second update so that the destruction is requested in the middle
                // of an ordinary frame, after the objects have already lived through one.
                if (self.Updates != 2) return;
                self.Destroy(parent);
                // Read right after the request: the parent must still be alive and the child still
                // findable for whatever else runs in this frame.
                seenDuringFrame = !parent.IsDestroyed && host.World.Find("child") != null;
            },
        });
        host.Step(2);
        Assert.True(seenDuringFrame);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(host.World.Find("child"));
        Assert.Contains("child.destroy", journal);
        // every disable comes before the first destroy
        Assert.True(journal.LastIndexOf("child.disable") < journal.IndexOf("parent.destroy"));
    }

    [Fact]
    public void A_delayed_destruction_runs_on_game_time()
    {
        using var host = new HeadlessHost();
        var go = host.World.Create("shell");
        // One second is 60 frames at normal speed: 30 run, then 300 frozen ones add nothing, then
        // 29 make 59. The last check goes to 61, leaving a frame for rounding in the summed time.
        host.World.Destroy(go, 1f);
        host.Step(30);
        host.World.Time.TimeScale = 0f;
        host.Step(300);
        Assert.False(go.IsDestroyed);
        host.World.Time.TimeScale = 1f;
        host.Step(29);
        Assert.False(go.IsDestroyed);
        host.Step(2);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_component_removes_only_it()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var go = host.World.Create("a");
        var p = go.AddComponent(new Probe { Journal = journal });
        host.World.Destroy(p);
        host.Step(1);
        Assert.Null(go.GetComponent<Probe>());
        Assert.False(go.IsDestroyed);
        // No label was given, so the probe writes under "p". Its destroy call must be the last
        // thing it records.
        Assert.Equal("p.destroy", journal[^1]);
    }

    [Fact]
    public void A_spawned_copy_is_named_after_its_template_and_placed()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var template = new Template("Bullet", w =>
        {
            var root = w.Create("Bullet");
            // The child is added after this probe, yet the hook must count it: creation callbacks
            // wait until the template's builder has put the whole object together.
            root.AddComponent(new Probe { Journal = journal, Label = "root", OnCreateHook = self => journal.Add($"sees child: {self.Transform.ChildCount}") });
            var tip = w.Create("Tip", root.Transform);
            tip.Transform.LocalPosition = new Vector3(0, 0, 1);
            return root;
        });
        var copy = host.World.Spawn(template, new Vector3(10, 2, 3), Quat.Euler(0, 90, 0));
        Assert.Equal("Bullet(Clone)", copy.Name);
        Assert.Contains("sees child: 1", journal);
        Assert.Equal(new Vector3(10, 2, 3), copy.Transform.Position);
        var tipWorld = copy.Transform.GetChild(0).Position;
        // A turn of 90 degrees about Y carries the tip's local +Z offset onto world +X: (10, 2, 3)
        // + (1, 0, 0) = (11, 2, 3).
        Assert.Equal(11f, tipWorld.X, 4);
        Assert.Equal(3f, tipWorld.Z, 4);
    }
}
