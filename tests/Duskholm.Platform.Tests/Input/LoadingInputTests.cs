/*
 * Checks that input given during a scene load reaches neither the scene being left nor the one
 * being entered. Leaning feeds both devices whenever it is sampled, and Walker turns whatever gets
 * through into movement and a count, so unchanged values prove the input was held back. Scene
 * builders registered by name store their walker in a local, which tells the test when the scene
 * has been built. Input must return one frame after the new scene's first.
 */
using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Platform.Tests.Input;

public sealed class LoadingInputTests
{
    public LoadingInputTests() => Engine.Reset();

    // Walks on either device's "Vertical" axis and counts every key or button it is given.
    sealed class Walker : Component
    {
        public int Presses;

        protected internal override void OnFrame()
        {
            var forward = DesktopInput.GetAxis("Vertical") + TouchControls.GetAxis("Vertical");
            Transform.Position += new Vector3(0, 0, forward * Time.DeltaTime);
            if (DesktopInput.GetKeyDown(Key.Space) || DesktopInput.GetKey(Key.W) || DesktopInput.FirstKeyDown() != Key.None
                || TouchControls.GetButton("AttackButton") || TouchControls.GetButtonDown("AttackButton"))
                Presses++;
        }
    }

    // A player leaning on every control, every frame.
    sealed class Leaning : IInputSource
    {
        public void Sample()
        {
            DesktopInput.SetAxis("Vertical", 1);
            TouchControls.SetAxis("Vertical", 1);
            DesktopInput.PressKey(Key.Space);
            DesktopInput.SetKeyHeld(Key.W, true);
            // Held on even frames and released on odd ones, so fresh button presses keep arriving
            // and not just one long hold.
            TouchControls.SetButton("AttackButton", Time.FrameCount % 2 == 0);
        }
    }

    static Walker Scene(string name) => new SceneObject(name).AddComponent(new Walker());

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Input_during_a_load_moves_nothing_in_the_old_scene_or_the_new(bool async)
    {
        Walker? old = null, fresh = null;
        Scenes.Register("one", () => old = Scene("one"));
        Scenes.Register("two", () => fresh = Scene("two"));
        Scenes.LoadNow("one");
        InputSources.Add(new Leaning());
        var host = new HeadlessHost();
        // Two frames with no load give a baseline; without movement here, standing still later
        // would prove nothing.
        host.Run(2);
        var before = old!.Transform.Position;
        Assert.True(before.Z > 0 && old.Presses > 0, "the walker takes input outside a load");
        var presses = old.Presses;

        SceneLoad? load = null;
        if (async) load = Scenes.LoadAsync("two");
        else Scenes.Load("two");
        // The load is pending; the loop below runs frames until the builder for "two" has set
        // fresh.
        Assert.True(Scenes.IsLoading);
        while (fresh == null) host.Run(1);

        Assert.Equal(before, old.Transform.Position);
        Assert.Equal(presses, old.Presses);
        Assert.Equal(Vector3.Zero, fresh.Transform.Position);
        Assert.Equal(0, fresh.Presses);
        // The plain Load leaves no handle here, so a null load counts as done.
        Assert.True(load?.IsDone ?? true);

        host.Run(1);
        Assert.False(Scenes.IsLoading);
        Assert.True(fresh.Transform.Position.Z > 0 && fresh.Presses > 0, "input comes back once the new scene has shown");
    }

    // A boot scene that asks for the next one as soon as it is built.
    sealed class Asks : Component
    {
        /// <summary>
        /// Runs while "boot" is being built, so the request is already waiting when LoadNow
        /// returns.
        /// </summary>
        protected internal override void OnEnable() => Scenes.Load("two");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_the_first_asks_for_plays_the_same_first_frame_built_ahead_or_in_it(bool ahead)
    {
        Walker? fresh = null;
        Scenes.Register("boot", () => new SceneObject("boot").AddComponent<Asks>());
        Scenes.Register("two", () => fresh = Scene("two"));
        Scenes.LoadNow("boot");
        InputSources.Add(new Leaning());
        // Builds "two" before any frame; in the other case the first Run does it. Either way that
        // first frame must pass without input.
        if (ahead) Assert.True(Scenes.LoadRequestedNow());
        Assert.Equal(ahead ? "two" : "boot", Scenes.ActiveName);
        Assert.Equal(ahead, fresh != null);

        var host = new HeadlessHost();
        host.Run(1);
        Assert.Equal("two", Scenes.ActiveName);
        Assert.Equal(Vector3.Zero, fresh!.Transform.Position);
        Assert.Equal(0, fresh.Presses);
        host.Run(1);
        Assert.False(Scenes.IsLoading);
        Assert.True(fresh.Presses > 0, "input comes back once the new scene has shown");
        Assert.False(Scenes.LoadRequestedNow(), "nothing more was asked for");
        Assert.Equal("two", Scenes.ActiveName);
    }
}
