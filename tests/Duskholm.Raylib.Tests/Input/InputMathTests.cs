using System.Numerics;
using Duskholm.Platform;
using Duskholm.Raylib.Input;
using Raylib_cs;

namespace Duskholm.Raylib.Tests.Input;

public class InputMathTests
{
    // Feeds "Mouse X" the way the desktop mouse does; with flickAt it moves 40 px in that one frame only.
    sealed class Mouse(float pixelsPerSecond, int flickAt = -1) : IInputSource
    {
        public float Pixels;
        public float PixelsPerSecond = pixelsPerSecond;
        MouseLook _look;

        public void Sample()
        {
            var dt = Platform.Time.FrameDeltaTime;
            var delta = flickAt < 0 ? PixelsPerSecond * dt : Platform.Time.FrameCount == flickAt ? 40f : 0f;
            Pixels += delta;
            // The engine's game time since start is the sum of its frame times.
            var (now, next) = MouseLook.Steps(_gameTime += dt, Engine.StepCount, dt);
            var rate = _look.Feed(new Vector2(delta, 0), dt, now, next, InputMath.DefaultMouseSensitivity);
            TouchControls.SetAxis("Mouse X", rate.X);
        }

        double _gameTime;
    }

    // Reads the axis per frame and turns per physics step, as the first-person controller does.
    sealed class Turner : Component
    {
        public float Degrees;
        float _mouseX;

        protected override void OnFrame() => _mouseX = TouchControls.GetAxis("Mouse X");

        protected override void OnPhysicsStep() => Degrees += _mouseX * Platform.Time.DeltaTime * 12f;
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    [InlineData(0f)] // jittery: frames between 4 and 40 ms
    public void A_thousand_pixels_turn_about_half_way_round_at_any_frame_rate(float fps)
    {
        Engine.Reset();
        var mouse = new Mouse(pixelsPerSecond: 500);
        InputSources.Add(mouse);
        // Begins already sampled, as a controller placed in the scene does.
        var turner = new SceneObject("player").AddComponent(new Turner());
        var jitter = new Random(7);
        float Dt() => fps > 0 ? 1 / fps : 0.004f + (float)jitter.NextDouble() * 0.036f;
        while (mouse.Pixels < 1000) Engine.Frame(Dt());
        mouse.PixelsPerSecond = 0;
        for (var i = 0; i < 10; i++) Engine.Frame(Dt());

        var expected = mouse.Pixels * InputMath.DefaultMouseSensitivity * 12f;
        Assert.Equal(expected, turner.Degrees, 1);
        Assert.InRange(expected, 175f, 185f);
    }

    [Theory]
    [InlineData(144f)]
    [InlineData(240f)]
    [InlineData(40f)]
    [InlineData(25f)]
    public void A_single_flick_turns_once_whatever_frame_it_lands_in(float fps)
    {
        // Read per frame, turned per step: a rate of one frame's pixels alone turns a flick
        // not at all or several times over, depending on where the steps fall.
        for (var frame = 20; frame < 30; frame++)
        {
            Engine.Reset();
            var mouse = new Mouse(0, flickAt: frame);
            InputSources.Add(mouse);
            var turner = new SceneObject("player").AddComponent(new Turner());
            for (var i = 0; i < 60; i++) Engine.Frame(1 / fps);

            Assert.Equal(40 * InputMath.DefaultMouseSensitivity * 12f, turner.Degrees, 2);
        }
    }

    [Fact]
    public void A_frame_without_time_gives_no_look()
    {
        Assert.Equal(0, InputMath.MouseRate(50, 0, 1));
        Assert.Equal(1000 * 0.5f, InputMath.MouseRate(10, 0.01f, 0.5f), 3);
    }

    [Theory]
    [InlineData(0.1f, 0f, 0f)]       // inside the dead zone
    [InlineData(0.2f, 0f, 0f)]       // on its edge
    [InlineData(0.6f, 0f, 0.5f)]     // rescaled from the edge
    [InlineData(1f, 0f, 1f)]
    [InlineData(1f, 1f, 1f)]         // a corner is no faster than full tilt
    public void Sticks_start_from_zero_past_the_dead_zone(float x, float y, float length)
    {
        Assert.Equal(length, InputMath.DeadZone(new Vector2(x, y), 0.2f).Length(), 4);
    }

    // mouse rate x, y (screen, y down), stick x, y (y up), pad speed, invert → look x, y
    [Theory]
    [InlineData(3f, 2f, 0f, 0f, 1f, false, 3f, -2f)]
    [InlineData(3f, 2f, 0f, 0f, 1f, true, 3f, 2f)]
    [InlineData(0f, 0f, 0.5f, 1f, 1f, false, 6.25f, 12.5f)]
    [InlineData(0f, 0f, 0.5f, 1f, 2f, false, 12.5f, 25f)]
    [InlineData(0f, 0f, 0.5f, 1f, 0.25f, true, 1.5625f, -3.125f)]
    public void Look_follows_the_gamepad_speed_and_inverted_vertical_options(float mx, float my, float sx, float sy, float padSpeed, bool invert, float x, float y)
    {
        var look = InputMath.Look(new Vector2(mx, my), new Vector2(sx, sy), padSpeed, invert);
        Assert.Equal(x, look.X, 4);
        Assert.Equal(y, look.Y, 4);
    }

    [Theory]
    [InlineData(KeyboardKey.W, Key.W)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.Zero, Key.Digit0)]
    [InlineData(KeyboardKey.Nine, Key.Digit9)]
    [InlineData(KeyboardKey.F11, Key.F11)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.LeftAlt, Key.LeftAlt)]
    [InlineData(KeyboardKey.Apostrophe, Key.None)]
    public void Raylib_keys_map_to_ours(KeyboardKey raylib, Key ours) => Assert.Equal(ours, KeyMap.ToKey(raylib));

    [Fact]
    public void Every_key_the_game_names_is_held_from_exactly_one_raylib_key()
    {
        var held = KeyMap.Pairs.GroupBy(p => p.Key).ToDictionary(g => g.Key, g => g.Count());
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None && !k.IsPointer()))
            Assert.True(held.GetValueOrDefault(key) == 1, $"{key} is fed by {held.GetValueOrDefault(key)} keys");
    }

    [Theory]
    [InlineData(true, false, true, true)]
    [InlineData(false, false, true, false)]  // window lost focus
    [InlineData(true, true, true, false)]    // touch mode drives the pointer
    [InlineData(true, false, false, false)]  // a menu, a comic or an open panel, or time stands still
    public void The_mouse_is_held_only_while_playing(bool focused, bool touch, bool playing, bool captured) =>
        Assert.Equal(captured, DesktopInputDevice.ShouldCapture(focused, touch, playing));
}
