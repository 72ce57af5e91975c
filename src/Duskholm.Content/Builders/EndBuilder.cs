using System.Numerics;
using Duskholm.Content.Comics;
using Duskholm.Content.Procedural;
using Duskholm.Game.Flow;
using Duskholm.Platform;
using static Duskholm.Content.Builders.UiKit;

namespace Duskholm.Content.Builders;

/// <summary>The final screen: the valley left behind under its fog, the closing words and the way back to the menu.</summary>
public static class EndBuilder
{
    static readonly PictureRecipe Closing = new("valley", 123, "dawn", 0.6f, 0.35f,
    [
        new PictureItem("sun", new(0.82f, 0.22f), 0.12f, 0, false),
        new PictureItem("hero", new(0.2f, 0.97f), 0.34f, 0, true),
        new PictureItem("truck", new(0.68f, 0.95f), 0.13f, 0.1f, false),
    ]);

    /// <summary>Builds "S_TheEnd" and returns its controller.</summary>
    public static EndScreen Build()
    {
        var canvas = Canvas();
        var end = new EndScreen();
        FullScreen(canvas, "Closing", Color.White, ComicArt.Paint(Closing, 704, 396));
        var words = Text(canvas, "mTextTheEnd", "The End", new Vector2(0, 265), 80, box: new Vector2(900, 140));
        words.Color = new Color(0.08f, 0.07f, 0.07f);
        Button(canvas, "BtnExit", "mBtnExit", "EXIT", new Vector2(0, -280), end.BtnExit);
        // Built last so it covers the picture and the button while the menu loads.
        end.loadingImage = LoadingOverlay(canvas, "loadingPanel");
        canvas.AddComponent(end);
        return end;
    }
}
