namespace Duskholm.Platform;

/// <summary>Holds the level's walk grid on a scene object, so it goes away with the scene.</summary>
public sealed class NavigationGrid : Component
{
    /// <summary>The grid; set by the level builder.</summary>
    public NavGrid? Grid;

    /// <summary>The grid of the current scene, or null when it has none.</summary>
    public static NavGrid? Current => SceneObject.FindComponent<NavigationGrid>()?.Grid;

    // The search buffers grow to the grid while the level loads, not on the first walk planned in it.
    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        if (Grid != null) NavPathfinder.Shared.Reserve(Grid.CellCount);
    }
}
