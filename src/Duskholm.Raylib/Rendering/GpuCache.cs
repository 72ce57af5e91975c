using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Duskholm.Platform;
using Raylib_cs;

namespace Duskholm.Raylib.Rendering;

// The namespace Duskholm.Raylib would hide the raylib bindings without this.
using Raylib = Raylib_cs.Raylib;

/// <summary>An uploaded mesh and its local bounds.</summary>
internal sealed class GpuMesh
{
    public Raylib_cs.Mesh Mesh;
    public Vector3 Min;
    public Vector3 Max;
    public bool Valid;

    // Its place in the cache's list of uploads, or -1 when not listed.
    internal int Slot = -1;
}

/// <summary>An uploaded texture.</summary>
internal sealed class GpuTexture
{
    public Texture2D Texture;
    internal int Slot = -1;
}

/// <summary>
/// Uploads meshes and textures once, on first use, and keeps the handle on the engine object.
/// NOTE: everything here needs a live GL context; callers check IsWindowReady first.
/// </summary>
internal static unsafe class GpuCache
{
    static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    // What was uploaded, each with its owner held weakly so a scene change can free what nothing holds.
    // A mesh released mid-play (a wall piece swapped for its light-mapped copy) leaves its slot, its
    // weak reference and its handle for the next upload, so that swap makes nothing.
    struct Upload
    {
        public WeakReference<object?> Owner;
        public GpuMesh? Mesh;
        public GpuTexture? Texture;

        public readonly void Deconstruct(out WeakReference<object?> owner, out GpuMesh? mesh, out GpuTexture? texture) =>
            (owner, mesh, texture) = (Owner, Mesh, Texture);
    }

    static readonly List<Upload> Uploaded = [];
    static readonly Stack<int> FreeSlots = new();
    static readonly Stack<GpuMesh> SpareMeshes = new();

    /// <summary>The white texture raylib binds when a surface has none.</summary>
    public static Texture2D White => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>The mesh's uploaded handle, uploading it the first time.</summary>
    public static GpuMesh Get(Platform.Mesh mesh)
    {
        if (mesh.BackendHandle is GpuMesh done) return done;
        var gpu = SpareMeshes.Count > 0 ? SpareMeshes.Pop() : new GpuMesh();
        UploadInto(gpu, mesh);
        mesh.BackendHandle = gpu;
        if (gpu.Valid) gpu.Slot = List(mesh, gpu, null);
        return gpu;
    }

    /// <summary>The texture's uploaded handle, or white when it has none or is broken.</summary>
    public static Texture2D Get(Platform.Texture? texture)
    {
        if (texture == null) return White;
        if (texture.BackendHandle is GpuTexture done) return done.Texture;
        var gpu = new GpuTexture { Texture = White };
        texture.BackendHandle = gpu;
        if (texture.Width <= 0 || texture.Height <= 0 || texture.Rgba.Length < texture.Width * texture.Height * 4)
        {
            Report($"texture '{texture.Name}' has {texture.Rgba.Length} bytes for {texture.Width}×{texture.Height}; drawn white");
            return gpu.Texture;
        }
        // The mip chain is made here rather than by the driver: a software driver's first mipmap
        // generation costs a tenth of a second, right in the game's start-up.
        var chain = MipChain(texture.Rgba, texture.Width, texture.Height, out var levels);
        fixed (byte* pixels = chain)
        {
            var t = Raylib.LoadTextureFromImage(new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Repeat);
            gpu.Texture = t;
        }
        gpu.Slot = List(texture, null, gpu);
        return gpu.Texture;
    }

    static int List(object owner, GpuMesh? mesh, GpuTexture? texture)
    {
        if (FreeSlots.TryPop(out var slot))
        {
            ref var u = ref CollectionsMarshal.AsSpan(Uploaded)[slot];
            u.Owner.SetTarget(owner);
            u.Mesh = mesh;
            u.Texture = texture;
            return slot;
        }
        Uploaded.Add(new Upload { Owner = new WeakReference<object?>(owner), Mesh = mesh, Texture = texture });
        return Uploaded.Count - 1;
    }

