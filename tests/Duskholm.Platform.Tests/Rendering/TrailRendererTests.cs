using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Platform.Tests.Rendering;

public class TrailRendererTests
{
    [Fact]
    public void A_moving_object_leaves_points_that_expire_after_the_trail_time()
    {
        Engine.Reset();
        var o = new SceneObject("bullet");
        var trail = o.AddComponent(new TrailRenderer { Time = 0.25f, MinVertexDistance = 0.1f });
        var host = new HeadlessHost();
        for (var i = 0; i < 30; i++)
        {
            o.Transform.Position = new Vector3(i * 0.5f, 0, 0);
            host.Step();
        }
        // A quarter second at 60 fps: about 15 points, oldest first, none older than the time.
        Assert.InRange(trail.PointCount, 14, 16);
        Assert.Equal(new Vector3(14.5f, 0, 0), trail.PointAt(trail.PointCount - 1));
        Assert.True(trail.PointAt(0).X < trail.PointAt(1).X);
        Assert.True(trail.AgeAt(0) <= 0.25f + 1e-4f);

        // Standing still adds nothing, and the trail runs out.
        for (var i = 0; i < 30; i++) host.Step();
        Assert.Equal(1, trail.PointCount);
    }
}
