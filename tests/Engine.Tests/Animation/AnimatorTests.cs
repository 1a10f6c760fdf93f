/*
 * Drives state machines built with AnimatorController through an Animator and checks which state
 * is current, how long it has run and where the animated ramp stands. The clips move one child
 * object, and most states put it at a height of their own, so the ramp's Y also shows which pose
 * was applied. Tests set triggers and bools between frames; transitions are taken while host.Step
 * runs. A state's time is zero on the frame a trigger or bool brings it in, so frames stepped
 * after that frame give its StateTime directly.
 */
using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Engine.Tests.AnimationSystem;

public class AnimatorTests
{
    /// <summary>
    /// A root carrying the Animator with one child to animate. The child must be called "Ramp",
    /// because the clips below address it by that path from the root.
    /// </summary>
    sealed class Craft
    {
        public Craft(HeadlessHost host, AnimatorController controller)
        {
            Root = host.World.Create("Craft");
            Ramp = host.World.Create("Ramp", Root.Transform).Transform;
            Animator = Root.AddComponent(new Animator { Controller = controller });
        }

        public GameObject Root { get; }
        public Transform Ramp { get; }
        public Animator Animator { get; }
        public float Y => Ramp.LocalPosition.Y;
    }

    /// <summary>
    /// One key at time zero holds the ramp at y throughout. A single key spans no time, so the
    /// length of one second is given explicitly.
    /// </summary>
    static AnimationClip At(string name, float y) =>
        new AnimationClip(name, WrapMode.Loop, 1f).Position("Ramp", (0f, new Vector3(0f, y, 0f)));

    /// <summary>
    /// Moves the ramp in a straight line over one second, so during the move its height gives the
    /// clip's time directly: from 0 to 1, half a second reads 0.5.
    /// </summary>
    static AnimationClip Move(string name, float from, float to) =>
        new AnimationClip(name).Position("Ramp", (0f, new Vector3(0f, from, 0f)), (1f, new Vector3(0f, to, 0f)));

    /// <summary>Idle, lowered by the trigger "lower" to Down, raised back when "up" is set; "sink" wrecks it from anywhere.</summary>
    static AnimatorController LandingCraft()
    {
        // Order matters when building: parameters must be declared before a condition names them,
        // and states must exist before a transition joins them, or the controller throws. The
        // first state added is the one the Animator starts in.
        var c = new AnimatorController("LandingCraft").AddTrigger("lower").AddTrigger("sink").AddBool("up");
        c.AddState("Idle", At("idle", 0f));
        c.AddState("Lower", Move("lower", 0f, 1f));
        c.AddState("Down", At("down", 1f));
        c.AddState("Wreck", At("wreck", -5f));
        c.AddTransition("Idle", "Lower").OnTrigger("lower");
        // Needs no parameter: Lower passes to Down by itself when its one second clip has run
        // through.
        c.AddTransition("Lower", "Down").AfterExitTime(1f);
        c.AddTransition("Down", "Idle").When("up");
        c.AddAnyStateTransition("Wreck").OnTrigger("sink");
        return c;
    }

    [Fact]
    public void A_trigger_takes_one_transition_and_is_used_up()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController().AddTrigger("go");
        c.AddState("A", At("a", 0f));
        c.AddState("B", At("b", 1f));
        c.AddState("C", At("c", 2f));
        c.AddTransition("A", "B").OnTrigger("go");
        // Both transitions listen to the same trigger. If it were not used up by the first, B
        // would go straight on to C.
        c.AddTransition("B", "C").OnTrigger("go");
        var craft = new Craft(host, c);
        host.Step(2);
        Assert.Equal("A", craft.Animator.CurrentStateName);

        craft.Animator.SetTrigger("go");
        Assert.True(craft.Animator.GetTrigger("go"));
        host.Step(1);
        Assert.Equal("B", craft.Animator.CurrentStateName);
        Assert.False(craft.Animator.GetTrigger("go"));
        // Without a fade, the new state's pose applies in full on the very frame of the
        // transition.
        Assert.Equal(1f, craft.Y);
        // Ten more frames leave time for a leftover trigger to show itself.
        host.Step(10);
        Assert.Equal("B", craft.Animator.CurrentStateName);

