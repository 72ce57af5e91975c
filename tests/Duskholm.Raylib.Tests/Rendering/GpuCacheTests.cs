using System.Numerics;
using Duskholm.Content.Procedural;
using Duskholm.Platform;
using Duskholm.Raylib.Rendering;

namespace Duskholm.Raylib.Tests.Rendering;

// Light maps arrive mid-walk as wall pieces swapped for their laid-out copies: the old mesh is
// released and the new one goes up. That swap must make nothing, and the cache must still know
// which uploads are held when the scene changes.
public sealed class GpuCacheTests
{
    [WindowFact]
    public void A_mesh_released_and_another_uploaded_in_its_place_makes_nothing_and_stays_held() =>
        RendererWindow.Run(160, 90, "upload cache test", () => { }, _ =>
        {
            var pieces = new Mesh[60];
            for (var i = 0; i < pieces.Length; i++) pieces[i] = Piece(i);
            GpuCache.Get(pieces[0]);
            void Swap(int i)
            {
                GpuCache.Release(pieces[i - 1]);
                GpuCache.Get(pieces[i]);
            }
            for (var i = 1; i < 20; i++) Swap(i);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 20; i < pieces.Length; i++) Swap(i);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(bytes == 0, $"{bytes} B allocated by 40 swaps");

            var last = pieces[^1];
            Assert.All(pieces[..^1], p => Assert.Null(p.BackendHandle));
            var gpu = GpuCache.Get(last);
            Assert.True(gpu.Valid);
            Assert.Equal(new Vector3(59, 0, 0), gpu.Min);
            // A scene change frees what nothing holds; the piece in use is held and stays up.
            pieces = null!;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GpuCache.Collect();
            Assert.Same(gpu, last.BackendHandle);
            Assert.True(gpu.Valid);
        });

    static Mesh Piece(int i)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(i + 0.5f, 0.5f, 0.5f), Vector3.One);
        return b.ToMesh("swap test piece " + i);
    }
}
