using Duskholm.Platform;

namespace Duskholm.Platform.Tests.Hosting;

public sealed class AllocationTests
{
    sealed class Busy : Component
    {
        public int Frames;

        protected internal override void OnFrame() => Frames++;

        protected internal override void OnPhysicsStep() => Transform.Position += System.Numerics.Vector3.UnitX * 0.001f;
    }

    // Walks away from where it started, along its own heading: a crowd that spreads over new ground.
    sealed class Spreader : Component
    {
        public System.Numerics.Vector3 Heading;

        protected internal override void OnPhysicsStep() => Transform.Position += Heading * 0.015f;
    }

    // Walks along X on its mover, over ground of ever smaller tiles: more colliders near it every step.
    sealed class Walker : Component
    {
        protected internal override void OnPhysicsStep() => GetComponent<CharacterMover>()!.Move(new System.Numerics.Vector3(0.12f, -0.05f, 0));
    }

    sealed class Starter : Component
    {
        public bool Started;

        protected internal override void OnStart() => Started = true;
    }

    public enum Churn
    {
        None,
        DelayedCalls,
        DueTogether,
        Starts,
        Destroys,
        Spreading,
        Crowding,
        Waking,
        Placing,
    }

    // Each frame: a call made long before fires, or an object made before goes live, or one is destroyed.
    sealed class Churner : Component
    {
        public readonly List<SceneObject> Queue = [];
        public readonly List<PreparedCopy> Copies = [];
        public Churn Churn;
        int _next;

        protected internal override void OnFrame()
        {
            if (Churn == Churn.Placing && _next < Copies.Count)
            {
                Copies[_next].Place(new System.Numerics.Vector3(_next++ * 3, 0, 10), System.Numerics.Quaternion.Identity);
                return;
            }
            if (_next >= Queue.Count) return;
            var o = Queue[_next++];
            if (Churn == Churn.Starts) o.SetActive(true);
            else if (Churn == Churn.Destroys) SceneObject.Destroy(o);
            else if (Churn == Churn.Waking) o.GetComponent<RigidBody>()!.Enabled = true;
        }
    }

    const int Warm = 120, Measured = 300;

    [Theory]
    [InlineData(Churn.None)]
    [InlineData(Churn.DelayedCalls)]
    [InlineData(Churn.DueTogether)]
    [InlineData(Churn.Starts)]
    [InlineData(Churn.Destroys)]
    [InlineData(Churn.Spreading)]
    [InlineData(Churn.Crowding)]
    [InlineData(Churn.Waking)]
    [InlineData(Churn.Placing)]
    public void A_steady_frame_allocates_nothing(Churn churn)
    {
        Engine.Reset();
        for (var i = 0; i < 50; i++) new SceneObject("busy " + i).AddComponent<Busy>();
        // Walkers that share a few ground columns, then fan out until each straddles columns of its own.
        for (var i = 0; churn == Churn.Spreading && i < 12; i++)
        {
            var spreader = new SceneObject("walker " + i);
            spreader.AddComponent(new CharacterMover { Radius = 0.4f, Height = 1.8f });
            var angle = i * MathF.Tau / 12;
            spreader.AddComponent(new Spreader { Heading = new(MathF.Cos(angle), 0, MathF.Sin(angle)) });
        }
        SceneObject? walker = null;
        if (churn == Churn.Crowding)
        {
            // Tiles of 2 m, then of 1 m, then of a quarter metre, so the walker sees more of them as it goes.
            for (var x = 0f; x < 60; )
            {
                var size = x < 14 ? 2f : x < 28 ? 1f : 0.25f;
                for (var z = -2f; z < 2; z += size)
                {
                    var tile = new SceneObject("tile") { IsStatic = true };
                    tile.Transform.Position = new System.Numerics.Vector3(x + size / 2, -0.5f, z + size / 2);
                    tile.AddComponent(new BoxCollider { Size = new(size, 1, size) });
                }
                x += size;
            }
            walker = new SceneObject("walker");
            walker.Transform.Position = new System.Numerics.Vector3(1, 0.95f, 0);
            walker.AddComponent(new CharacterMover { Radius = 0.4f, Height = 1.8f });
            walker.AddComponent<Walker>();
        }
        var churner = new SceneObject("churner").AddComponent(new Churner { Churn = churn });
        // Bodies switched off (sleepers), each switched on in its turn; or copies built ahead, each brought in in its turn.
        var body = new Template("body", () =>
        {
            var o = new SceneObject("body");
            o.AddComponent(new RigidBody { UseGravity = false, Enabled = churn != Churn.Waking });
            o.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.8f });
            o.AddComponent<Busy>();
            // An agent joins the live agents as its copy comes in.
            if (churn == Churn.Placing) o.AddComponent(new AIAgentComponent());
            return o;
        });
        for (var i = 0; churn == Churn.Waking && i < Warm + Measured; i++)
            churner.Queue.Add(body.Spawn(new System.Numerics.Vector3(i * 3, 0, -10), System.Numerics.Quaternion.Identity));
        for (var i = 0; churn == Churn.Placing && i < Warm + Measured; i++) churner.Copies.Add(body.Prepare());
        var fired = 0;
        Action call = () => fired++;
        // Made at load and due in one frame of the measured ones, each scheduling one more as it fires.
        Action again = () =>
        {
            fired++;
            churner.Schedule(call, 0.5f);
        };
        for (var i = 0; i < Warm + Measured; i++)
        {
            if (churn == Churn.DelayedCalls) churner.Schedule(call, (i + 0.5f) / 60f);
            if (churn == Churn.DueTogether && i < 64) churner.Schedule(again, (Warm + 100.5f) / 60f);
            if (churn is Churn.Starts or Churn.Destroys)
            {
                var o = new SceneObject("churned " + i);
                if (churn == Churn.Starts) o.SetActive(false);
                o.AddComponent<Starter>();
                // A child in the dispatch lists leaves them on a destroy; one joining them would only measure their growth.
                var child = new SceneObject("child", o);
                if (churn == Churn.Destroys) child.AddComponent<Busy>();
                churner.Queue.Add(o);
            }
        }
        var host = new HeadlessHost();
        host.Run(Warm);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(Measured);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Measured;
        Assert.Equal(0, perFrame);
        // A body switched on is found carrying its collider at the next step.
        host.Run(3);
        if (churn == Churn.DelayedCalls) Assert.Equal(Warm + Measured, fired);
        if (churn == Churn.DueTogether) Assert.Equal(128, fired);
        if (walker != null) Assert.True(walker.Transform.Position.X > 30, $"the walker stopped at {walker.Transform.Position}");
        if (churn == Churn.Starts) Assert.All(churner.Queue, o => Assert.True(o.GetComponent<Starter>()!.Started));
        if (churn == Churn.Destroys) Assert.All(churner.Queue, o => Assert.True(o.IsDestroyed));
        if (churn == Churn.Waking) Assert.All(churner.Queue, o => Assert.Same(o.GetComponent<RigidBody>(), o.GetComponent<CapsuleCollider>()!.Owner));
        if (churn == Churn.Placing) Assert.All(churner.Copies, c => Assert.True(c.Root.ActiveInHierarchy && c.Root.GetComponent<Busy>()!.Frames > 0 && c.Root.GetComponent<CapsuleCollider>()!.Owner is RigidBody));
    }
}
