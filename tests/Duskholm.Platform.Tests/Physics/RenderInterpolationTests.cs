using System.Numerics;
using Duskholm.Platform;
using static Duskholm.Platform.Tests.Physics.Fixture;

namespace Duskholm.Platform.Tests.Physics;

public class RenderInterpolationTests
{
    public RenderInterpolationTests() => Engine.Reset();

    // Moves its mover along +Z every step, as the player's controller does.
    sealed class Pusher : Component
    {
        public float Speed = 5;

        protected internal override void OnPhysicsStep() => GetComponent<CharacterMover>()!.Move(new Vector3(0, 0, Speed * Time.DeltaTime));
    }

    static (CharacterMover Mover, Transform Camera) Player()
    {
        var m = Walker(Vector3.Zero);
        m.SceneObject.AddComponent(new Pusher());
        var cam = new SceneObject("Camera", m.SceneObject);
        cam.Transform.LocalPosition = new Vector3(0, 0.871f, 0);
        return (m, cam.Transform);
    }

    [Fact]
    public void BlendsBetweenTheLastTwoStepsByTheStepFraction()
    {
        var (m, cam) = Player();
        var host = new HeadlessHost();
        host.Run(7);
        var drawn = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            var z = RenderInterpolation.Position(cam).Z;
            // Drawn a fraction of a step behind the stepped value, never ahead of it.
            var stepped = m.Transform.Position.Z;
            Assert.InRange(z, stepped - 0.1f - 1e-4f, stepped + 1e-4f);
            Assert.Equal(stepped - 0.1f * (1 - Time.StepBlend), z, 3);
            Assert.Equal(0.871f + 0.9f, RenderInterpolation.Position(cam).Y, 3);
            drawn.Add(z);
        }
        // At 60 frames per second over 50 steps per second, the drawn motion is even: 5/60 per frame.
        for (var i = 1; i < drawn.Count; i++) Assert.Equal(5f / 60f, drawn[i] - drawn[i - 1], 3);
    }

    [Fact]
    public void TeleportsAndCodeMovesAreDrawnWhereTheyAre()
    {
        var (m, cam) = Player();
        var still = new SceneObject("Lamp");
        still.Transform.Position = new Vector3(3, 2, 1);
        var host = new HeadlessHost();
        host.Run(5);
        Assert.Equal(still.Transform.LocalToWorld, RenderInterpolation.LocalToWorld(still.Transform));

        // Moved between steps (a lift in a frame call): the truth, not the old blend.
        m.Transform.Position = new Vector3(50, 0.9f, 0);
        Assert.Equal(cam.LocalToWorld, RenderInterpolation.LocalToWorld(cam));

        // And the next step records the jump without smearing the frames after it across the level.
        while (Time.StepBlend > 0.01f || Engine.StepCount < 7) host.Step();
        host.Step();
        Assert.InRange(RenderInterpolation.Position(cam).X, 49.99f, 50.01f);
    }
}
