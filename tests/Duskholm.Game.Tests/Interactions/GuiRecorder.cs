using Duskholm.Platform;

namespace Duskholm.Game.Tests.Interactions;

/// <summary>Keeps what the immediate-mode GUI pass drew.</summary>
internal sealed class GuiRecorder : IGuiBackend
{
    public readonly List<(float X, float Y, float W, float H, Texture? Texture, Color Tint)> Draws = [];

    public GuiRecorder() => Gui.Backend = this;

    public void DrawTexture(float x, float y, float width, float height, Texture? texture, Color tint) =>
        Draws.Add((x, y, width, height, texture, tint));

    /// <summary>True when the last draw covered the whole screen with <paramref name="texture"/>.</summary>
    public bool LastCovers(Texture texture) =>
        Draws.Count > 0 && Draws[^1] is var d && d.Texture == texture && d.X == 0 && d.Y == 0
        && d.W == Gui.ScreenWidth && d.H == Gui.ScreenHeight;

    public float LastAlpha => Draws[^1].Tint.A;
}
