/*
 * Compares incremental trigger updates with the plain method of querying every trigger on each
 * step. Play runs a scripted, seeded scene in either mode and returns its entries as text, and the
 * first test requires the two lists to be equal. The second test takes the kinds of change one at
 * a time, with a count expected after each, so a failure there points to the change that was
 * missed.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.Physics;

/// <summary>Triggers that did not change keep their overlaps and test only what changed; the entries must be those of querying every trigger.</summary>
public class TriggerUpdateTests
{
    /// <summary>
    /// Writes entries of all listening objects into one shared list, so their order across objects
    /// is recorded too.
    /// </summary>
    sealed class Entries : Component
    {
        public List<string> Log = null!;
        /// <summary>
        /// The frame number is part of the text, so an entry reported a frame early or late makes
        /// the two runs differ.
        /// </summary>
        protected internal override void OnTrigger(Collider other) => Log.Add($"{Time.FrameCount} {Name} <- {other.Name}");
    }

    /// <summary>A busy scene: still and moving triggers, balls falling asleep in them, code-moved boxes, colliders
    /// switched off and on, layers and the layer matrix changed, a collider turned into a trigger and back.</summary>
    static List<string> Play(bool queryEveryTrigger)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        w.Physics.QueryEveryTrigger = queryEveryTrigger;
        var log = new List<string>();
        // The fixed seed gives both runs the same script. That holds only while the draws do not
        // depend on the mode: an extra draw in one run would shift everything after it.
        var random = new Random(7);
        GameObject Listen(GameObject go) { go.AddComponent(new Entries { Log = log }); return go; }

        PhysicsScene.Ground(w);
        var zones = new List<GameObject>
        {
            Listen(PhysicsScene.Box(w, "Line", new Vector3(0f, 1f, 0f), new Vector3(30f, 2f, 1f), trigger: true)),
            Listen(PhysicsScene.Box(w, "Pit", new Vector3(-6f, 0.5f, -6f), new Vector3(4f, 1f, 4f), trigger: true)),
            Listen(PhysicsScene.Box(w, "Shelf", new Vector3(6f, 0.5f, 6f), new Vector3(3f, 1f, 3f), trigger: true)),
        };
        // Puts Shelf on the layer that case 3 below switches on and off against "Visitor"; the
        // other zones are not affected by that rule.
        zones[2].Layer = "Zone";
        var sweeper = Listen(w.Create("Sweeper"));
        sweeper.AddComponent(new SphereCollider { Radius = 1.5f, IsTrigger = true });
        sweeper.AddComponent(new Rigidbody { IsKinematic = true });

        var visitors = new List<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            // Balls start at heights from 3 to 8 m and at x and z between -8 and 8, so they come
            // down at different times and places.
            var ball = Listen(PhysicsScene.Ball(w, "Ball" + i, new Vector3(random.NextSingle() * 16f - 8f, 3f + i, random.NextSingle() * 16f - 8f), 0.4f));
            ball.Get<Rigidbody>().Velocity = new Vector3(random.NextSingle() * 6f - 3f, 0f, random.NextSingle() * 6f - 3f);
            ball.Get<Rigidbody>().LinearDamping = 1.5f;
            visitors.Add(ball);
        }
        // Crates reach z = -0.6 and the Line zone begins at z = -0.5, so they start just outside
        // it and a small shift of the zone can take them in.
        for (int i = 0; i < 4; i++)
            visitors.Add(Listen(PhysicsScene.Box(w, "Crate" + i, new Vector3(i * 3f - 5f, 0.5f, -1f), new Vector3(0.8f))));

        for (int frame = 0; frame < 900; frame++)
        {
            float t = frame / 60f;
            // The two rates differ, so the sweeper does not retrace one circle but crosses the
            // area, up to 9 m from the middle, along changing paths.
            sweeper.Transform.Position = new Vector3(9f * MathF.Sin(t * 0.9f), 1f, 9f * MathF.Cos(t * 0.7f));
            // One random change every seventh frame, 129 in all, leaves quiet frames between them
            // in which kept overlaps have to stay valid.
            if (frame % 7 == 0)
            {
                var v = visitors[random.Next(visitors.Count)];
                switch (random.Next(6))
                {
                    // A ball drawn here is left alone. Crates land at z between -2 and 2, so some
                    // end up inside the Line zone and some beside it.
                    case 0: if (v.Name.StartsWith("Crate", StringComparison.Ordinal)) v.Transform.Position = new Vector3(random.NextSingle() * 16f - 8f, 0.5f, random.NextSingle() * 4f - 2f); break;
                    case 1: v.Get<Collider>().Enabled = !v.Get<Collider>().Enabled; break;
                    case 2: v.Layer = v.Layer == "Default" ? "Visitor" : "Default"; break;
                    case 3: w.Physics.SetLayerCollision("Zone", "Visitor", !w.Physics.GetLayerCollision("Zone", "Visitor")); break;
                    case 4: v.Get<Collider>().IsTrigger = !v.Get<Collider>().IsTrigger; break;
                    case 5: zones[random.Next(zones.Count)].Transform.Position += new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.5f); break;
                }
            }
            host.Step(1);
        }
        return log;
    }

    [Fact]
    public void Entries_are_those_of_querying_every_trigger_every_step()
    {
        var everyStep = Play(queryEveryTrigger: true);
        // Two empty lists would also be equal, so the scene must first prove that it produces
        // entries.
        Assert.True(everyStep.Count > 40, $"only {everyStep.Count} entries: the scene does not exercise the triggers");
        // List equality includes order, so entries within the same frame must also come in the
        // same sequence.
        Assert.Equal(everyStep, Play(queryEveryTrigger: false));
    }

    [Fact]
    public void A_still_collider_in_a_still_trigger_enters_once_and_again_after_it_was_away()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var zone = PhysicsScene.Box(w, "Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
        var crate = PhysicsScene.Box(w, "Crate", new Vector3(0f, 1f, 0f), new Vector3(1f));
        var log = zone.Log();
        var crateCollider = crate.Get<Collider>();
        // The crate overlaps the zone from the start. Thirty frames of rest must give one entry,
        // not one per step.
        host.Step(30);
        Assert.Equal(1, log.EntriesWith(crateCollider));
        // Away and back by code, between two steps each time.
        crate.Transform.Position = new Vector3(10f, 1f, 0f);
        host.Step(3);
        // Comes back to a different spot inside the zone. Being inside again after an absence
        // counts as a new entry.
        crate.Transform.Position = new Vector3(0.5f, 1f, 0f);
        host.Step(3);
        Assert.Equal(2, log.EntriesWith(crateCollider));
        // Out of the layers the zone sees, then back.
        w.Physics.SetLayerCollision("Default", "Crates", false);
        // Neither object moves here. The overlap ends only because the layer rule now excludes the
        // pair, and the return to "Default" counts as entry three.
        crate.Layer = "Crates";
        host.Step(3);
        crate.Layer = "Default";
        host.Step(3);
        Assert.Equal(3, log.EntriesWith(crateCollider));
        host.Step(30);
        Assert.Equal(3, log.EntriesWith(crateCollider));
        // The layers' rule changed while neither moved.
        crate.Layer = "Crates";
        host.Step(3);
        // This time no object is touched at all, so the change of the rule alone must make the
        // pair be tested again.
        w.Physics.SetLayerCollision("Default", "Crates", true);
        host.Step(3);
        Assert.Equal(4, log.EntriesWith(crateCollider));
        // Only a turn: a long plank beside a thin zone swings into it and out again.
        var strip = PhysicsScene.Box(w, "Strip", new Vector3(0f, 1f, 10f), new Vector3(0.5f, 2f, 0.5f), trigger: true);
        var plank = PhysicsScene.Box(w, "Plank", new Vector3(3f, 1f, 10f), new Vector3(0.4f, 0.4f, 0.4f));
        // At 8 m long the plank covers x from -1 to 7 and crosses the strip at x = 0. Turned by 90
        // degrees it covers only x from 2.8 to 3.2 and misses it.
        plank.Get<BoxCollider>().Size = new Vector3(8f, 0.4f, 0.4f);
        plank.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        var stripLog = strip.Log();
        host.Step(3);
        Assert.Equal(0, stripLog.EntriesWith(plank.Get<Collider>()));
        // Position and size stay the same, so a check for changes that looked only at those would
        // miss this entry.
        plank.Transform.Rotation = Quaternion.Identity;
        host.Step(3);
        Assert.Equal(1, stripLog.EntriesWith(plank.Get<Collider>()));
    }
}
