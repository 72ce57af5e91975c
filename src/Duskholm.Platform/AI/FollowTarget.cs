using System.Numerics;

namespace Duskholm.Platform;

/// <summary>
/// Walks toward "mTarget" (an object or a point) at "mSpeed" while "mMove" is true, along a path
/// planned over the scene's walk grid: round corners and through doorways, not into the wall between.
/// The path is planned again when the target has moved more than a cell since, and every
/// <see cref="RepathSeconds"/>; in between the last stretch bends to follow the target. A target
/// it cannot reach (behind a shut door) is walked toward as near as the grid allows, then waited for.
/// </summary>
public sealed class FollowTarget : IAgentBehaviour
{
    /// <summary>Working-memory name of the object or point to walk to.</summary>
    public const string Target = "mTarget";

    /// <summary>Working-memory name of the walking speed, units per second.</summary>
    public const string Speed = "mSpeed";

    /// <summary>Working-memory name of the flag that lets the agent walk.</summary>
    public const string MoveFlag = "mMove";

    /// <summary>Longest time a path is kept before it is planned again.</summary>
    public float RepathSeconds = 0.5f;

    /// <summary>How near a turning point counts as reached.</summary>
    public float ReachRadius = 0.35f;

    readonly List<Vector3> _path = new(32);
    int _next;
    float _sincePlan;
    Vector3 _plannedFor;
    bool _planned;
    bool _reaches;
    NavGrid? _grid;

    /// <summary>The turning points still ahead, the last one being the target.</summary>
    public int WaypointsLeft => _planned ? _path.Count - _next : 0;

    /// <summary>The turning point walked to now, or the body's place when there is none.</summary>
    public Vector3 NextWaypoint(AIAgent agent) => _planned && _next < _path.Count ? _path[_next] : agent.Body.Position;

    /// <summary>How many times a path has been planned; lets tests and benches see the planner work.</summary>
    public int PlanCount { get; private set; }

    /// <inheritdoc/>
    public void Step(AIAgent agent, float dt)
    {
        var memory = agent.WorkingMemory;
        // A target with no place in the world (a broken transform) is no target: walking at it would break the body too.
        if (!memory.GetBool(MoveFlag) || !memory.TryGetPosition(Target, out var target)
            || !float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            agent.Move(Vector3.Zero, Vector3.Zero, dt);
            return;
        }
        var pos = agent.Body.Position;
        _sincePlan += dt;
        var cell = _grid?.CellSize ?? 1f;
        if (!_planned || _sincePlan >= RepathSeconds || Flat(target - _plannedFor).LengthSquared() > cell * cell)
            Plan(agent, pos, target);
        if (_reaches) _path[^1] = target;

        while (_next < _path.Count - 1 && Flat(_path[_next] - pos).LengthSquared() < ReachRadius * ReachRadius) _next++;
        var toTarget = Flat(target - pos);
        var way = Flat(_path[_next] - pos);
        var stop = agent.Component.StoppingDistance;
        var waiting = !_reaches && _next == _path.Count - 1 && way.LengthSquared() < ReachRadius * ReachRadius;
        if (toTarget.LengthSquared() <= stop * stop || way.LengthSquared() < 1e-8f || waiting)
        {
            agent.Move(Vector3.Zero, toTarget, dt);
            return;
        }
        var speed = MathF.Max(0, memory.GetFloat(Speed));
        agent.Move(Vector3.Normalize(way) * speed, way, dt);
    }

    void Plan(AIAgent agent, Vector3 pos, Vector3 target)
    {
        // Looked up per plan, not per step: the scene's grid only changes with the scene.
        var grid = _grid = NavigationGrid.Current;
        // The first plan is spread over a few steps by serial, so a crowd woken at once does not plan in one step.
        _sincePlan = _planned ? 0 : -(agent.Component.Serial % 10) * 0.05f;
        _planned = true;
        _plannedFor = target;
        _next = 0;
        PlanCount++;
        // No grid, or a walker off it: head straight for the target, which is what a player expects of a zombie.
        if (grid == null || !NavPathfinder.Shared.FindPathToward(grid, pos, target, agent.Component.Radius, _path, out _reaches))
        {
            _reaches = true;
            _path.Clear();
        }
        // Whatever the planner answered, there is somewhere to walk.
        if (_path.Count == 0) _path.Add(target);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
