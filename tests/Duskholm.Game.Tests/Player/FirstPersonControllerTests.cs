using System.Numerics;
using Duskholm.Game.Player;
using Duskholm.Platform;
using static Duskholm.Game.Tests.Player.PlayerScene;

namespace Duskholm.Game.Tests.Player;

public class FirstPersonControllerTests
{
    public FirstPersonControllerTests() => Engine.Reset();

    // Settles the player on the floor, then holds the axes; a step uses the axes of the frame before it.
    static PlayerScene Standing(Action<FirstPersonController>? configure = null)
    {
        var scene = new PlayerScene(configure: configure);
        Steps(3);
        return scene;
    }

    [Theory]
    [InlineData(1f, -45f)]  // looking up
    [InlineData(-1f, 45f)]  // looking down
    public void PitchStopsAtFortyFiveDegreesAndOnlyTheCameraTilts(float mouseY, float limit)
    {
        var scene = Standing();
        Axes(mouseY: mouseY);
        var last = 0f;
        for (var i = 0; i < 200; i++) // at the stored default of 12°/s per unit
        {
            Steps(1);
            var x = scene.Controller.cameraRotateX;
            Assert.True(MathF.Abs(x) >= MathF.Abs(last) && MathF.Abs(x) <= 45, $"pitch went {last} -> {x}");
            last = x;
        }
        Assert.Equal(limit, last);
        // 45° up or down, facing where the body faces; the body stays level.
        var forward = scene.Camera.Forward;
        Assert.Equal(-MathF.Sign(limit) * MathF.Sqrt(0.5f), forward.Y, 3);
        Assert.Equal(Vector3.UnitY, scene.Player.Transform.Up);
    }

