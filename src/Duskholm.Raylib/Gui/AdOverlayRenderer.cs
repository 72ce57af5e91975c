using System.Globalization;
using System.Numerics;
using Duskholm.Platform.Ads;
using Duskholm.Platform.UI;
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
    readonly byte[] _close = TextCache.Encode("X");
    readonly Wrapped _title = new(), _reward = new(), _skip = new();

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
        var margin = width * 0.9f;
        _title.Draw(fonts, UiText.Translated("aTextAdTitle", "A short message from the survivors’ radio"), size, margin,
            width / 2f, height * 0.12f, 0.5f, new Raylib_cs.Color(235, 225, 205, 255));
        var left = (int)MathF.Ceiling(Math.Max(0, ad.Remaining));
        // The last line of the reward text stands just above the countdown, however many lines it takes.
        var rewardText = UiText.Translated("aTextAdReward", "Your reward arrives in");
        _reward.Draw(fonts, rewardText, size * 0.8f, margin, width / 2f, height * 0.78f, 0.5f, new Raylib_cs.Color(200, 190, 170, 255), fromBottom: true);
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
            if (over)
            {
                _skip.Draw(fonts, UiText.Translated("aTextAdSkip", "Closing now skips the reward"), 20, width - 84 - 24,
                    width - 84 - 12, 44, 1f, new Raylib_cs.Color(200, 190, 170, 255));
            }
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

    /// <summary>A text broken into lines that fit a width; laid out again only when the text, size or width changes.</summary>
    sealed class Wrapped
    {
        readonly TextLayout _layout = new();
        readonly List<byte[]> _lines = [];
        string? _text;
        float _size, _width;

        /// <summary>
        /// Draws the lines with the point (x, y) at <paramref name="anchor"/> of each line's width (0 left, 0.5 centre,
        /// 1 right), from y down, or with the last line ending at y when <paramref name="fromBottom"/>.
        /// </summary>
        public void Draw(Fonts fonts, string text, float size, float width, float x, float y, float anchor, Raylib_cs.Color color, bool fromBottom = false)
        {
            if (!ReferenceEquals(text, _text) || size != _size || width != _width)
            {
                (_text, _size, _width) = (text, size, width);
                _layout.Build(text, size, width, fonts);
                _lines.Clear();
                foreach (var line in _layout.Lines) _lines.Add(TextCache.Encode(string.Concat(line.Runs.Select(r => r.Text))));
            }
            var step = fonts.LineHeight(size);
            var top = fromBottom ? y - step * (_lines.Count - 1) : y;
            for (var i = 0; i < _lines.Count; i++)
            {
                var m = fonts.Measure(_lines[i], size);
                fonts.Draw(_lines[i], new Vector2(MathF.Round(x - m.X * anchor), MathF.Round(top + step * i)), size, color);
            }
        }
    }
}
