/*
 * Checks that a copy spawned from a poolable template can be destroyed and handed out again
 * without a trace of its earlier life. The cycle is Spawn, some steps, World.Destroy and one more
 * step, after which PooledCount includes the copy and the next Spawn of that template returns the
 * same object. Wear alters a copy while it lives, and Describe turns a whole tree into text so
 * that a reborn copy can be compared with a fresh one. The other tests cover what keeps a copy out
 * of the pool, what empties the pool, and what pooling allocates.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Vornhal.Engine;
using Vornhal.Testing;

namespace Vornhal.Engine.Tests.Core;

public class SpawnPoolTests
{
    /// <summary>Changes everything a player or the game could see on its copy while it lives.</summary>
    sealed class Wear : Component
    {
        public int Hits = 3;
        public string Mood = "calm";
        public List<string> Journal = new();
        /// <summary>
        /// Private state counts too: these three fields reach the comparison through State, so
        /// restoring public fields alone would not pass.
        /// </summary>
        float age;
        bool startedOnce;
        Vector3 startPosition;

        protected internal override void OnStart()
        {
            startedOnce = true;
            startPosition = Transform.Position;
            // Records the values before the first update touches them, so each life has to log 3
            // and calm here.
            Journal.Add("wear.start " + Hits + " " + Mood);
            // The delayed call and the endless routine give each life work that may still be
            // waiting when the copy is destroyed.
            Invoke(nameof(Late), 0.5f);
            StartRoutine(Ticks());
        }

        protected internal override void OnUpdate()
        {
            age += Time.DeltaTime;
            Hits++;
            Mood = "angry";
            GameObject.Name = "Worn";
            GameObject.Tag = "Spent";
            GameObject.Layer = "Spent";
            // Child 0 is the Model, the only child that Shell builds.
            var model = Transform.GetChild(0);
            model.LocalPosition += new Vector3(0f, 0f, 1f);
            model.LocalScale = new Vector3(5f);
            // Switches the model off after a few frames, so a worn copy goes back with an inactive
            // child that must be active again at rebirth.
            model.GameObject.SetActive(age < 0.05f);
            // The type test also skips copies without a Probe. On a shell it disables the root's
            // probe, not the model's.
            if (GetComponent<Probe>() is { } p) p.Enabled = false;
        }

        public void Late() => Journal.Add("wear.late");

        IEnumerator Ticks()
        {
            while (true)
            {
                yield return new WaitSeconds(0.25f);
                Journal.Add("wear.tick");
            }
        }

        /// <summary>
        /// The invariant culture keeps the text the same on any machine.
        /// </summary>
        public string State => string.Format(CultureInfo.InvariantCulture, "hits {0} mood {1} age {2:F3} started {3} from {4}", Hits, Mood, age, startedOnce, startPosition);
    }

    /// <summary>
    /// Returns a new template on each call, with all its components writing to the given journal.
    /// Wear later overwrites the tag, layer, offset and scale set here, so a reborn copy must get
    /// back these values and not plain defaults.
    /// </summary>
    static Template Shell(List<string> journal) => new("Shell", w =>
    {
        var root = w.Create("Shell");
        root.Tag = "Projectile";
        root.Layer = "Shots";
        root.AddComponent(new Probe { Journal = journal, Label = "root" });
        root.AddComponent(new SphereCollider { Radius = 0.2f });
        root.AddComponent(new Rigidbody { UseGravity = true, Mass = 2f });
        var model = w.Create("Model", root.Transform);
        model.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        model.Transform.LocalScale = new Vector3(2f);
        model.AddComponent(new Probe { Journal = journal, Label = "model" });
        root.AddComponent(new Wear { Journal = journal });
        return root;
    }) { Poolable = true };

    /// <summary>
    /// Walks the tree depth first and writes one line per object and per component, inactive ones
    /// included. Numbers are cut to three decimals, so two texts can match despite smaller
    /// differences.
    /// </summary>
    static string Describe(GameObject root)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        void Node(GameObject g, int depth)
        {
            var t = g.Transform;
            sb.Append(inv, $"{new string(' ', depth)}{g.Name} tag {g.Tag} layer {g.Layer} self {g.ActiveSelf} live {g.ActiveInHierarchy} destroyed {g.IsDestroyed} ");
            sb.Append(inv, $"at {t.Position:F3} local {t.LocalPosition:F3} scale {t.LocalScale:F3}\n");
            foreach (var c in g.Components)
            {
                sb.Append(inv, $"{new string(' ', depth)}  {c.GetType().Name} enabled {c.Enabled} running {c.IsActiveAndEnabled}");
                if (c is Wear wear) sb.Append(' ').Append(wear.State);
                if (c is Rigidbody rb) sb.Append(inv, $" v {rb.Velocity:F3}");
                if (c is Probe p) sb.Append(inv, $" updates {p.Updates}");
                sb.Append('\n');
            }
            foreach (var ch in t.Children) Node(ch.GameObject, depth + 2);
        }
        Node(root, 0);
        return sb.ToString();
    }

    static readonly Vector3 There = new(4f, 10f, -2f);

    [Fact]
    public void A_reborn_copy_lives_its_first_second_exactly_as_a_fresh_copy_does()
    {
        // The fresh copy, in a world that never pooled one.
        var freshJournal = new List<string>();
        using var fresh = new HeadlessHost();
        var freshRoot = fresh.World.Spawn(Shell(freshJournal), There, Quaternion.Identity);
        string freshAtSpawn = Describe(freshRoot);
        fresh.Step(60);

        // The reborn copy: worn out for a while, destroyed, then spawned again at the same place.
        var journal = new List<string>();
        var shell = Shell(journal);
        using var host = new HeadlessHost();
        // The first life starts at another place and rotation than the second, so a leftover pose
        // would show.
        var first = host.World.Spawn(shell, new Vector3(-30f, 2f, 7f), Quat.Euler(0f, 90f, 0f));
        host.Step(40);
        // Leaves the body with sideways speed when it is destroyed, which the reborn copy must not
        // inherit.
        first.GetComponent<Rigidbody>()!.AddForce(new Vector3(300f, 0f, 0f));
        host.Step(5);
        host.World.Destroy(first);
        host.Step(1);
        Assert.Equal(1, host.World.PooledCount(shell));
        // Drops the entries of the first life, its ending included, so that only the second life
        // is compared.
        journal.Clear();
        var again = host.World.Spawn(shell, There, Quaternion.Identity);
        string againAtSpawn = Describe(again);
        host.Step(60);

        Assert.Same(first, again);
        Assert.Equal(0, host.World.PooledCount(shell));
        Assert.Equal(freshJournal, journal);
        // Compared before any step: the copy must be restored when Spawn returns, not in the frame
        // after.
        Assert.Equal(freshAtSpawn, againAtSpawn);
        Assert.Equal(Describe(freshRoot), Describe(again));
        // Guards against two journals that match only because too little happened in either.
        Assert.Contains("wear.late", journal);
        // The lookup by tag must follow the reborn copy too, after Wear has changed its tag again.
        Assert.Same(again, host.World.FindWithTag("Spent"));
    }

    [Theory]
    [InlineData("nothing", true)]
    [InlineData("component added", false)]
    [InlineData("component destroyed", false)]
    [InlineData("child destroyed", false)]
    [InlineData("child added", false)]
    [InlineData("child taken away", false)]
    [InlineData("children reordered", false)]
    [InlineData("kept alive", false)]
    public void Only_a_copy_still_shaped_as_its_builder_made_it_is_kept(string change, bool kept)
    {
        var shell = new Template("Pair", w =>
        {
            var root = w.Create("Pair");
            w.Create("A", root.Transform);
            w.Create("B", root.Transform).AddComponent<Inert>();
            return root;
        }) { Poolable = true };
        using var host = new HeadlessHost();
        var w = host.World;
        var go = w.Spawn(shell);
        host.Step(1);
        var a = go.Transform.GetChild(0).GameObject;
        var b = go.Transform.GetChild(1).GameObject;
        switch (change)
        {
            case "component added": a.AddComponent<Inert>(); break;
            case "component destroyed": w.Destroy(b.Components[0]); break;
            case "child destroyed": w.Destroy(a); break;
            case "child added": w.Create("C", go.Transform); break;
            case "child taken away": a.Transform.SetParent(null); break;
            case "children reordered": b.Transform.SetSiblingIndex(0); break;
            case "kept alive": w.KeepAlive(go); break;
        }
        // Lets a destroyed child or component really go before the root itself is destroyed.
        host.Step(1);
        w.Destroy(go);
        host.Step(1);
        // A copy counts as destroyed even while the pool holds it for reuse.
        Assert.True(go.IsDestroyed);
        Assert.Equal(kept ? 1 : 0, w.PooledCount(shell));
        var next = w.Spawn(shell);
        Assert.Equal(kept, ReferenceEquals(next, go));
        // Reused or newly built, the next copy must have the builder's shape; a changed copy must
        // not lend its own to later ones.
        Assert.Equal(2, next.Transform.ChildCount);
        Assert.Equal(new[] { "A", "B" }, next.Transform.Children.Select(c => c.GameObject.Name));
    }

    [Fact]
    public void What_was_queued_for_the_earlier_life_never_reaches_the_reborn_copy()
    {
        var journal = new List<string>();
        var shell = Shell(journal);
        using var host = new HeadlessHost();
        var w = host.World;
        var go = w.Spawn(shell);
        host.Step(2);
        // A delayed destruction, a delayed call and a routine of the first life, all still pending.
        w.Destroy(go, 1f);
        // Ends the first life at once, while the destruction asked for a second later is still
        // waiting.
        w.Destroy(go);
        host.Step(1);
        journal.Clear();
        var again = w.Spawn(shell);
        Assert.Same(go, again);
        host.Step(10);
        Assert.DoesNotContain("wear.tick", journal);
        host.Step(60);
        // 70 frames, about 1.17 seconds, have passed since the rebirth, so the old delayed
        // destruction has come due and must have missed this copy.
        Assert.False(again.IsDestroyed);
        Assert.Equal(1, journal.Count(j => j == "wear.late"));
        // Ticks at 0.25, 0.5, 0.75 and 1.0 seconds of the second life; a routine left over from
        // the first would add more.
        Assert.Equal(4, journal.Count(j => j == "wear.tick"));
    }

    [Fact]
    public void A_scene_load_destroys_pooled_and_live_copies_for_good()
    {
        var journal = new List<string>();
        var shell = Shell(journal);
        using var host = new HeadlessHost();
        var w = host.World;
        w.RegisterScene(0, _ => { });
        w.RegisterScene(1, _ => { });
        w.LoadScene(0);
        host.Step(1);
        var kept = w.Spawn(shell);
        var live = w.Spawn(shell);
        host.Step(1);
        // Leaves one copy in the pool and one alive, so the load has to deal with both kinds.
        w.Destroy(kept);
        host.Step(1);
        Assert.Equal(1, w.PooledCount(shell));
        journal.Clear();
        w.LoadScene(1);
        host.Step(1);
        Assert.Equal(0, w.PooledCount(shell));
        Assert.True(live.IsDestroyed);
        // The journal was cleared after the first copy went to the pool, so this entry comes from
        // the load itself.
        Assert.Contains("root.destroy", journal);
        var next = w.Spawn(shell);
        Assert.NotSame(kept, next);
        Assert.NotSame(live, next);
    }

    [Fact]
    public void With_pooling_off_every_copy_is_built_afresh()
    {
        var shell = Shell(new List<string>());
        using var host = new HeadlessHost();
        // The world's switch outranks the template, which is marked poolable.
        host.World.Pooling = false;
        var go = host.World.Spawn(shell);
        host.World.Destroy(go);
        host.Step(1);
        Assert.Equal(0, host.World.PooledCount(shell));
        Assert.NotSame(go, host.World.Spawn(shell));
    }

    [Fact]
    public void Keeping_more_copies_than_ever_before_allocates_nothing_in_that_frame()
    {
        // A first world takes the runtime's own one-time work (first calls); the second world's pool is as new.
        DestroyVolley(out _);
        long bytes = DestroyVolley(out int kept);
        // Without this check, zero bytes could also mean that nothing was pooled.
        Assert.Equal(12, kept);
        Assert.Equal(0, bytes);
    }

    /// <summary>Twelve copies of a plain pooled template built in one frame, all destroyed together a frame later.</summary>
    static long DestroyVolley(out int kept)
    {
        // A new template and a new host per call, so the pool starts empty and has to take in all
        // twelve.
        var spark = new Template("Spark", w => w.Create("Spark")) { Poolable = true };
        using var host = new HeadlessHost();
        var w = host.World;
        // ToList forces the spawns to happen here; left lazy, they would run during the loop
        // below.
        var copies = Enumerable.Range(0, 12).Select(k => w.Spawn(spark, new Vector3(k, 0f, 0f), Quaternion.Identity)).ToList();
        host.Step(1);
        foreach (var c in copies) w.Destroy(c);
        // Measures only the step that carries out the destructions, not the spawning or the
        // Destroy calls.
        long bytes = Allocations.Of(() => host.Step(1));
        kept = w.PooledCount(spark);
        return bytes;
    }
}

