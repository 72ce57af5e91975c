using System.Reflection;
using Duskholm.Platform;

namespace Duskholm.Content.Levels;

/// <summary>The game's level files by scene name.</summary>
public static class LevelLibrary
{
    const string Folder = "Data/Levels/";
    static readonly Dictionary<string, LevelPlan> Plans = new(StringComparer.Ordinal);
    static readonly Assembly Resources = typeof(LevelLibrary).Assembly;
    static readonly Dictionary<string, string> Replacements = new(StringComparer.Ordinal);

    // Tests put a broken file in place of a shipped one to see how the game reports it.
    internal static void Replace(string sceneName, string? text)
    {
        lock (Plans)
        {
            Plans.Remove(sceneName);
            if (text == null) Replacements.Remove(sceneName);
            else Replacements[sceneName] = text;
        }
    }

    /// <summary>The scene names that have a level file.</summary>
    public static IEnumerable<string> Names =>
        Resources.GetManifestResourceNames()
            .Where(n => n.StartsWith(Folder, StringComparison.Ordinal) && n.EndsWith(".yaml", StringComparison.Ordinal))
            .Select(n => n[Folder.Length..^".yaml".Length])
            .Order(StringComparer.Ordinal);

    /// <summary>The shipped text of the scene's level file.</summary>
    internal static string Text(string sceneName)
    {
        using var stream = Resources.GetManifestResourceStream(Folder + sceneName + ".yaml") ?? throw new ContentException(Folder + sceneName + ".yaml", 0, 0, "no level file");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>True when a level file exists for the scene.</summary>
    public static bool Has(string sceneName) => Resources.GetManifestResourceInfo(Folder + sceneName + ".yaml") != null;

    /// <summary>Builds the level of that scene into the current (empty) scene and returns its root "Level"; throws <see cref="ContentException"/> on bad data.</summary>
    public static SceneObject Build(string sceneName) => LevelBuilder.Build(Plan(sceneName));

    /// <summary>The scene's level read and checked; files are read once per run.</summary>
    public static LevelPlan Plan(string sceneName)
    {
        lock (Plans)
        {
            if (Plans.TryGetValue(sceneName, out var plan)) return plan;
            var file = Folder + sceneName + ".yaml";
            if (Replacements.TryGetValue(sceneName, out var replaced))
            {
                plan = LevelReader.Read(file, replaced);
                Plans[sceneName] = plan;
                return plan;
            }
            using var stream = Resources.GetManifestResourceStream(file) ?? throw new ContentException(file, 0, 0, "no level file");
            using var reader = new StreamReader(stream);
            plan = LevelReader.Read(file, reader.ReadToEnd());
            Plans[sceneName] = plan;
            return plan;
        }
    }
}
