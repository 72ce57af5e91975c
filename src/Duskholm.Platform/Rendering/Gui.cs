namespace Duskholm.Platform;

/// <summary>Draws the immediate-mode GUI pass; the backend sets the drawing target.</summary>
public interface IGuiBackend
{
    /// <summary>Draws a texture (or a plain rectangle when null) over a screen rectangle, tinted.</summary>
    void DrawTexture(float x, float y, float width, float height, Texture? texture, Color tint);
}

/// <summary>The immediate-mode GUI pass: a tint colour, textures over rectangles, the screen size.</summary>
public static class Gui
{
    /// <summary>The tint applied to what is drawn next; reset to white at the start of every pass.</summary>
    public static Color Color { get; set; } = Color.White;

    /// <summary>Screen width in pixels (1280 headless).</summary>
    public static int ScreenWidth { get; set; } = 1280;

    /// <summary>Screen height in pixels (720 headless).</summary>
    public static int ScreenHeight { get; set; } = 720;

    /// <summary>Where the pass draws; null headless.</summary>
    public static IGuiBackend? Backend { get; set; }

    /// <summary>Draws a texture stretched over a screen rectangle with the current tint.</summary>
    public static void DrawTexture(float x, float y, float width, float height, Texture? texture) =>
        Backend?.DrawTexture(x, y, width, height, texture, Color);

    internal static void BeginPass() => Color = Color.White;

    internal static void EndPass() { }

    internal static void Reset()
    {
        Color = Color.White;
        Backend = null;
        ScreenWidth = 1280;
        ScreenHeight = 720;
    }
}

/// <summary>A picture made by code: RGBA pixels, uploaded by the backend on first use.</summary>
public sealed class Texture(string name, int width, int height, byte[] rgba)
{
    /// <summary>A name for logs and caches.</summary>
    public string Name { get; } = name;

    /// <summary>Width in pixels.</summary>
    public int Width { get; } = width;

    /// <summary>Height in pixels.</summary>
    public int Height { get; } = height;

    /// <summary>Pixels, row by row from the top, 4 bytes each.</summary>
    public byte[] Rgba { get; } = rgba;

    /// <summary>The backend's handle once uploaded.</summary>
    public object? BackendHandle { get; set; }
}
