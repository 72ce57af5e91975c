/*
 * Exercises the Animator's state machine and the moment at which it sets a pose. Most tests use
 * the four-state machine built by Zombie and change its parameters, then move it on either
 * directly with Advance or by running frames on a HeadlessHost, which advances the component
 * itself. Recorder serves as both pose and renderer, so the order of posing and drawing can be
 * compared. The renderer belongs to the whole engine, so the test that sets it also clears it.
 */
using Duskholm.Platform;

namespace Duskholm.Platform.Tests.Animation;

public sealed class AnimatorTests
{
    public AnimatorTests() => Engine.Reset();

    /// <summary>
    /// The state added first plays first, here "idle". A transition without From may start from any
    /// state except its own target, so "death" does not restart while "a" stays at 5.
    /// </summary>
    static Animator Zombie()
    {
        var a = new SceneObject("zombie").AddComponent<Animator>();
        // "attack" lasts 1 second and then goes to "idle" through Next. "death" lasts 2 seconds,
        // does not loop and has no Next, so it is held.
        a.AddState(new AnimatorState("idle"))
            .AddState(new AnimatorState("chase"))
            .AddState(new AnimatorState("attack", 1f, loop: false) { Next = "idle" })
            .AddState(new AnimatorState("death", 2f, loop: false))
            .AddTransition(new AnimatorTransition { To = "death", When = x => x.GetInteger("a") == 5 })
            .AddTransition(new AnimatorTransition { From = "idle", To = "chase", When = x => x.GetInteger("a") == 2 })
            .AddTransition(new AnimatorTransition { To = "attack", Trigger = "hit" });
        return a;
    }

    [Fact]
    public void Integer_parameters_move_between_states_and_blend_the_change()
    {
        var a = Zombie();
        a.Advance(0.1f);
        Assert.Equal("idle", a.Current!.Name);
        a.SetInteger("a", 2);
        a.Advance(0.05f);
        Assert.Equal(("chase", "idle"), (a.Current.Name, a.Previous!.Name));
        // After 0.05 seconds the change is about a third done. The further 0.2 seconds take it
        // past its end, where the weight stops at 1.
        Assert.InRange(a.BlendWeight, 0.3f, 0.4f);
        a.Advance(0.2f);
        Assert.Equal(1f, a.BlendWeight);
    }

    [Fact]
    public void Only_the_transitions_out_of_the_state_playing_now_are_taken_as_the_state_changes()
    {
        var a = new SceneObject("walker").AddComponent<Animator>();
        a.AddState(new AnimatorState("idle"))
            .AddState(new AnimatorState("walk"))
            .AddState(new AnimatorState("run"))
            .AddTransition(new AnimatorTransition { From = "walk", To = "run", When = _ => true })
            .AddTransition(new AnimatorTransition { To = "walk", When = x => x.GetBool("go") });
        var seen = new List<string>();
        // The transition from "walk" to "run" has a condition that is true throughout, yet it must
        // not fire while "idle" plays.
        for (var i = 0; i < 2; i++)
        {
            a.Advance(0.1f);
            seen.Add(a.Current!.Name);
        }
        a.SetBool("go", true);
        // With "go" set, each Advance takes one transition: into "walk" by the one without From,
        // then on to "run", and round again.
        for (var i = 0; i < 4; i++)
        {
            a.Advance(0.1f);
            seen.Add(a.Current!.Name);
        }
        // Out of walk only from walk; into walk from any state but walk itself.
        Assert.Equal(["idle", "idle", "walk", "run", "walk", "run"], seen);
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_a_one_shot_state_moves_on_when_it_ends()
    {
        var a = Zombie();
        a.SetTrigger("hit");
        a.Advance(0.1f);
        Assert.Equal("attack", a.Current!.Name);
        // The transition uses the trigger up; otherwise the zombie would attack again as soon as
        // it left the state.
        Assert.False(a.IsTriggerSet("hit"));
        // The attack is now at most 0.6 seconds into its 1 second, so it must still be playing.
        // The next half second brings it to its end and over to "idle".
        a.Advance(0.5f);
        Assert.Equal("attack", a.Current.Name);
        a.Advance(0.5f);
        Assert.Equal("idle", a.Current.Name);
    }

    [Fact]
    public void A_held_state_stays_and_a_disabled_controller_freezes()
    {
        var a = Zombie();
        a.SetInteger("a", 5);
        // At 60 frames a second, 200 frames are about 3.3 seconds, well past the 2 seconds of
        // "death". NormalizedTime above 1 shows that time goes on counting in a held state.
        new HeadlessHost().Run(200);
        Assert.Equal("death", a.Current!.Name);
        Assert.True(a.NormalizedTime > 1);
        var t = a.StateTime;
        a.Enabled = false;
        new HeadlessHost().Run(10);
        Assert.Equal(t, a.StateTime);
    }

    // Records the state time each pose was set for, and what the drawing saw.
    sealed class Recorder : IAnimationPose, IRenderBackend
    {
        public readonly List<float> Posed = [];
        public readonly List<int> SeenAtDraw = [];
        public void Apply(Animator animator) => Posed.Add(animator.StateTime);
        /// <summary>
        /// Notes how many poses had been set by the time of this drawing, so 1, 2, 3 means exactly
        /// one new pose ahead of each frame.
        /// </summary>
        public void DrawWorld() => SeenAtDraw.Add(Posed.Count);
        public void DrawWidgetsAndPresent() { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pose_left_to_the_drawing_is_set_before_every_drawn_frame_and_when_asked(bool drawn)
    {
        var a = Zombie();
        var r = new Recorder();
        a.Pose = r;
        // Leaves posing to the drawing, so with no renderer the frames set no pose until ApplyPose
        // asks for one.
        a.PoseWhenDrawn = true;
        if (drawn) Engine.Renderer = r;
        try
        {
            new HeadlessHost().Run(3);
            // Drawn: each frame posed once, before its drawing, for that frame's state. Not drawn: never.
            Assert.Equal(drawn ? 3 : 0, r.Posed.Count);
            if (drawn) Assert.Equal([1, 2, 3], r.SeenAtDraw);
            var t = a.StateTime;
            // Asking again for an unchanged state poses nothing. After three drawn frames the
            // count stays at 3, and undrawn the first call makes it 1 and the second leaves it
            // there.
            a.ApplyPose();
            a.ApplyPose();
            Assert.Equal(drawn ? 3 : 1, r.Posed.Count);
            Assert.Equal(t, r.Posed[^1], 5);
            // Disabled, it freezes in the pose its state had come to.
            Engine.Renderer = null;
            // These frames move the state on without posing it, so the pose lags behind until
            // disabling the animator brings it up to date.
            new HeadlessHost().Run(2);
            a.Enabled = false;
            Assert.Equal(a.StateTime, r.Posed[^1], 5);
        }
        finally
        {
            Engine.Renderer = null;
        }
    }
}
