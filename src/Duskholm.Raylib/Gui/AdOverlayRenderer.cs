using System.Globalization;
using System.Numerics;
using Duskholm.Platform.Ads;
using Raylib_cs;

namespace Duskholm.Raylib.Gui;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The rewarded video as the player sees it: a full-screen card with a countdown and, where the
/// network allows it, a close button (closing early gives no reward).
/// </summary>
internal sealed class AdOverlayRenderer(Fonts fonts)
{
    static readonly string[] Seconds = Enumerable.Range(0, 121).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
    readonly byte[] _title = TextCache.Encode("A short message from the survivors' radio");
    readonly byte[] _reward = TextCache.Encode("Your reward arrives in");
    readonly byte[] _close = TextCache.Encode("X");
    readonly byte[] _skip = TextCache.Encode("Closing now skips the reward");

    /// <summary>Draws the video over everything and handles its close button; true while one is shown.</summary>
    public bool Draw(int width, int height)
    {
        var ad = AdOverlay.Current;
        if (ad == null) return false;
        var t = (float)Raylib.GetTime();
        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(6, 6, 8, 255));
        // A slow radio pulse: rings going out from the middle, so the screen is not a still card.
        var centre = new Vector2(width / 2f, height * 0.45f);
        for (var k = 0; k < 5; k++)
        {
            var phase = (t * 0.35f + k / 5f) % 1f;
            var radius = 30 + phase * height * 0.45f;
            var a = (byte)(120 * (1 - phase));
            Raylib.DrawCircleLinesV(centre, radius, new Raylib_cs.Color((byte)200, (byte)60, (byte)40, a));
        }
        Raylib.DrawCircleV(centre, 18 + 4 * MathF.Sin(t * 4), new Raylib_cs.Color(220, 70, 50, 255));

        var size = height / 22f;
        Centred(_title, height * 0.12f, size, new Raylib_cs.Color(235, 225, 205, 255), width);
        var left = (int)MathF.Ceiling(Math.Max(0, ad.Remaining));
        Centred(_reward, height * 0.78f, size * 0.8f, new Raylib_cs.Color(200, 190, 170, 255), width);
        Centred(TextCache.Get(Seconds[Math.Clamp(left, 0, 120)]), height * 0.84f, size * 1.4f, Raylib_cs.Color.White, width);
        var bar = new Rectangle(width * 0.25f, height * 0.93f, width * 0.5f, 6);
        Raylib.DrawRectangleRec(bar, new Raylib_cs.Color(60, 60, 66, 255));
        var done = ad.Length <= 0 ? 1 : 1 - ad.Remaining / ad.Length;
        Raylib.DrawRectangleRec(bar with { Width = bar.Width * Math.Clamp(done, 0, 1) }, new Raylib_cs.Color(200, 60, 45, 255));

        if (ad.CanClose)
        {
            var button = new Rectangle(width - 84, 24, 60, 60);
            var over = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), button);
            Raylib.DrawRectangleRec(button, over ? new Raylib_cs.Color(70, 70, 78, 255) : new Raylib_cs.Color(40, 40, 46, 255));
            var m = fonts.Measure(_close, 36);
            fonts.Draw(_close, new Vector2(button.X + (60 - m.X) / 2, button.Y + (60 - 36) / 2f), 36, Raylib_cs.Color.White);
            if (over) fonts.Draw(_skip, new Vector2(width - 84 - fonts.Measure(_skip, 20).X - 12, 44), 20, new Raylib_cs.Color(200, 190, 170, 255));
            if ((over && Raylib.IsMouseButtonReleased(MouseButton.Left)) || Raylib.IsKeyPressed(KeyboardKey.Escape)) ad.Close();
        }
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            ad.Click();
        }
        return true;
    }

    void Centred(byte[] text, float y, float size, Raylib_cs.Color color, int width)
    {
        var m = fonts.Measure(text, size);
        fonts.Draw(text, new Vector2(MathF.Round((width - m.X) / 2), MathF.Round(y)), size, color);
    }
}
