using System.Numerics;

namespace Duskholm.Platform;

/// <summary>
/// Smooths what physics steps move. After each step the pose of every root that carries a mover or
/// a body is recorded; drawing blends the last two by <see cref="Time.StepBlend"/>, so motion looks
/// even at any frame rate while game logic keeps the stepped values. Children (the camera) ride on
/// the blended root with their current local pose.
/// </summary>
public static class RenderInterpolation
{
    /// <summary>A root that jumps farther than this in one step is drawn where it landed, not smeared there.</summary>
    public const float TeleportDistance = 2f;

    sealed class Track
    {
        public Vector3 PrevPosition, Position;
        public Quaternion PrevRotation, Rotation;
        public int Version;
        public int Seen;
    }

    static readonly Dictionary<Transform, Track> Tracks = [];
    static readonly List<Transform> Dropped = [];
    static readonly Stack<Track> Spare = [];
    static int _step;

    // Room for this many tracked roots, made before they come (a sleeping zombie's body switched on mid-play).
    internal static void Reserve(int roots)
    {
        Tracks.EnsureCapacity(roots);
        Dropped.EnsureCapacity(roots);
        while (Tracks.Count + Spare.Count < roots) Spare.Push(new Track());
    }

    /// <summary>The world matrix to draw <paramref name="t"/> with: blended between steps under a tracked root, else its own.</summary>
    public static Matrix4x4 LocalToWorld(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        var root = t;
        while (root.Parent != null) root = root.Parent;
        // Moved by code since the last step (a lift, a respawn): draw the truth.
        if (!Tracks.TryGetValue(root, out var track) || track.Version != root.Version) return t.LocalToWorld;
        var blend = Math.Clamp(Time.StepBlend, 0f, 1f);
        var position = Vector3.Lerp(track.PrevPosition, track.Position, blend);
        var rotation = Quaternion.Slerp(track.PrevRotation, track.Rotation, blend);
        var m = Matrix4x4.Identity;
        for (var x = t; x != root; x = x.Parent!)
            m *= Matrix4x4.CreateScale(x.LocalScale) * Matrix4x4.CreateFromQuaternion(x.LocalRotation) * Matrix4x4.CreateTranslation(x.LocalPosition);
        return m * Matrix4x4.CreateScale(root.LocalScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
    }

    /// <summary>The world position to draw <paramref name="t"/> at.</summary>
    public static Vector3 Position(Transform t) => LocalToWorld(t).Translation;

    // Runs at the end of each physics step with the roots the step may have moved.
    internal static void Record(List<Transform> roots)
    {
        var step = ++_step;
        foreach (var root in roots)
        {
            var position = root.LocalPosition;
            var rotation = root.LocalRotation;
            if (!Tracks.TryGetValue(root, out var track))
            {
                track = Spare.Count > 0 ? Spare.Pop() : new Track();
                track.PrevPosition = position;
                track.PrevRotation = rotation;
                Tracks[root] = track;
            }
            else if (Vector3.DistanceSquared(track.Position, position) > TeleportDistance * TeleportDistance)
            {
                track.PrevPosition = position;
                track.PrevRotation = rotation;
            }
            else
            {
                track.PrevPosition = track.Position;
                track.PrevRotation = track.Rotation;
            }
            track.Position = position;
            track.Rotation = rotation;
            track.Version = root.Version;
            track.Seen = step;
        }
        if (Tracks.Count == roots.Count) return;
        Dropped.Clear();
        foreach (var (root, track) in Tracks)
            if (track.Seen != step) Dropped.Add(root);
        foreach (var root in Dropped)
            if (Tracks.Remove(root, out var track)) Spare.Push(track);
        Dropped.Clear();
    }

    internal static void Reset()
    {
        Tracks.Clear();
        Dropped.Clear();
        Spare.Clear();
        _step = 0;
    }
}