    static void Unlist(int slot)
    {
        ref var u = ref CollectionsMarshal.AsSpan(Uploaded)[slot];
        u.Owner.SetTarget(null);
        u.Mesh = null;
        u.Texture = null;
        FreeSlots.Push(slot);
    }

    /// <summary>
    /// Room for <paramref name="more"/> uploads beyond those listed, so a level's first sights of them
    /// grow no list mid-walk.
    /// </summary>
    public static void Expect(int more)
    {
        var listed = Uploaded.Count - FreeSlots.Count;
        Uploaded.EnsureCapacity(listed + more);
    }

    /// <summary>
    /// The picture and every halving of it down to 1×1, one after another as the upload reads them;
    /// each pixel of a level is the average of the 2×2 it covers (edges repeat on odd sizes).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static byte[] MipChain(byte[] rgba, int width, int height, out int levels)
    {
        var total = 0;
        levels = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * 4;
            levels++;
            if (w == 1 && h == 1) break;
        }
        var chain = new byte[total];
        Array.Copy(rgba, chain, width * height * 4);
        int src = 0, dst = width * height * 4, sw = width, sh = height;
        while (sw > 1 || sh > 1)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (var y = 0; y < dh; y++)
            {
                var row0 = src + Math.Min(2 * y, sh - 1) * sw * 4;
                var row1 = src + Math.Min(2 * y + 1, sh - 1) * sw * 4;
                for (var x = 0; x < dw; x++)
                {
                    var c0 = Math.Min(2 * x, sw - 1) * 4;
                    var c1 = Math.Min(2 * x + 1, sw - 1) * 4;
                    var o = dst + (y * dw + x) * 4;
                    for (var k = 0; k < 4; k++)
                        chain[o + k] = (byte)((chain[row0 + c0 + k] + chain[row0 + c1 + k] + chain[row1 + c0 + k] + chain[row1 + c1 + k] + 2) >> 2);
                }
            }
            src = dst;
            dst += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return chain;
    }

    /// <summary>Frees an uploaded mesh (merged static batches that are rebuilt).</summary>
    public static void Release(Platform.Mesh mesh)
    {
        if (mesh.BackendHandle is not GpuMesh gpu) return;
        mesh.BackendHandle = null;
        if (gpu.Valid) Raylib.UnloadMesh(gpu.Mesh);
        gpu.Valid = false;
        if (gpu.Slot < 0) return;
        Unlist(gpu.Slot);
        gpu.Slot = -1;
        // Only static pieces are released, and nothing keeps their handles past the mesh.
        SpareMeshes.Push(gpu);
    }

    /// <summary>
    /// Frees GPU copies of meshes and textures the game no longer holds (a scene that was left).
    /// Runs when the scene changes, not per frame.
    /// </summary>
    public static void Collect()
    {
        for (var i = 0; i < Uploaded.Count; i++)
        {
            var (owner, mesh, texture) = Uploaded[i];
            if (mesh == null && texture == null) continue;
            if (owner.TryGetTarget(out _) && mesh?.Valid != false) continue;
            if (mesh is { Valid: true })
            {
                Raylib.UnloadMesh(mesh.Mesh);
                mesh.Valid = false;
            }
            if (texture != null && texture.Texture.Id != White.Id) Raylib.UnloadTexture(texture.Texture);
            if (mesh != null) mesh.Slot = -1;
            if (texture != null) texture.Slot = -1;
            Unlist(i);
        }
    }

    /// <summary>
    /// Drops every handle without freeing it: for after the window (and with it the GL context and
    /// everything uploaded) is gone, so a later window uploads afresh instead of drawing with, or
    /// freeing, numbers the new context has given to other objects.
    /// </summary>
    public static void Forget()
    {
        foreach (var (owner, mesh, texture) in Uploaded)
        {
            if (mesh != null)
            {
                mesh.Valid = false;
                mesh.Slot = -1;
            }
            if (texture != null) texture.Slot = -1;
            if (owner.TryGetTarget(out var o))
            {
                if (o is Platform.Mesh m && m.BackendHandle == mesh) m.BackendHandle = null;
                else if (o is Platform.Texture t && t.BackendHandle == texture) t.BackendHandle = null;
            }
        }
        Uploaded.Clear();
        FreeSlots.Clear();
        SpareMeshes.Clear();
    }

    static void UploadInto(GpuMesh gpu, Platform.Mesh src)
    {
        gpu.Mesh = default;
        gpu.Valid = false;
        var (min, max) = src.Bounds();
        gpu.Min = min;
        gpu.Max = max;
        var n = src.Vertices.Length;
        var triangles = src.Indices.Length / 3;
        if (n == 0 || triangles == 0) return;
        foreach (var i in src.Indices)
        {
            if ((uint)i < (uint)n) continue;
            Report($"mesh '{src.Name}' has index {i} past its {n} vertices; not drawn");
            return;
        }
        var indices = src.Indices;
        // Past 16-bit indices the mesh goes up unindexed: three vertices per corner.
        var indexed = n <= ushort.MaxValue + 1;
        var count = indexed ? n : triangles * 3;
        var m = new Raylib_cs.Mesh
        {
            VertexCount = count,
            TriangleCount = triangles,
            Vertices = Alloc<float>(count * 3),
            Normals = Alloc<float>(count * 3),
            TexCoords = Alloc<float>(count * 2),
            Colors = Alloc<byte>(count * 4),
            Indices = indexed ? Alloc<ushort>(triangles * 3) : null,
        };
        if (src.Uvs2.Length > 0) m.TexCoords2 = Alloc<float>(count * 2);
        for (var k = 0; k < count; k++)
        {
            var v = indexed ? k : Handedness.GlCorner(indices, k);
            var p = src.Vertices[v];
            var nn = v < src.Normals.Length ? src.Normals[v] : Vector3.UnitY;
            var uv = v < src.Uvs.Length ? src.Uvs[v] : Vector2.Zero;
            var c = v < src.Colors.Length ? src.Colors[v] : Platform.Color.White;
            m.Vertices[k * 3] = p.X;
            m.Vertices[k * 3 + 1] = p.Y;
            m.Vertices[k * 3 + 2] = p.Z;
            m.Normals[k * 3] = nn.X;
            m.Normals[k * 3 + 1] = nn.Y;
            m.Normals[k * 3 + 2] = nn.Z;
            m.TexCoords[k * 2] = uv.X;
            m.TexCoords[k * 2 + 1] = uv.Y;
            if (m.TexCoords2 != null && v < src.Uvs2.Length)
            {
                m.TexCoords2[k * 2] = src.Uvs2[v].X;
                m.TexCoords2[k * 2 + 1] = src.Uvs2[v].Y;
            }
            m.Colors[k * 4] = Byte(c.R);
            m.Colors[k * 4 + 1] = Byte(c.G);
            m.Colors[k * 4 + 2] = Byte(c.B);
            m.Colors[k * 4 + 3] = Byte(c.A);
        }
        if (indexed)
            for (var k = 0; k < triangles * 3; k++) m.Indices[k] = (ushort)Handedness.GlCorner(indices, k);
        Raylib.UploadMesh(ref m, false);
        gpu.Mesh = m;
        gpu.Valid = true;
    }

    // raylib frees mesh arrays with the C allocator, which NativeMemory.Alloc also uses.
    static T* Alloc<T>(int count) where T : unmanaged => (T*)NativeMemory.AllocZeroed((nuint)count, (nuint)sizeof(T));

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    static void Report(string message)
    {
        if (Reported.Add(message)) Log.Warning(message);
    }
}