        craft.Animator.SetTrigger("go");
        host.Step(1);
        Assert.Equal("C", craft.Animator.CurrentStateName);
        Assert.Equal(2f, craft.Y);
    }

    [Fact]
    public void A_bool_condition_holds_the_state_while_it_is_true_and_leaves_when_it_is_false()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController().AddBool("open");
        c.AddState("Closed", At("closed", 0f));
        c.AddState("Open", At("open", 1f));
        c.AddTransition("Closed", "Open").When("open");
        c.AddTransition("Open", "Closed").When("open", false);
        var craft = new Craft(host, c);
        host.Step(3);
        Assert.Equal("Closed", craft.Animator.CurrentStateName);

        craft.Animator.SetBool("open", true);
        Assert.True(craft.Animator.GetBool("open"));
        host.Step(1);
        Assert.Equal("Open", craft.Animator.CurrentStateName);
        host.Step(20);
        Assert.Equal("Open", craft.Animator.CurrentStateName);
        // The entering frame counts as zero, so 20 further frames give 20/60 s. A state re-entered
        // each frame would stay near zero.
        Assert.Equal(20f / 60f, craft.Animator.StateTime, 3); // not re-entered while the bool stays set

        craft.Animator.SetBool("open", false);
        host.Step(1);
        Assert.Equal("Closed", craft.Animator.CurrentStateName);
        Assert.Equal(0f, craft.Y);
    }

    [Fact]
    public void A_disabled_controller_holds_its_pose_and_takes_no_transition_and_starts_over_when_enabled()
    {
        using var host = new HeadlessHost();
        var craft = new Craft(host, LandingCraft());
        var a = craft.Animator;
        a.SetTrigger("lower");
        host.Step(1);
        Assert.Equal("Lower", a.CurrentStateName);
        // The step before only entered Lower; these 30 frames are half of its clip, so the ramp
        // stands at 0.5.
        host.Step(30);
        Assert.Equal(0.5f, craft.Y, 3);

        a.Enabled = false;
        a.SetTrigger("sink");
        host.Step(60);
        Assert.Equal("Lower", a.CurrentStateName);
        Assert.Equal(0.5f, craft.Y, 3);
        Assert.Equal(0.5f, a.StateTime, 3);
        // A trigger set while the Animator is disabled is stored but not acted on, so it is still
        // pending here.
        Assert.True(a.GetTrigger("sink"));

        // The pending "sink" is cleared first, so that the steps below show the restart alone and
        // not a move to Wreck.
        a.ResetTrigger("sink");
        a.Enabled = true;
        // Enabling returns to the first state at once, before any frame runs. The ramp is checked
        // only after the next step.
        Assert.Equal("Idle", a.CurrentStateName);
        host.Step(1);
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal(0f, craft.Y);
    }

    [Theory]
    [InlineData("Idle")]
    [InlineData("Lower")]
    [InlineData("Down")]
    public void An_any_state_transition_leaves_every_state_and_does_not_restart_its_own(string from)
    {
        using var host = new HeadlessHost();
        var craft = new Craft(host, LandingCraft());
        // Play enters the state directly, without a transition. Five frames are well short of
        // Lower's one second exit, so every row is still in its own state when the trigger comes.
        craft.Animator.Play(from);
        host.Step(5);
        Assert.Equal(from, craft.Animator.CurrentStateName);

        craft.Animator.SetTrigger("sink");
        host.Step(1);
        Assert.Equal("Wreck", craft.Animator.CurrentStateName);
        Assert.Equal(-5f, craft.Y);
        // Triggered again while already in Wreck. The state's time reaches 10/60 s, which shows
        // that the state was not entered afresh.
        craft.Animator.SetTrigger("sink");
        host.Step(10);
        Assert.Equal("Wreck", craft.Animator.CurrentStateName);
        Assert.Equal(10f / 60f, craft.Animator.StateTime, 3);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void An_exit_time_transition_lands_on_the_same_blend_at_any_frame_rate(int fps)
    {
        using var host = new HeadlessHost(frameRate: fps);
        var c = new AnimatorController();
        c.AddState("Lower", Move("lower", 0f, 1f));
        c.AddState("Rise", Move("rise", 1f, 2f));
        // Leaves at 0.9 of a one second clip. At 144 frames a second that is frame 129.6, between
        // two frames, so the time left over has to be carried into Rise or the results would
        // differ by rate.
        c.AddTransition("Lower", "Rise").AfterExitTime(0.9f).FadeOver(0.5f);
        var craft = new Craft(host, c);

        host.Step(fps * 4 / 3);
        // Worked through: 1.333 - 0.9 = 0.433 s in Rise, a weight of 0.433 / 0.5 = 0.867, and
        // Rise's own height of 1.433. The blend is 0.133 * 1 + 0.867 * 1.433 = 1.376.
        float since = 4f / 3f - 0.9f;   // seconds in the new state
        float weight = since / 0.5f;
        float lowerY = 1f;              // held at its end
        float riseY = 1f + since;
        Assert.Equal("Rise", craft.Animator.CurrentStateName);
        Assert.True(craft.Animator.IsInTransition);
        Assert.Equal(since, craft.Animator.StateTime, 3);
        Assert.Equal(weight, craft.Animator.CurrentWeight, 3);
        Assert.Equal((1f - weight) * lowerY + weight * riseY, craft.Y, 3);

        // Another half second takes Rise to 0.933 s, past the end of the fade but not of its clip,
        // so the ramp stands at Rise's height alone, 1.933.
        host.Step(fps / 2);
        Assert.False(craft.Animator.IsInTransition);
        Assert.Equal(1f + since + 0.5f, craft.Y, 3);
    }

    [Fact]
    public void A_transition_with_an_exit_time_and_a_condition_waits_for_both()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController().AddBool("locked");
        c.AddState("Lower", Move("lower", 0f, 1f));
        c.AddState("Down", At("down", 3f));
        c.AddTransition("Lower", "Down").AfterExitTime(1f).When("locked");
        var craft = new Craft(host, c);
        craft.Animator.SetBool("locked", true);
        // One frame short of the exit time: the condition holds, but that alone must not let the
        // state go.
        host.Step(59);
        Assert.Equal("Lower", craft.Animator.CurrentStateName);
        craft.Animator.SetBool("locked", false);
        // Now the exit time has passed while the condition is false, so Lower stays and holds its
        // last pose.
        host.Step(60);
        Assert.Equal("Lower", craft.Animator.CurrentStateName);
        Assert.Equal(1f, craft.Y, 4);

        craft.Animator.SetBool("locked", true);
        host.Step(1);
        Assert.Equal("Down", craft.Animator.CurrentStateName);
        // The exit time was long past, but the wait for the condition is not credited to Down: it
        // starts from exactly zero.
        Assert.Equal(0f, craft.Animator.StateTime);
        Assert.Equal(3f, craft.Y);
    }

    [Fact]
    public void Parameters_must_be_declared_and_unknown_ones_are_reported_once()
    {
        var c = new AnimatorController().AddBool("open");
        c.AddState("A");
        c.AddState("B");
        // "open" is declared as a bool, so using it as a trigger is refused just like a name that
        // was never declared.
        Assert.Throws<ArgumentException>(() => c.AddTransition("A", "B").OnTrigger("open"));
        Assert.Throws<ArgumentException>(() => c.AddTransition("A", "B").When("shut"));
        Assert.Throws<ArgumentException>(() => c.AddTransition("A", "Nowhere"));

        using var host = new HeadlessHost();
        var craft = new Craft(host, c);
        craft.Animator.SetBool("shut", true);
        craft.Animator.SetBool("shut", true);
        // At run time a wrong name or kind is logged rather than thrown. The trigger call must
        // leave the bool of that name unset.
        craft.Animator.SetTrigger("open");
        Assert.False(craft.Animator.GetBool("shut"));
        Assert.False(craft.Animator.GetBool("open"));
        // "shut" is used three times, twice set and once read, yet it is reported once. The quotes
        // in the search match the name as a whole.
        Assert.Single(host.Log.Lines, l => l.Contains("\"shut\""));
        Assert.Single(host.Log.Lines, l => l.Contains("\"open\""));
    }

    [Fact]
    public void A_craft_made_with_its_animator_off_comes_out_and_lowers_its_ramp_without_allocating()
    {
        using var host = new HeadlessHost();
        // The Animator is switched off right after creation, so the craft exists but has not
        // played when it is later brought out.
        Craft Parked()
        {
            var craft = new Craft(host, LandingCraft());
            craft.Animator.Enabled = false;
            return craft;
        }
        void Land(Craft craft)
        {
            craft.Animator.Enabled = true;
            host.Step(2);
            craft.Animator.SetTrigger("lower");
            // One frame takes the trigger and 60 run the lowering, so 80 leave some to spare in
            // Down.
            host.Step(80);
        }
        // The first craft takes the steps' own first-call work; each window then lands a craft that never came out.
        var first = Parked();
        host.Step(2);
        Land(first);
        // ToList creates all three crafts now; left lazy, they would be created inside the
        // measured windows.
        var parked = Enumerable.Range(0, 3).Select(_ => Parked()).ToList();
        host.Step(2);
        int next = 0;
        // There are as many windows as parked crafts and each lands the next one, so every window
        // measures a first landing and the index stays in range.
        long fewest = Vornhal.Testing.Allocations.Fewest(parked.Count, () => Vornhal.Testing.Allocations.Of(() => Land(parked[next++])));
        // Every craft must really have landed, or a zero could come from animators that did
        // nothing.
        Assert.All(parked, c => Assert.Equal("Down", c.Animator.CurrentStateName));
        Assert.All(parked, c => Assert.Equal(1f, c.Y, 3));
        Assert.Equal(0, fewest);
    }
}
