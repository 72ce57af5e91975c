using System.Numerics;
using Duskholm.Content.Comics;
using Duskholm.Content.Procedural;
using Duskholm.Game.UI;
using Duskholm.Platform;
using Duskholm.Platform.UI;
using static Duskholm.Content.Builders.UiKit;

namespace Duskholm.Content.Builders;

/// <summary>
/// A comic scene from its file: framed panels of drawn pictures on dark pages, captions on yellow and white
/// panels, back and forward arrows at the bottom corners and the start button where forward was.
/// </summary>
public static class ComicBuilder
{
    // The page area in reference pixels around the centre, y up; the strip below holds the buttons.
    const float Left = -610, Right = 610, Top = 340, Bottom = -262, Gutter = 14;
    const int CaptionSize = 21;
    const float PixelsPerReference = 0.55f;
    static readonly Color PageColour = new(0.055f, 0.05f, 0.05f);
    static readonly Color InkColour = new(0.02f, 0.02f, 0.02f);
    static readonly Color CaptionText = new(0.06f, 0.05f, 0.05f);

    /// <summary>Builds the comic of <paramref name="scene"/> into the current scene and returns its viewer.</summary>
    public static ComicViewer Build(string scene)
    {
        UiSounds.Register();
        UiKit.Music("musicComic");
        var comic = ComicLibrary.Get(scene);
        // Captions are laid out for the lines they will show.
        ComicBook.InitComix();

        var canvas = Canvas();
        FullScreen(canvas, "Page", PageColour);
        var viewerObj = new SceneObject("ComicViewer", canvas);
        var viewer = new ComicViewer();
        var captionCount = 0;
        for (var p = 0; p < comic.Pages.Count; p++)
        {
            var page = new SceneObject("Page" + (p + 1), viewerObj);
            // A clear full-screen widget: the fades start from it and the panels lay out in it.
            page.AddComponent(new Image { Color = Color.Clear, AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Size = Vector2.Zero, BlocksPointer = false });
            var rects = PanelRects(comic.Pages[p].Layout);
            for (var k = 0; k < rects.Length; k++) BuildPanel(page, comic.Pages[p].Panels[k], rects[k], p, k, ref captionCount);
            viewer.comixPages.Add(page);
            if (p > 0) page.SetActive(false);
        }
        viewerObj.AddComponent(viewer);

        // A click anywhere on the page turns it; the arrow buttons lie above.
        var pageButton = new SceneObject("cx_Page", canvas).AddComponent(new Button
        {
            Color = Color.Clear,
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.One,
            Size = Vector2.Zero,
            ShowsFocus = false,
        });
        pageButton.OnClick(viewer.NextPage);

        var size = new Vector2(120, 72);
        IconButton(canvas, "cx_BtnLeft", UiIcons.Get("left"), new Vector2(40, 14), size, BottomLeft, viewer.BtnLeft);
        IconButton(canvas, "cx_BtnRight", UiIcons.Get("right"), new Vector2(-40, 14), size, BottomRight, viewer.BtnRight);
        IconButton(canvas, "cx_BtnStart", UiIcons.Get("start"), new Vector2(-40, 14), size, BottomRight, viewer.BtnStart);
        LoadingOverlay(canvas, "loadingPanel");
        return viewer;
    }

    /// <summary>The panel rectangles of a layout (centre, size), in reading order.</summary>
    internal static (Vector2 Centre, Vector2 Size)[] PanelRects(string layout)
    {
        var w = Right - Left;
        var h = Top - Bottom;
        var halfW = (w - Gutter) / 2;
        var halfH = (h - Gutter) / 2;
        (Vector2, Vector2) R(float x0, float y0, float width, float height) => (new(x0 + width / 2, y0 - height / 2), new(width, height));
        return layout switch
        {
            "two" => [R(Left, Top, halfW, h), R(Left + halfW + Gutter, Top, halfW, h)],
            "stack" => [R(Left, Top, w, halfH), R(Left, Top - halfH - Gutter, w, halfH)],
            "three" => [R(Left, Top, w, halfH), R(Left, Top - halfH - Gutter, halfW, halfH), R(Left + halfW + Gutter, Top - halfH - Gutter, halfW, halfH)],
            "three-up" => [R(Left, Top, halfW, halfH), R(Left + halfW + Gutter, Top, halfW, halfH), R(Left, Top - halfH - Gutter, w, halfH)],
            _ => [R(Left, Top, w, h)],
        };
    }

