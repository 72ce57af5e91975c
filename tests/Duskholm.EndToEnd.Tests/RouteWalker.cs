using System.Globalization;
using System.Numerics;
using System.Text;
using Duskholm.Platform;

namespace Duskholm.EndToEnd.Tests;

/// <summary>
/// An input source that steers the player along a route over the walk grid and writes down what it
/// pressed, frame by frame, as an input script the executable can play back.
/// </summary>
abstract class RouteWalker(List<Vector3> route) : IInputSource
{
    readonly StringBuilder _script = new();
    float _turn = float.NaN, _walk = float.NaN;
    int _next;

    public string Script => _script.ToString();

    public abstract void Sample();

    /// <summary>The route from the player's start to the level's exit in the loaded scene.</summary>
    public static List<Vector3> ToExit()
    {
        var start = SceneObject.Find("FPSPlayer")!.Transform.Position;
        var exit = SceneObject.Find("LevelExit")!.Transform.Position;
        var route = new List<Vector3>();
        Assert.True(NavPathfinder.Shared.FindPath(NavigationGrid.Current!, start, exit, 0.4f, route));
        return route;
    }

    /// <summary>The next point of the route not yet reached from <paramref name="p"/>.</summary>
    protected Vector3 NextPoint(Vector3 p)
    {
        while (_next < route.Count - 1 && Flat(route[_next] - p).Length() < 0.8f) _next++;
        return route[Math.Min(_next, route.Count - 1)];
    }

    /// <summary>How far the player must turn to face <paramref name="goal"/>, in degrees; positive is to the left.</summary>
    protected static float YawError(SceneObject player, Vector3 goal)
    {
        var to = Flat(goal - player.Transform.Position);
        var forward = Flat(player.Transform.Forward);
        return MathF.Atan2(forward.X * to.Z - forward.Z * to.X, Vector3.Dot(forward, to)) * 180 / MathF.PI;
    }

    /// <summary>Turns toward the goal and walks only while roughly facing it.</summary>
    protected void Steer(float yawError, bool walk)
    {
        // Positive yaw turns right, which is a negative angle in this measure.
        Set("Mouse X", ref _turn, MathF.Round(Math.Clamp(-yawError / 4f, -12f, 12f), 1));
        Set("Vertical", ref _walk, walk && MathF.Abs(yawError) < 25 ? 1 : 0);
    }

    protected void Set(string axis, ref float last, float value)
    {
        if (value == last) return;
        last = value;
        TouchControls.SetAxis(axis, value);
        _script.Append(CultureInfo.InvariantCulture, $"{Time.FrameCount} axis {axis} {value.ToString(CultureInfo.InvariantCulture)}\n");
    }

    protected void Tap(string button)
    {
        TouchControls.Tap(button);
        _script.Append(CultureInfo.InvariantCulture, $"{Time.FrameCount} tap {button}\n");
    }

    protected static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
