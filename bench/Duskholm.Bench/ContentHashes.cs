/*
 * Loads each scene in turn and searches its components by reflection for content objects, then
 * goes through the named textures, icons and clips. Run drives it: Walk follows reference fields a
 * few steps from each component and hands what it finds to Add, which turns it into a line of
 * text. The lines gather in one ordinally sorted set shared by the whole run, so neither load
 * order nor field order affects the output. Nothing is compared here; the result is always 0 and
 * the printed lines are what to compare.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Duskholm.Content.Procedural;
using Duskholm.Platform;

namespace Duskholm.Bench;

/// <summary>
/// A SHA-256 of every generated picture, sound and mesh each scene holds, and of every named texture,
/// icon and clip, one line each: two builds that print the same lines made the same content.
/// </summary>
internal static class ContentHashes
{
    public static int Run()
    {
        Log.EchoToStderr = false;
        var lines = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var scene in Table.AllScenes)
        {
            Engine.Reset();
            GameSetup.Install();
            // Reseeded for each scene before it loads, so the numbers one scene draws do not shift
            // those of the next.
            Rand.Seed(1);
            Scenes.LoadNow(scene);
            var components = new List<Component>();
            SceneObject.FindComponents(components);
            // Compares by reference, so objects that define their own equality are still visited
            // one by one, and cycles end.
            var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
            foreach (var c in components) Walk(c, seen, lines, scene, 0);
        }
        foreach (var name in Textures.Names) Add(lines, "texture", name, Textures.Get(name));
        foreach (var name in Icons.Names) Add(lines, "icon", name, Icons.Get(name));
        foreach (var name in AudioClips.Names.ToArray()) Add(lines, "clip", name, AudioClips.Load(name));
        foreach (var line in lines) Console.WriteLine(line);
        Console.WriteLine($"all {Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(string.Join('\n', lines))))[..16]}");
        return 0;
    }

    // Fields of components (and of what they hold, a few steps down) that are pictures, sounds or meshes.
    static void Walk(object o, HashSet<object> seen, SortedSet<string> lines, string scene, int depth)
    {
        // A component is depth 0, so component, list (1), item (2), texture (3) is still hashed,
        // while anything a step further is dropped.
        if (depth > 3 || !seen.Add(o)) return;
        switch (o)
        {
            case Texture or AudioClip or Mesh:
                Add(lines, scene, "", o);
                return;
            case Material m:
                if (m.Texture != null) Add(lines, scene, "", m.Texture);
                return;
            // These would lead out of the component into the scene graph, or hold no content.
            case string or SceneObject or Transform:
                return;
            case IEnumerable items when o is not Component:
                foreach (var item in items)
                    if (item != null && !item.GetType().IsValueType) Walk(item, seen, lines, scene, depth + 1);
                return;
        }
        for (var t = o.GetType(); t != null && t != typeof(object); t = t.BaseType)
        {
            // Reflection does not return a base class's private fields from a derived type, hence
            // the climb with DeclaredOnly at each level.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsValueType || f.FieldType.IsPointer) continue;
                if (f.GetValue(o) is { } v && v is not Component) Walk(v, seen, lines, scene, depth + 1);
            }
        }
    }

    static void Add(SortedSet<string> lines, string kind, string name, object? o)
    {
        switch (o)
        {
            case Texture t:
                lines.Add($"{kind} texture {(name == "" ? t.Name : name)} {t.Width}x{t.Height} {Hash(t.Rgba)}");
                break;
            case AudioClip c:
                lines.Add($"{kind} clip {(name == "" ? c.Name : name)} {c.SampleRate} {Hash(MemoryMarshal.AsBytes(c.Samples.AsSpan()))}");
                break;
            case Mesh m:
                // The order of the arrays is part of the hash: swapping two changes every mesh
                // line.
                var bytes = new List<byte>();
                bytes.AddRange(MemoryMarshal.AsBytes(m.Vertices.AsSpan()).ToArray());
                bytes.AddRange(MemoryMarshal.AsBytes(m.Normals.AsSpan()).ToArray());
                bytes.AddRange(MemoryMarshal.AsBytes(m.Uvs.AsSpan()).ToArray());
                bytes.AddRange(MemoryMarshal.AsBytes(m.Colors.AsSpan()).ToArray());
                bytes.AddRange(MemoryMarshal.AsBytes(m.Indices.AsSpan()).ToArray());
                lines.Add($"{kind} mesh {m.Name} {m.Vertices.Length} {Hash([.. bytes])}");
                break;
            case null:
                lines.Add($"{kind} missing {name}");
                break;
        }
    }

    /// <summary>
    /// Keeps 16 hex digits, the first 8 of the 32 bytes.
    /// </summary>
    static string Hash(ReadOnlySpan<byte> data) => Convert.ToHexString(SHA256.HashData(data))[..16];
}
