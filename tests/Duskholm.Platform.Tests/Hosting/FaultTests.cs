/*
 * Checks what happens when a component's hook throws while a HeadlessHost runs frames. Scene
 * builds two objects, one whose component throws in the hook the case names and one that counts
 * its frames, so a test can tell a stopped component from a stopped engine. The constructor resets
 * the static engine and gathers error messages from the log. With Engine.Strict off the error is
 * logged and the component disabled; with it on the exception reaches the caller of Run.
 */
using System.Collections;
using Duskholm.Platform;

namespace Duskholm.Platform.Tests.Hosting;

public sealed class FaultTests
{
    public enum Hook { Frame, PhysicsStep, Gui, Sequence }

    sealed class Faulty(Hook hook) : Component
    {
        void Fail(Hook at)
        {
            if (at == hook) throw new InvalidOperationException("path step went wrong");
        }

        protected internal override void OnStart()
        {
            if (hook == Hook.Sequence) StartSequence(Steps());
        }

        IEnumerator Steps()
        {
            // Puts the throw after a yield, so it comes when the sequence is resumed and not on
            // its first advance.
            yield return null;
            Fail(Hook.Sequence);
        }

        protected internal override void OnFrame() => Fail(Hook.Frame);

        protected internal override void OnPhysicsStep() => Fail(Hook.PhysicsStep);

        protected internal override void OnGui() => Fail(Hook.Gui);
    }

    sealed class Counter : Component
    {
        public int Frames;

        protected internal override void OnFrame() => Frames++;
    }

    readonly List<string> _errors = [];

    public FaultTests()
    {
        Engine.Reset();
        Log.EchoToStderr = false;
        Log.Written += (level, m) => { if (level == LogLevel.Error) _errors.Add(m); };
    }

    (Faulty Faulty, Counter Counter) Scene(Hook hook)
    {
        var zombie = new SceneObject("Zombie");
        var faulty = zombie.AddComponent(new Faulty(hook));
        var counter = new SceneObject("Player").AddComponent(new Counter());
        return (faulty, counter);
    }

    [Theory]
    [InlineData(Hook.Frame)]
    [InlineData(Hook.PhysicsStep)]
    [InlineData(Hook.Gui)]
    [InlineData(Hook.Sequence)]
    public void In_play_a_throwing_hook_is_logged_once_with_its_stack_and_only_its_component_stops(Hook hook)
    {
        Engine.Strict = false;
        var (faulty, counter) = Scene(hook);
        new HeadlessHost().Run(10);

        Assert.False(faulty.Enabled);
        var error = Assert.Single(_errors);
        Assert.Contains("Faulty on 'Zombie'", error);
        Assert.Contains("path step went wrong", error);
        Assert.Contains(" at ", error); // the stack
        // Ten frames run and ten counted: the other object missed none, not even the frame of the
        // throw.
        Assert.Equal(10, counter.Frames);
    }

    [Theory]
    [InlineData(Hook.Frame)]
    [InlineData(Hook.PhysicsStep)]
    [InlineData(Hook.Gui)]
    [InlineData(Hook.Sequence)]
    public void Under_the_tests_and_with_strict_a_throwing_hook_fails_loudly(Hook hook)
    {
        // Strict is not set here; the engine must already have it on after the constructor's
        // Reset.
        Assert.True(Engine.Strict);
        Scene(hook);
        var e = Assert.Throws<InvalidOperationException>(() => new HeadlessHost().Run(10));
        Assert.Equal("path step went wrong", e.Message);
    }
}
