using System.Numerics;
using Duskholm.Platform;
using Duskholm.Raylib.Rendering;
using Raylib_cs;

namespace Duskholm.Raylib.Gui;

// The namespace Duskholm.Raylib would hide the raylib bindings without this.
using Raylib = Raylib_cs.Raylib;

/// <summary>The immediate-mode GUI pass on screen pixels (origin top left), over the 3D view.</summary>
internal sealed class GuiBackend : IGuiBackend
{
    /// <inheritdoc/>
    public void DrawTexture(float x, float y, float width, float height, Platform.Texture? texture, Platform.Color tint)
    {
        // Uploaded even while see-through (the damage vignette at full health), so the first time it
        // shows, mid-fight, does not also build its mip chain.
        var t = GpuCache.Get(texture);
        var color = Renderer.ToRay(tint);
        if (color.A == 0) return;
        if (texture == null)
        {
            Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), color);
            return;
        }
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(x, y, width, height), Vector2.Zero, 0, color);
    }
}
