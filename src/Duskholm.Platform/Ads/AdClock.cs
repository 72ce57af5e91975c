namespace Duskholm.Platform.Ads;

/// <summary>
/// The ads' per-frame hook, on an object that survives scene loads: counts the video down in unscaled time and
/// moves the networks' default callback clock, so a headless run gets its ads on the same frames every time.
/// </summary>
public sealed class AdClock : Component
{
    /// <summary>Runs every frame after the game's own per-frame calls may have shown a video.</summary>
    protected internal override void OnFrame()
    {
        var dt = Time.UnscaledDeltaTime;
        AdOverlay.Current?.Tick(dt);
        AdNetworks.FrameClock?.Advance(dt);
    }

    // Main thread only: it may create the object.
    internal static void Ensure()
    {
        if (SceneObject.FindComponent<AdClock>() != null) return;
        var obj = new SceneObject("AdClock");
        SceneObject.KeepAcrossLoads(obj);
        obj.AddComponent(new AdClock());
    }
}
