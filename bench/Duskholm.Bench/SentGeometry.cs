using System.Globalization;
using System.Numerics;
using Duskholm.Platform;
using Duskholm.Raylib.Rendering;

namespace Duskholm.Bench;

/// <summary>
/// What one frame of a scene sends to the driver: vertices and triangles, and how many of the
/// merged static triangles the camera cannot see (outside the view, facing away, lost in fog).
/// </summary>
internal static class SentGeometry
{
    public static int Run(Renderer renderer, string scene, float scale)
    {
        renderer.DrawHidden = true;
        RenderBench.Only(renderer, scene, 10, scale, bare: false);
        var (allVertices, allTriangles) = renderer.Sent;
        var allDraws = renderer.DrawCalls;
        renderer.DrawHidden = false;
        RenderBench.Only(renderer, scene, 10, scale, bare: false);
        var (vertices, triangles) = renderer.Sent;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{scene}: props hidden by a wall: {renderer.HiddenProps}, merged pieces: {renderer.HiddenPieces}; sent {vertices} vertices, {triangles} triangles in {renderer.DrawCalls} draws (drawing them too: {allVertices}, {allTriangles} in {allDraws})"));
        var (batches, view, eye) = renderer.LastView;
        // Beyond this the fog leaves less than half a step of 255 of even a bright surface (4 × white).
        var density = RenderSettings.FogDensity;
        var fogged = density > 0 ? MathF.Log(4 * 255 * 2) / density : float.PositiveInfinity;
        long levelTris = 0, drawnTris = 0, drawnVerts = 0, outside = 0, away = 0, inFog = 0, drawn = 0;
        foreach (var b in batches)
        {
            var mesh = b.Mesh;
            var tris = mesh.Indices.Length / 3;
            levelTris += tris;
            if (!view.Sees(b.Min, b.Max)) continue;
            drawn++;
            drawnTris += tris;
            drawnVerts += mesh.Vertices.Length;
            for (var t = 0; t < tris; t++)
            {
                var p0 = mesh.Vertices[mesh.Indices[t * 3]];
                var p1 = mesh.Vertices[mesh.Indices[t * 3 + 1]];
                var p2 = mesh.Vertices[mesh.Indices[t * 3 + 2]];
                var min = Vector3.Min(p0, Vector3.Min(p1, p2));
                var max = Vector3.Max(p0, Vector3.Max(p1, p2));
                if (!view.Sees(min, max)) { outside++; continue; }
                var n = mesh.Normals[mesh.Indices[t * 3]] + mesh.Normals[mesh.Indices[t * 3 + 1]] + mesh.Normals[mesh.Indices[t * 3 + 2]];
                if (Vector3.Dot(n, eye - p0) < 0) away++;
                if (Vector3.Distance(eye, Vector3.Clamp(eye, min, max)) > fogged) inFog++;
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{scene}: sent {vertices} vertices, {triangles} triangles in {renderer.DrawCalls} draws; static: {batches.Count} pieces, {levelTris} triangles in the level, " +
            $"{drawn} pieces drawn with {drawnVerts} vertices, {drawnTris} triangles, of which outside the view {outside} ({Share(outside, drawnTris)}), " +
            $"in view but facing away {away} ({Share(away, drawnTris)}), in view past the fog ({fogged:F0} m) {inFog} ({Share(inFog, drawnTris)})"));
        // Props by mesh name, as the renderer culls them: one box per instance. A prop whose box's
        // centre and corners are all behind a static collider is counted as likely hidden (an
        // estimate: a gap between the rays could still show it).
        var props = new Dictionary<string, (int Count, long Vertices, long Triangles)>();
        long propTris = 0, hiddenTris = 0;
        foreach (var r in RenderRegistry.Renderers)
        {
            if (r.Mesh is not { } m || r.Material == null || r.SceneObject.IsStatic || m.Vertices.Length == 0) continue;
            var (lo, hi) = m.Bounds();
            var (min, max) = LightPicker.TransformBounds(lo, hi, DrawTransforms.Of(r.SceneObject.Transform));
            if (!view.Sees(min, max)) continue;
            var name = new string([.. m.Name.TakeWhile(c => !char.IsDigit(c))]).Trim();
            propTris += m.Indices.Length / 3;
            if (Hidden(eye, min, max)) hiddenTris += m.Indices.Length / 3;
            props.TryGetValue(name, out var e);
            props[name] = (e.Count + 1, e.Vertices + m.Vertices.Length, e.Triangles + m.Indices.Length / 3);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  props: {propTris} triangles in view, likely hidden behind walls {hiddenTris} ({Share(hiddenTris, propTris)})"));
        foreach (var (name, e) in props.OrderByDescending(p => p.Value.Vertices).Take(8))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  props '{name}': {e.Count} in view, {e.Vertices} vertices, {e.Triangles} triangles"));
        return 0;
    }

    static bool Hidden(Vector3 eye, Vector3 min, Vector3 max)
    {
        var centre = (min + max) * 0.5f;
        for (var k = 0; k < 9; k++)
        {
            // The corners pulled a little toward the centre, so a box resting on the floor is not hidden by it.
            var p = k == 8 ? centre : Vector3.Lerp(centre, new Vector3((k & 1) != 0 ? max.X : min.X, (k & 2) != 0 ? max.Y : min.Y, (k & 4) != 0 ? max.Z : min.Z), 0.9f);
            var d = Vector3.Distance(eye, p);
            if (!Physics.Raycast(eye, p - eye, out var hit, d) || !hit.Collider.SceneObject.IsStatic || hit.Distance > d - 0.05f) return false;
        }
        return true;
    }

    static string Share(long part, long whole) => whole == 0 ? "-" : (part * 100.0 / whole).ToString("F0", CultureInfo.InvariantCulture) + " %";
}
