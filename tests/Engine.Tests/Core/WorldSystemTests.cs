/*
 * Runs worlds with systems supplied from outside the engine and checks when each phase reaches
 * them. The recording systems, and in the frame test a component and its routine, append to one
 * shared journal, so the order of entries shows who ran before whom. A test builds a HeadlessHost
 * from system factories, steps it past the start, clears the journal, then runs the frame, scene
 * change or shutdown it examines and compares what was written. Other tests cover the pointer
 * being taken away by a covering system and the rule of one system per type.
 */
using System.Collections;
using Vornhal.Engine.Tests.UI;

namespace Vornhal.Engine.Tests.Core;

public class WorldSystemTests
{
    /// <summary>A system from outside the engine that writes every phase it hears into a shared journal.</summary>
    class Recorder(List<string> journal, string label, int order) : WorldSystem
    {
        /// <summary>
        /// Read afresh at each question, so a test can hold and release the app between two frames.
        /// </summary>
        public bool Hold;
        /// <summary>
        /// The scene notes look objects up through this, so a test that loads scenes must set it in
        /// its factory. The hold test loads none and leaves it null.
        /// </summary>
        public World? World;
        public override int Order => order;
        void Note(string what) => journal.Add($"{label}.{what}");
        /// <summary>
        /// The question itself is written down, which makes the place and number of askings part of
        /// the expected sequence.
        /// </summary>
        protected internal override bool HoldsApp { get { Note("holds?"); return Hold; } }
        protected internal override void FixedStep(float dt) => Note($"fixed {dt}");
        protected internal override void AfterInput(float real) => Note($"input {real}");
        protected internal override void AfterFrameSteps(float dt) => Note($"frame {dt}");
        protected internal override void AfterLateSteps() => Note("late");
        /// <summary>
        /// The lookup runs at the moment of the call, so the note records whether the old objects
        /// could still be found then.
        /// </summary>
        protected internal override void SceneUnloading() => Note($"unloading, old gone {World!.Find("old") == null}");
        protected internal override void SceneLoaded(int number) => Note($"loaded {number}, new built {World!.Find("new") != null}");
        protected internal override void Shutdown() => Note("shutdown");
    }

    // A world keeps one system of a type.
    sealed class RecorderA(List<string> journal, string label, int order) : Recorder(journal, label, order);
    sealed class RecorderB(List<string> journal, string label, int order) : Recorder(journal, label, order);

    /// <summary>Only some phases: the others must never be asked for.</summary>
    sealed class LateOnly(List<string> journal) : WorldSystem
    {
        protected internal override void AfterLateSteps() => journal.Add("lateOnly.late");
    }

    /// <summary>
    /// The game's side of the frame, written into the same journal as the systems so that the two
    /// can be compared.
    /// </summary>
    sealed class Steps : Component
    {
        public List<string> Journal = null!;
        protected internal override void OnStart() => StartRoutine(Resumes());
        protected internal override void OnFixedUpdate() => Journal.Add("component fixed");
        protected internal override void OnUpdate() => Journal.Add("component frame");
        protected internal override void OnLateUpdate() => Journal.Add("component late");
        IEnumerator Resumes()
        {
            // One pass spans one frame: the null yield resumes after the update, the other yield
            // after the late phase, and the loop then waits for the next frame.
            while (true)
            {
                yield return null;
                Journal.Add("routine");
                yield return WaitEndOfFrame.Instance;
                Journal.Add("end of frame");
            }
        }
    }

    [Fact]
    public void Systems_from_outside_take_part_in_their_phases_in_frame_order_and_by_their_order()
    {
        var journal = new List<string>();
        // Added late first: the order, not the adding, decides.
        var late = new RecorderA(journal, "late", SystemOrder.Audio + 1);
        var early = new RecorderB(journal, "early", SystemOrder.Physics - 1);
        // Each factory hands the world to its recorder before returning it.
        using var host = new HeadlessHost(systems: [w => { late.World = w; return late; }, w => { early.World = w; return early; }, _ => new LateOnly(journal)]);
        var w = host.World;
        // Default order 0 comes before the engine's own; ties would keep the order of adding.
        Assert.Equal(new[] { "LateOnly", "early", "PhysicsWorld", "UiSystem", "Navigation", "Tweens", "AudioSystem", "late" },
            w.Systems.Select(s => s == early ? "early" : s == late ? "late" : s.GetType().Name));

        w.Create("steps").AddComponent(new Steps { Journal = journal });
        // This frame gets the component and its routine started. Clearing the journal afterwards
        // leaves one running frame to compare, and its 0.04 s holds two fixed steps of 0.02 s.
        host.Step();
        journal.Clear();
        host.Frame(0.04f);

        Assert.Equal(new[]
        {
            "early.holds?", "late.holds?",
            "component fixed", "early.fixed 0.02", "late.fixed 0.02",
            "component fixed", "early.fixed 0.02", "late.fixed 0.02",
            "early.input 0.04", "late.input 0.04",
            "component frame",
            "early.frame 0.04", "late.frame 0.04",
            "routine",
            "component late",
            // The sound (between the two) asks again whether the app is held.
            "lateOnly.late", "early.late", "early.holds?", "late.holds?", "late.late",
            "end of frame",
        }, journal);
    }

