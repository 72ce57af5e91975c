using System.Numerics;

namespace Duskholm.Platform;

/// <summary>
/// Shuts the walk-grid cell under its object while enabled (a closed door, a gate): agents neither
/// plan through it nor stand in it, and one already standing there is put out on the nearest open
/// cell. Disabling or removing the component opens the cell again.
/// </summary>
public sealed class ShutCell : Component
{
    static readonly List<AIAgentComponent> Agents = [];
    NavGrid? _grid;
    Vector3 _at;

    /// <inheritdoc/>
    protected internal override void OnEnable() => Shut();

    // While a scene is built its grid may not be the one found yet, so the first frame makes sure.
    /// <inheritdoc/>
    protected internal override void OnStart()
    {
        if (_grid == NavigationGrid.Current) return;
        Open();
        Shut();
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => Open();

    /// <inheritdoc/>
    protected internal override void OnDestroy() => Open();

    void Shut()
    {
        if (_grid != null) return;
        var grid = NavigationGrid.Current;
        _at = Transform.Position;
        if (grid == null || !grid.SetShut(_at, true)) return;
        _grid = grid;
        PutAgentsOut(grid);
    }

    void Open()
    {
        _grid?.SetShut(_at, false);
        _grid = null;
    }

    void PutAgentsOut(NavGrid grid)
    {
        var size = grid.CellSize;
        var cx = MathF.Floor((_at.X - grid.Origin.X) / size);
        var cz = MathF.Floor((_at.Z - grid.Origin.Y) / size);
        Agents.Clear();
        SceneObject.FindComponents(Agents);
        foreach (var agent in Agents)
        {
            var body = agent.Agent.Body;
            var p = body.Position;
            if (MathF.Floor((p.X - grid.Origin.X) / size) != cx || MathF.Floor((p.Z - grid.Origin.Y) / size) != cz
                || MathF.Abs(p.Y - _at.Y) > 3f || !grid.TryFindNearestCell(p, 2, out var cell)) continue;
            body.Position = new Vector3(cell.Center.X, p.Y, cell.Center.Z);
        }
        Agents.Clear();
    }
}
