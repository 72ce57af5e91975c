using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Autoplay;

/// <summary>
/// Plays one level: picks the next goal, walks there over the walk grid, presses take or use, and
/// hands the controls to the fighter whenever a zombie is in sight.
/// </summary>
public sealed class LevelPlayer
{
    // How long a goal may take before it is set aside for a while.
    const float GoalSeconds = 40f;
    const float SetAsideSeconds = 25f;
    const float ReplanSeconds = 1f;
    const float SmokedInSeconds = 90f;

    readonly Pad _pad;
    readonly Look _look;
    readonly WalkMap _map;
    readonly Fighter _fighter;
    readonly Random _random;
    readonly Action<Goal> _progress;
    readonly Dictionary<string, float> _setAside = [];
    readonly List<int> _path = [];
    readonly List<int> _scratch = [];
    Goal? _goal;
    float _goalSince;
    float _plannedAt = -10f;
    float _pressedAt = -10f;
    float _arrivedAt;
    int _presses;
    Vector3 _lastSpot;
    float _lastSpotAt;
    float _unstickUntil = -1f;
    float _unstickSide;
    int _sticks;

    public LevelPlayer(Pad pad, NavGrid grid, Random random, Action<Goal> progress)
    {
        _pad = pad;
        _look = new Look(pad);
        _map = new WalkMap(grid);
        _fighter = new Fighter(pad, _look, _map);
        _random = random;
        _progress = progress;
    }

    /// <summary>The goal being walked to, for the state line.</summary>
    public string? GoalName => _goal?.Name;

    /// <summary>After a death and a continue: plan afresh.</summary>
    public void Restart()
    {
        _goal = null;
        _plannedAt = -10f;
        _fighter.Forget();
    }

    public void Step(SceneObject player, float now)
    {
        if (_goal is { Done: true } done)
        {
            _progress(done);
            _goal = null;
            _plannedAt = -10f;
        }
        if (now - _plannedAt > ReplanSeconds || _goal == null)
        {
            _map.Refresh();
            Plan(player, now);
            _plannedAt = now;
        }

        if (_fighter.Step(player, now))
        {
            _lastSpotAt = now;
            return;
        }
        _pad.Hold("AttackButton", false);
        if (_goal == null)
        {
            // Nothing to do that can be reached: look around where it stands.
            _pad.Axis("Vertical", 0);
            _pad.Axis("Horizontal", 0);
            _pad.Axis("Mouse X", 2f);
            _pad.Axis("Mouse Y", 0);
            return;
        }
        if (now - _goalSince > GoalSeconds)
        {
            SetAside(_goal, now);
            return;
        }
        if (now < _unstickUntil)
        {
            // Back and aside, but never into steam or smoke.
            var p = player.Transform.Position;
            var back = -player.Transform.Forward;
            var side = player.Transform.Right * _unstickSide;
            var ok = _map.OpenAt(p + back * 0.9f + side * 0.9f);
            _pad.Axis("Vertical", ok || _map.OpenAt(p + back * 0.9f) ? -1 : 0);
            _pad.Axis("Horizontal", ok ? _unstickSide : 0);
            _look.Still();
            return;
        }
        Walk(player, now);
    }

    void SetAside(Goal goal, float now)
    {
        _setAside[goal.Key] = now + SetAsideSeconds;
        _goal = null;
        _plannedAt = -10f;
    }

    void Plan(SceneObject player, float now)
    {
        var here = _map.CellOf(player.Transform.Position);
        Goal? best = null;
        var bestCost = float.PositiveInfinity;
        foreach (var g in GoalFinder.Find(_map))
        {
            if (_setAside.TryGetValue(g.Key, out var until) && until > now) continue;
            if (best != null && g.Stage > best.Stage) continue;
            var cost = _map.FindPath(here, g.Cells, _scratch);
            if (float.IsPositiveInfinity(cost)) continue;
            // What is only nice to have is not worth a walk through smoke, from here or from a step further.
            if (g.Optional && _scratch.Skip(1).Any(_map.Smoky))
            {
                _setAside[g.Key] = now + SmokedInSeconds;
                continue;
            }
            // Keep to the current goal unless another is much nearer.
            if (_goal != null && g.Key == _goal.Key) cost *= 0.6f;
            if (best == null || g.Stage < best.Stage || cost < bestCost)
            {
                best = g;
                bestCost = cost;
            }
        }
        if (best == null)
        {
            _goal = null;
            _path.Clear();
            return;
        }
        if (_goal == null || best.Key != _goal.Key)
        {
            _goal = best;
            _goalSince = now;
            _presses = 0;
            _sticks = 0;
        }
        _goal = best;
        _map.FindPath(here, best.Cells, _path);
    }

    void Walk(SceneObject player, float now)
    {
        var goal = _goal!;
        var p = player.Transform.Position;
        var here = _map.CellOf(p);
        var atGoal = goal.Cells.Contains(here);
        Vector3 target;
        var prompt = false;
        if (atGoal)
        {
            target = _map.Center(here);
            if (goal.Action != GoalAction.Walk)
            {
                prompt = Pad.Shown(goal.Action == GoalAction.Take ? "takeButton" : "useButton");
                if (prompt) Press(goal, now);
                // In the cell but not yet in the piece's reach: edge toward the piece itself.
                else if (now - _arrivedAt > 0.6f) target = goal.Piece.Transform.Position;
            }
        }
        else
        {
            _arrivedAt = now;
            // Head for the farthest cell of the path in a straight, open line.
            var at = Math.Max(0, _path.IndexOf(here));
            var pick = Math.Min(at + 1, _path.Count - 1);
            for (var k = Math.Min(_path.Count - 1, at + 8); k > at + 1; k--)
            {
                if (_map.ClearLine(p, _map.Center(_path[k]), 0.45f))
                {
                    pick = k;
                    break;
                }
            }
            target = _path.Count > 0 ? _map.Center(_path[pick]) : _map.Center(here);
            if (at < 0 || _path.Count == 0) _plannedAt = -10f;
        }
        var flat = new Vector3(target.X - p.X, 0, target.Z - p.Z);
        var close = prompt || flat.Length() < 0.25f;
        var yawError = close ? 0f : _look.Face(player, target + new Vector3(0, 1.5f, 0));
        if (close) _look.Still();
        var walking = !close && MathF.Abs(yawError) < 50f;
        _pad.Axis("Vertical", walking ? 1 : 0);
        _pad.Axis("Horizontal", 0);

        if (!walking || Vector3.Distance(p, _lastSpot) > 0.6f)
        {
            _lastSpot = p;
            _lastSpotAt = now;
        }
        else if (now - _lastSpotAt > 1.5f)
        {
            // Walking into something: back off to one side and think again.
            _unstickUntil = now + 0.5f + (float)_random.NextDouble() * 0.5f;
            _unstickSide = _random.Next(2) == 0 ? -1 : 1;
            _lastSpotAt = now;
            _plannedAt = -10f;
            if (++_sticks > 8) SetAside(goal, now);
        }
    }

    void Press(Goal goal, float now)
    {
        if (now - _pressedAt < 0.6f) return;
        Pad.Click(goal.Action == GoalAction.Take ? "takeButton" : "useButton");
        _pressedAt = now;
        if (++_presses > 5) SetAside(goal, now);
    }
}