    [Fact]
    public void A_scene_change_and_the_shutdown_reach_the_systems_in_order()
    {
        var journal = new List<string>();
        var a = new RecorderA(journal, "a", 10);
        var b = new RecorderB(journal, "b", SystemOrder.Tweens + 1);
        // The recorders are added in reverse of their order, so a run in order of adding would
        // fail. The host has no using because disposing it is a step of the test.
        var host = new HeadlessHost(systems: [w => { b.World = w; return b; }, w => { a.World = w; return a; }]);
        var w = host.World;
        w.RegisterScene(1, w => w.Create("old"));
        w.RegisterScene(2, w => w.Create("new"));
        w.SceneLoaded += n => journal.Add($"event {n}");
        w.LoadScene(1);
        host.Step();
        journal.Clear();
        w.LoadScene(2);
        host.Step();
        // The filter on "load" keeps both the unloading and the loaded notes and drops those of
        // ordinary phases. Both systems hear of the new scene before the world's own event is
        // raised.
        Assert.Equal(new[] { "a.unloading, old gone True", "b.unloading, old gone True", "a.loaded 2, new built True", "b.loaded 2, new built True", "event 2" },
            journal.Where(e => e.Contains("load") || e.StartsWith("event")));

        journal.Clear();
        host.Dispose();
        Assert.Equal(new[] { "a.shutdown", "b.shutdown" }, journal);
    }

    [Fact]
    public void A_system_that_holds_the_app_stops_game_and_real_time_for_the_game_but_not_its_own_real_time()
    {
        var journal = new List<string>();
        var r = new Recorder(journal, "r", 0);
        using var host = new HeadlessHost(systems: [_ => r]);
        var w = host.World;
        host.Step(10);
        float game = w.Time.Time, real = w.Time.RealTime;
        r.Hold = true;
        journal.Clear();
        host.Frame(0.05f);
        // The held frame still tells the system 0.05 s of real input time, while its frame step
        // gets 0 and both of the world's clocks stand still.
        Assert.True(w.Time.Held);
        Assert.Equal(game, w.Time.Time);
        Assert.Equal(real, w.Time.RealTime);
        Assert.Contains("r.input 0.05", journal);
        Assert.Contains("r.frame 0", journal);
        Assert.DoesNotContain(journal, e => e.StartsWith("r.fixed"));
        Assert.True(w.Audio.Suspended);
        r.Hold = false;
        host.Frame(0.05f);
        Assert.False(w.Audio.Suspended);
        // The held frame is not made up afterwards: time grows by 0.05 s, not by 0.1 s.
        Assert.Equal(game + 0.05f, w.Time.Time, 4);
    }

    /// <summary>Covers the window from its after-input phase on.</summary>
    sealed class Cover(int order) : WorldSystem
    {
        /// <summary>
        /// Covered takes over CoverNext in the after-input phase, so the cover begins at this
        /// system's turn in the frame and not when the test sets the flag.
        /// </summary>
        public bool CoverNext, Covered;
        public override int Order => order;
        protected internal override bool CoversWindow => Covered;
        protected internal override void AfterInput(float real) => Covered = CoverNext;
    }

    [Theory]
    // where the system stands, whether the UI already sees the window covered in the frame it covers it
    [InlineData(SystemOrder.UI - 1, true)]
    [InlineData(SystemOrder.UI + 1, false)]
    public void What_covers_the_window_takes_the_pointer_from_the_frame_it_runs_before_the_UI(int order, bool blockedAtOnce)
    {
        var cover = new Cover(order);
        using var ui = new UiFixture([_ => cover]);
        var canvas = ui.Canvas();
        ui.Button(canvas, "B", 100, 100, 200, 100);
        ui.Host.Step();
        cover.CoverNext = true;
        ui.Down(150, 150);
        // A cover ordered before the UI is up when the UI looks, so the press is lost. One ordered
        // after it comes too late for this frame, and the press gets through.
        Assert.Equal(blockedAtOnce ? Array.Empty<string>() : new[] { "Press B" }, ui.Events);
        ui.Up(150, 150);
        // Even a press that got through must not become a click, since the window is covered by
        // the time of the release.
        Assert.DoesNotContain("Click B", ui.Events);

        cover.CoverNext = false;
        // A cover behind the UI is lifted after the UI's turn, so a frame has to pass before the
        // tap can be seen whole.
        ui.Host.Step();
        ui.Events.Clear();
        ui.Tap(150, 150);
        Assert.Equal(new[] { "Press B", "Release B", "Click B" }, ui.Events);
    }

    sealed class Other : WorldSystem { }

    [Fact]
    public void A_world_has_one_system_of_a_type_and_asking_for_a_missing_one_says_what_is_missing()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        Assert.Null(w.FindSystem<Other>());
        var e = Assert.Throws<InvalidOperationException>(() => w.GetSystem<Other>());
        Assert.Contains("no Other", e.Message);
        var other = new Other();
        w.AddSystem(other);
        Assert.Same(other, w.GetSystem<Other>());
        Assert.Throws<InvalidOperationException>(() => w.AddSystem(new Other()));
        // Tweens is among the systems a world starts with, so the rule holds for the engine's own
        // types too.
        Assert.Throws<InvalidOperationException>(() => w.AddSystem(new Tweens()));
    }
}
