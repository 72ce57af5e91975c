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

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        Engine.Reset();
        for (var i = 0; i < 50; i++) new SceneObject("busy " + i).AddComponent<Busy>();
        var host = new HeadlessHost();
        host.Run(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(600);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;
        Assert.Equal(0, perFrame);
    }
}