    static void BuildPanel(SceneObject page, ComicPanel panel, (Vector2 Centre, Vector2 Size) rect, int p, int k, ref int captionCount)
    {
        var frame = new SceneObject($"Panel{p + 1}_{k + 1}", page);
        frame.AddComponent(new Image { Color = InkColour, Position = rect.Centre, Size = rect.Size + new Vector2(8, 8), BlocksPointer = false });
        var width = Math.Max(16, (int)(rect.Size.X * PixelsPerReference));
        var height = Math.Max(16, (int)(rect.Size.Y * PixelsPerReference));
        var picture = new SceneObject("Picture", frame);
        picture.AddComponent(new Image
        {
            Texture = ComicArt.Paint(panel.Picture, width, height),
            Size = rect.Size,
            BlocksPointer = false,
        });

        var maxWidth = Math.Min(rect.Size.X - 40, 760);
        var topEdge = rect.Centre.Y + rect.Size.Y / 2 - 14;
        var bottomEdge = rect.Centre.Y - rect.Size.Y / 2 + 14;
        foreach (var caption in panel.Captions.Where(c => c.Place == CaptionPlace.Top))
        {
            var (w, h) = Measure(caption.Line, maxWidth);
            var x = rect.Centre.X - rect.Size.X / 2 + 18 + w / 2;
            Caption(page, caption, new Vector2(x, topEdge - h / 2), new Vector2(w, h), ref captionCount);
            topEdge -= h + 10;
        }
        foreach (var caption in panel.Captions.Where(c => c.Place == CaptionPlace.Bottom).Reverse())
        {
            var (w, h) = Measure(caption.Line, maxWidth);
            var x = rect.Centre.X + rect.Size.X / 2 - 18 - w / 2;
            Caption(page, caption, new Vector2(x, bottomEdge + h / 2), new Vector2(w, h), ref captionCount);
            bottomEdge += h + 10;
        }
    }

    // The caption's box: the line's width up to the panel's, plus a margin, and the height it wraps to.
    static (float Width, float Height) Measure(int line, float maxWidth)
    {
        var text = line < ComicBook.comix.Count ? ComicBook.comix[line] : "";
        var layout = new TextLayout();
        layout.Build(text, CaptionSize, 0, UiText.Measure);
        var width = Math.Min(maxWidth, layout.Width + 28);
        layout.Build(text, CaptionSize, width, UiText.Measure, balance: true);
        // Evened-out lines leave room at the side: the box closes in on them, keeping the same lines.
        if (layout.Lines.Count > 1) width = Math.Min(width, layout.Width + 28);
        return (width, layout.Height);
    }

    static void Caption(SceneObject page, CaptionPlan plan, Vector2 centre, Vector2 size, ref int captionCount)
    {
        // The backing panel goes first so it draws under its text; the caption finds it by name and claims it.
        var panel = new SceneObject("c", page);
        panel.AddComponent(new Image { Position = centre, Size = size, BlocksPointer = false });
        foreach (var (min, max, offset, edge) in new (Vector2, Vector2, Vector2, Vector2)[]
        {
            (new(0, 0), new(0, 1), new(-1.5f, 0), new(3, 3)), (new(1, 0), new(1, 1), new(1.5f, 0), new(3, 3)),
            (new(0, 1), new(1, 1), new(0, 1.5f), new(3, 3)), (new(0, 0), new(1, 0), new(0, -1.5f), new(3, 3)),
        })
        {
            new SceneObject("ink", panel).AddComponent(new Image
            {
                Color = InkColour,
                AnchorMin = min,
                AnchorMax = max,
                Position = offset,
                Size = edge,
                BlocksPointer = false,
            });
        }
        captionCount++;
        var text = new SceneObject("Text" + captionCount, page);
        text.AddComponent(new Label
        {
            Text = "",
            FontSize = CaptionSize,
            Color = CaptionText,
            Position = centre,
            Size = size,
            Alignment = TextAlign.MiddleCenter,
            BalanceLines = true,
        });
        text.AddComponent(new ComicCaption { a = plan.Line, aColor = plan.Color });
    }
}
