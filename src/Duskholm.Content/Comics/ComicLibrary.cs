namespace Duskholm.Content.Comics;

/// <summary>The game's comic files by scene name, read and checked once per run.</summary>
public static class ComicLibrary
{
    static readonly DataFiles Files = new("Data/Comics/", "comic");
    static readonly Dictionary<string, ComicData> Read = new(StringComparer.Ordinal);

    /// <summary>The scene names that have a comic file.</summary>
    public static IEnumerable<string> Names => Files.Names;

    /// <summary>The shipped text of the scene's comic file.</summary>
    internal static string Text(string sceneName) => Files.Text(sceneName);

    /// <summary>True when a comic file exists for the scene.</summary>
    public static bool Has(string sceneName) => Files.Has(sceneName);

    /// <summary>The scene's comic; throws <see cref="ContentException"/> on bad data or a file that names another scene.</summary>
    public static ComicData Get(string sceneName)
    {
        if (Read.TryGetValue(sceneName, out var comic)) return comic;
        var file = Files.File(sceneName);
        comic = ComicReader.Read(file, Files.Text(sceneName));
        if (comic.Scene != sceneName) throw new ContentException(file, 1, 1, $"the file is for scene '{sceneName}' but says '{comic.Scene}'");
        Read[sceneName] = comic;
        return comic;
    }
}
