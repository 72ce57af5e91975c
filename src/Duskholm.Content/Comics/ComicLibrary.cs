using System.Reflection;

namespace Duskholm.Content.Comics;

/// <summary>The game's comic files by scene name, read and checked once per run.</summary>
public static class ComicLibrary
{
    const string Folder = "Data/Comics/";
    static readonly Dictionary<string, ComicData> Read = new(StringComparer.Ordinal);
    static readonly Assembly Resources = typeof(ComicLibrary).Assembly;

    /// <summary>The scene names that have a comic file.</summary>
    public static IEnumerable<string> Names =>
        Resources.GetManifestResourceNames()
            .Where(n => n.StartsWith(Folder, StringComparison.Ordinal) && n.EndsWith(".yaml", StringComparison.Ordinal))
            .Select(n => n[Folder.Length..^".yaml".Length])
            .Order(StringComparer.Ordinal);

    /// <summary>The shipped text of the scene's comic file.</summary>
    internal static string Text(string sceneName)
    {
        using var stream = Resources.GetManifestResourceStream(Folder + sceneName + ".yaml") ?? throw new ContentException(Folder + sceneName + ".yaml", 0, 0, "no comic file");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>True when a comic file exists for the scene.</summary>
    public static bool Has(string sceneName) => Resources.GetManifestResourceInfo(Folder + sceneName + ".yaml") != null;

    /// <summary>The scene's comic; throws <see cref="ContentException"/> on bad data or a file that names another scene.</summary>
    public static ComicData Get(string sceneName)
    {
        lock (Read)
        {
            if (Read.TryGetValue(sceneName, out var comic)) return comic;
            var file = Folder + sceneName + ".yaml";
            using var stream = Resources.GetManifestResourceStream(file) ?? throw new ContentException(file, 0, 0, "no comic file");
            using var reader = new StreamReader(stream);
            comic = ComicReader.Read(file, reader.ReadToEnd());
            if (comic.Scene != sceneName) throw new ContentException(file, 1, 1, $"the file is for scene '{sceneName}' but says '{comic.Scene}'");
            Read[sceneName] = comic;
            return comic;
        }
    }
}
