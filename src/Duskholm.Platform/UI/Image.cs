namespace Duskholm.Platform.UI;

/// <summary>A picture, or a plain rectangle of its colour when it has none.</summary>
public sealed class Image : Graphic
{
    /// <summary>The picture, tinted by the colour; null draws a filled rectangle.</summary>
    public Texture? Texture;

    /// <summary>Fits the picture inside the rectangle at its own proportions instead of stretching it.</summary>
    public bool PreserveAspect;

    internal override void Emit(List<UiDrawCommand> into, UiRect rect, float alpha, float scale)
    {
        var color = Scale(Color, alpha);
        if (color.A <= 0) return;
        if (Texture == null)
        {
            into.Add(UiDrawCommand.Fill(rect, color));
            return;
        }
        if (PreserveAspect && Texture.Width > 0 && Texture.Height > 0 && rect.Width > 0 && rect.Height > 0)
            rect = Fit(rect, (float)Texture.Width / Texture.Height);
        into.Add(UiDrawCommand.Picture(rect, Texture, color));
    }

    internal static UiRect Fit(UiRect rect, float aspect)
    {
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return rect with { X = rect.X + (rect.Width - w) * 0.5f, Width = w };
        }
        var h = rect.Width / aspect;
        return rect with { Y = rect.Y + (rect.Height - h) * 0.5f, Height = h };
    }
}
