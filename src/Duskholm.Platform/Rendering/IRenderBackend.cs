namespace Duskholm.Platform;

/// <summary>What draws a frame. The headless host has none; the desktop backend implements it.</summary>
public interface IRenderBackend
{
    /// <summary>Frame phase 7, first: the 3D view from the main camera.</summary>
    void DrawWorld();

    /// <summary>Frame phase 7, after the immediate-mode GUI pass: the UI widgets, then present.</summary>
    void DrawWidgetsAndPresent();
}
