using System.Numerics;

namespace Duskholm.Content.Comics;

/// <summary>One comic read from its file: the pages in reading order.</summary>
public sealed record ComicData(string File, string Scene, int Chapter, IReadOnlyList<ComicPage> Pages);

/// <summary>A page: its panel layout, the panels' pictures and the captions over them.</summary>
public sealed record ComicPage(int Line, string Layout, IReadOnlyList<ComicPanel> Panels);

/// <summary>One framed picture on a page with the captions that sit on it.</summary>
public sealed record ComicPanel(PictureRecipe Picture, IReadOnlyList<CaptionPlan> Captions);

/// <summary>A story line on a panel: its index, backing colour (1 yellow, 2 white) and edge of the panel.</summary>
public sealed record CaptionPlan(int Line, int Color, CaptionPlace Place, int SourceLine);

/// <summary>Where on its panel a caption stands.</summary>
public enum CaptionPlace
{
    /// <summary>Across the top, the usual place for narration.</summary>
    Top,

    /// <summary>Across the bottom.</summary>
    Bottom,
}

/// <summary>How to draw a picture: a backdrop, the light, the fog, then items in front of it in order.</summary>
public sealed record PictureRecipe(string Scene, int Seed, string Light, float Fog, float Halftone, IReadOnlyList<PictureItem> Items);

/// <summary>
/// A thing drawn on a picture. <see cref="At"/> is where it stands (0 … 1 across, 0 … 1 down; a figure's feet),
/// <see cref="Size"/> its height as a part of the picture's, <see cref="Depth"/> how far back it is in the fog.
/// </summary>
public sealed record PictureItem(string Kind, Vector2 At, float Size, float Depth, bool Flip);
