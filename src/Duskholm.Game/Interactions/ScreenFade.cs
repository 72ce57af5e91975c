using Duskholm.Platform;

namespace Duskholm.Game.Interactions;

/// <summary>Fades a full-screen picture away once started: covered for the first two seconds, clear two seconds later.</summary>
public sealed class ScreenFade : Component
{
    public Texture? fadeTexture;
    public float t = 2f;
    public bool startFade;

    protected override void OnFrame()
    {
        if (startFade) t -= 0.5f * Time.DeltaTime;
        if (t < 0) Enabled = false;
    }

    protected override void OnGui()
    {
        if (!startFade) return;
        Gui.Color = Cover(t);
        Gui.DrawTexture(0, 0, Gui.ScreenWidth, Gui.ScreenHeight, fadeTexture);
    }

    /// <summary>How much of the view the fade hides now, 0 … 1.</summary>
    public float Covered => startFade && IsActiveAndEnabled ? Math.Clamp(t, 0f, 1f) : 0f;

    /// <summary>White at alpha <paramref name="alpha"/>; anything above 1 draws fully opaque.</summary>
    internal static Color Cover(float alpha) => new(1, 1, 1, Math.Clamp(alpha, 0f, 1f));
}
