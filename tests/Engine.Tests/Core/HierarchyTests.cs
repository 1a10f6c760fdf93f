/*
 * Checks parenting, world poses, lookup by name, tag or component, and the effect of switching
 * objects off in a tree of game objects. A test makes its own HeadlessHost, builds a tree with
 * World.Create, whose second argument is the parent transform, then changes the tree and reads it
 * back. No test here steps a frame, so each result has to hold directly after the change that
 * causes it.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Core;

public class HierarchyTests
{
    /// <summary>
    /// Compares by distance, so eps bounds the error of the three axes together. A NaN makes the
    /// comparison false and fails the assertion.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Children_keep_the_order_they_were_added_in()
    {
        using var host = new HeadlessHost();
        var root = host.World.Create("root");
        for (int i = 0; i < 8; i++) host.World.Create($"c{i}", root.Transform);
        Assert.Equal(8, root.Transform.ChildCount);
        Assert.Equal("c6", root.Child(6).Name);
        // Moving c2 to index 0 pushes c0 and c1 up one place and leaves c3 onwards where they
        // were.
        root.Child(2).Transform.SetSiblingIndex(0);
        Assert.Equal(new[] { "c2", "c0", "c1", "c3" }, Enumerable.Range(0, 4).Select(i => root.Child(i).Name));
        Assert.Equal("c3", root.Transform.Find("c3")!.GameObject.Name);
    }

    [Fact]
    public void Detaching_keeps_the_world_pose()
    {
        using var host = new HeadlessHost();
        var parent = host.World.Create("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = Quat.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = host.World.Create("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The local offset (0, 0, 1) is doubled by the parent's scale, turned onto +X by the 90
        // degrees about Y and added to (5, 0, 0).
        Near(new Vector3(7, 0, 0), child.Transform.Position);
        var rot = child.Transform.Rotation;
        child.Transform.Detach();
        Assert.Null(child.Transform.Parent);
        Near(new Vector3(7, 0, 0), child.Transform.Position);
        Assert.True(Quat.Angle(rot, child.Transform.Rotation) < 0.01f);
        // The local scale has to take over the parent's factor of 2, or the child would change
        // size on detaching.
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
        // moving the old parent no longer moves it
        parent.Transform.Position = Vector3.Zero;
        Near(new Vector3(7, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void World_position_follows_parents_after_any_change()
    {
        using var host = new HeadlessHost();
        var a = host.World.Create("a");
        var b = host.World.Create("b", a.Transform);
        var c = host.World.Create("c", b.Transform);
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Reads the position before the parents change, so a result remembered from here would
        // fail the next checks.
        _ = c.Transform.Position;
        b.Transform.LocalPosition = new Vector3(0, 3, 0);
        Near(new Vector3(1, 3, 0), c.Transform.Position);
        a.Transform.Rotation = Quat.Euler(0, 0, 90);
        // Seen from a, c sits at (1, 3, 0); a quarter turn about Z takes (x, y) to (-y, x), hence
        // (-3, 1, 0).
        Near(new Vector3(-3, 1, 0), c.Transform.Position);
        c.Transform.Position = new Vector3(0, 0, 4);
        Near(new Vector3(0, 0, 4), c.Transform.Position);
    }

    [Fact]
    public void Find_by_name_and_tag_see_active_objects_only()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var e1 = w.Create("soldier"); e1.Tag = "Enemy";
        var e2 = w.Create("soldier"); e2.Tag = "Enemy";
        var group = w.Create("group");
        var e3 = w.Create("hidden", group.Transform); e3.Tag = "Enemy";
        group.SetActive(false);
        Assert.Equal(new[] { e1, e2 }, w.FindAllWithTag("Enemy"));
        Assert.Null(w.Find("hidden"));
        group.SetActive(true);
        Assert.Equal(3, w.FindAllWithTag("Enemy").Length);
        // The list starts with an unrelated object, which must be gone afterwards: the call
        // replaces the contents and does not append.
        var into = new List<GameObject> { group };
        Assert.Equal(3, w.FindAllWithTag("Enemy", into));
        Assert.Equal(new[] { e1, e2, e3 }, into);
        Assert.Same(e3, w.Find("group/hidden"));
        e1.SetActive(false);
        Assert.Same(e2, w.FindWithTag("Enemy"));
        e2.Tag = "Untagged";
        Assert.Same(e3, w.FindWithTag("Enemy"));
        Assert.Empty(w.FindAllWithTag("Nope"));
        Assert.Equal(0, w.FindAllWithTag("Nope", into));
        Assert.Empty(into);
    }

    [Fact]
    public void Components_are_found_on_the_object_and_in_its_children()
    {
        using var host = new HeadlessHost();
        var root = host.World.Create("root");
        var mid = host.World.Create("mid", root.Transform);
        var leaf = host.World.Create("leaf", mid.Transform);
        var p = leaf.AddComponent(new Probe());
        Assert.Same(p, root.GetComponentInChildren<Probe>());
        mid.SetActive(false);
        // The leaf itself was not switched off; its inactive parent alone hides its components
        // from the default search.
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(p, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Null(root.GetComponent<Probe>());
    }
}
