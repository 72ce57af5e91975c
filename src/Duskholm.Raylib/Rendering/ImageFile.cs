using Duskholm.Platform;
using Raylib_cs;

namespace Duskholm.Raylib.Rendering;

using Raylib = Raylib_cs.Raylib;

/// <summary>Writes a picture made by code to an image file; needs no window.</summary>
public static unsafe class ImageFile
{
    /// <summary>Saves <paramref name="texture"/> as PNG; false (with the reason logged) when it cannot be written.</summary>
    public static bool SavePng(Texture texture, string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Borrow(texture, image => Raylib.ExportImage(image, path))) return true;
        Log.Error($"could not write the image {path}");
        return false;
    }

    /// <summary>Lends the texture's pixels to raylib as an image while <paramref name="use"/> runs; the image is never unloaded.</summary>
    internal static T Borrow<T>(Texture texture, Func<Image, T> use)
    {
        fixed (byte* pixels = texture.Rgba)
        {
            return use(new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }
}
