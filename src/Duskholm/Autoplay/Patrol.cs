using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Autoplay;

/// <summary>
/// Walks the player to and fro along the way from its start toward the level's exit (or as near as
/// shut doors allow), through the input axes a player uses: steady play for measuring, which a
/// scripted straight walk is not (it ends against a wall). Allocates nothing once made.
/// </summary>
public sealed class Patrol : IInputSource
{
    const float ExitMargin = 4f, Far = 1000f, MinLength = 8f;
    readonly List<Vector3> _route;
    readonly SceneObject? _player;
    const int StuckFrames = 120;
    int _next, _step = 1, _stuck;
    float _nearest = float.MaxValue;

    Patrol(SceneObject? player, List<Vector3> route)
    {
        _player = player;
        _route = route;
    }

    /// <summary>A patrol for the loaded scene; one that stands still where there is no player, grid or way.</summary>
    public static Patrol ForLoadedScene()
    {
        var player = SceneObject.Find("FPSPlayer");
        var grid = NavigationGrid.Current;
        if (player == null || grid == null) return new Patrol(null, []);
        var start = player.Transform.Position;
        var exit = SceneObject.Find("LevelExit");
        // Toward the exit; where it is out of reach (not out yet, upstairs), toward the far ends of the floor.
        Span<Vector3> goals = [exit?.Transform.Position ?? start, start + Far * Vector3.UnitX, start - Far * Vector3.UnitX, start + Far * Vector3.UnitZ, start - Far * Vector3.UnitZ];
        var way = new List<Vector3>();
        for (var g = exit == null ? 1 : 0; g < goals.Length; g++)
        {
            var route = new List<Vector3> { start };
            if (NavPathfinder.Shared.FindPathToward(grid, start, goals[g], 0.4f, way, out _)) route.AddRange(way);
            // Turned back short of the exit: walking into it would end the level.
            while (g == 0 && route.Count > 1 && Flat(route[^1] - goals[0]).Length() < ExitMargin) route.RemoveAt(route.Count - 1);
            if (Length(route) >= MinLength) return new Patrol(player, route);
        }
        return new Patrol(null, []);
    }

    static float Length(List<Vector3> route)
    {
        var sum = 0f;
        for (var i = 1; i < route.Count; i++) sum += Vector3.Distance(route[i - 1], route[i]);
        return sum;
    }

    /// <summary>Points on the way, the start first.</summary>
    public IReadOnlyList<Vector3> Route => _route;

    /// <inheritdoc/>
    public void Sample()
    {
        if (_player == null || _player.IsDestroyed) return;
        var p = _player.Transform.Position;
        var to = Flat(_route[_next] - p);
        var left = to.Length();
        if (left < _nearest - 0.1f)
        {
            _nearest = left;
            _stuck = 0;
        }
        // Turned back at either end, so the walk never runs out; and where a shut door or a crowd bars the way.
        if (left < 0.8f || ++_stuck > StuckFrames)
        {
            if (left >= 0.8f || _next + _step < 0 || _next + _step >= _route.Count) _step = -_step;
            _next = Math.Clamp(_next + _step, 0, _route.Count - 1);
            _nearest = float.MaxValue;
            _stuck = 0;
            to = Flat(_route[_next] - p);
        }
        var forward = Flat(_player.Transform.Forward);
        var yaw = MathF.Atan2(forward.X * to.Z - forward.Z * to.X, Vector3.Dot(forward, to)) * 180 / MathF.PI;
        TouchControls.SetAxis("Mouse X", Math.Clamp(-yaw / 4f, -12f, 12f));
        TouchControls.SetAxis("Vertical", MathF.Abs(yaw) < 25 ? 1 : 0);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