    [Fact]
    public void TurningRotatesTheBodyAndTheCameraWithIt()
    {
        Settings.SetFloat("RotateSpeed", 30); // the stored speed replaces the scene's outside the editor
        var scene = Standing();
        Axes(mouseX: 1);
        Steps(51); // 50 steps of 1 s at 30°/s, after the frame that samples the axis
        Assert.Equal(30, scene.Player.Transform.EulerAngles.Y, 1);
        Assert.Equal(0.5f, scene.Camera.Forward.X, 3);
    }

    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(0f, 1f)]
    [InlineData(0.2f, 0f)]  // sideways only: the half weight changes nothing on its own
    [InlineData(-1f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.05f, -0.3f)]
    public void AnyDeflectionWalksAtMoveSpeedLeaningForward(float h, float v)
    {
        var scene = Standing();
        Axes(h, v);
        Steps(1);
        var from = scene.Feet;
        Steps(50);
        var moved = scene.Feet - from;
        Assert.Equal(scene.Controller.moveSpeed, moved.Length(), 2);
        Assert.Equal(0, moved.Y, 3);
        var expected = Vector3.Normalize(new Vector3(h * 0.5f, 0, v));
        Assert.True(Vector3.Distance(expected, Vector3.Normalize(moved)) < 1e-3f, $"moved {moved}");
    }

    [Fact]
    public void FootstepsEveryHalfSecondOfWalkingAndTheTimerSurvivesStopping()
    {
        var scene = Standing();
        var footsteps = new List<int>();
        void Walk(int steps)
        {
            for (var i = 0; i < steps; i++)
            {
                var before = scene.Footsteps.PlayCount;
                Steps(1);
                if (scene.Footsteps.PlayCount != before) footsteps.Add((int)Engine.StepCount);
            }
        }

        Axes(v: 1);
        Steps(1);                   // samples the axis; the walking starts with the next step
        var started = (int)Engine.StepCount;
        Walk(60);                   // 1.2 s
        Assert.Equal(2, footsteps.Count);
        Assert.InRange(footsteps[0] - started, 25, 26); // the first step with more than 0.5 s walked
        Assert.InRange(footsteps[1] - footsteps[0], 25, 26);

        // 0.3 s of walking, a pause, then the next footstep after about 0.2 s more.
        Engine.Reset();
        scene = Standing();
        footsteps.Clear();
        Axes(v: 1);
        Steps(1);
        Walk(14);
        Axes();
        Steps(1);                   // still the walking axes: 15 steps, 0.3 s
        Walk(40);
        Assert.Empty(footsteps);
        Assert.True(scene.Controller.s);
        Assert.Equal(0.3f, scene.Controller.t, 3);
        Axes(v: 1);
        Steps(1);
        var restarted = (int)Engine.StepCount;
        Walk(20);
        Assert.False(scene.Controller.s);
        Assert.Single(footsteps);
        Assert.InRange(footsteps[0] - restarted, 10, 11);
    }

    [Fact]
    public void WalkingOffALedgeAddsAFifthOfGravityPerStepAndLandingClearsIt()
    {
        Box("Ledge", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));    // edge at z = 2
        Box("Ground", new Vector3(0, -2.5f, 0), new Vector3(60, 1, 60)); // two below
        var scene = new PlayerScene(floor: false);
        Steps(3);
        Axes(v: 1);
        Steps(1);

        var sawFall = false;
        var landed = false;
        for (var i = 0; i < 200 && !landed; i++)
        {
            var before = scene.Controller.gravity;
            var grounded = scene.Mover.IsGrounded;
            Steps(1);
            var after = scene.Controller.gravity;
            if (!sawFall && after != Vector3.Zero)
            {
                // The first airborne step: exactly gravity / 5 × dt, and the mover was not standing.
                Assert.False(grounded);
                Assert.Equal(Vector3.Zero, before);
                Assert.Equal(Platform.Physics.Gravity * Time.FixedDeltaTime / 5, after);
                sawFall = true;
            }
            else if (sawFall && grounded)
            {
                Assert.Equal(Vector3.Zero, after);
                landed = true;
            }
        }
        Assert.True(landed);
        Assert.InRange(scene.Feet.Y, -2f, -1.98f);
        Assert.True(scene.Feet.Z > 2);
    }

    [Theory]
    [InlineData(false, 30f, 30f)]
    [InlineData(true, 30f, 55f)]   // the editor keeps the scene's value
    [InlineData(false, null, 12f)] // nothing stored: the default
    [InlineData(false, -2f, 1f)]   // a hand-edited file is held to the camera slider's range
    [InlineData(false, 1e9f, 40f)]
    public void StoredRotateSpeedReplacesTheSceneValueOutsideTheEditor(bool editor, float? stored, float expected)
    {
        App.IsEditor = editor;
        if (stored is { } s) Settings.SetFloat("RotateSpeed", s);
        Settings.SetFloat("AudioVolume", 0.25f);
        var clip = new AudioClip("step", new float[100], 1000);
        var scene = new PlayerScene(configure: c => { c.footstepSound = clip; c.footstepSoundVolume = 0.7f; });
        Steps(1);
        Assert.Equal(expected, scene.Controller.rotateSpeed);
        Assert.Equal(0.25f, Audio.MasterVolume);
        Assert.Same(scene.Mover, scene.Controller.FPSC);
        Assert.Same(clip, scene.Footsteps.Clip);
        Assert.Equal(0.7f, scene.Footsteps.Volume);
    }

    [Fact]
    public void PostProcessingIsLeftBehindWhereItWas()
    {
        var player = new SceneObject("FPSPlayer");
        var post = new SceneObject("PostProcessing", player);
        post.Transform.LocalPosition = new Vector3(0, 1, 2);
        player.Transform.Position = new Vector3(5, 0, 0);
        player.AddComponent(new FirstPersonController());
        Assert.Null(post.Transform.Parent);
        Assert.Equal(new Vector3(5, 1, 2), post.Transform.Position);
    }

    [Fact]
    public void WalkingTurningAndTriggersAllocateNothingPerStep()
    {
        var scene = Standing();
        Box("Wall", new Vector3(0, 1, 3), new Vector3(10, 2, 1));
        var zone = Box("Zone", new Vector3(0, 1, 1.5f), new Vector3(4, 2, 2));
        zone.IsTrigger = true;
        static long Allocated(int frames)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Steps(frames);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // What the bare frame loop costs, measured in the same scene with the player still.
        scene.Controller.Enabled = false;
        Steps(5);
        var idle = Allocated(100);

        scene.Controller.Enabled = true;
        Axes(0.3f, 1, 0.2f, 0.1f);
        Steps(20); // warm up: into the trigger and against the wall, buffers grown
        Assert.Equal(idle, Allocated(100));
        Assert.False(scene.Controller.s);
        Assert.True(scene.Mover.IsGrounded);
    }
}
