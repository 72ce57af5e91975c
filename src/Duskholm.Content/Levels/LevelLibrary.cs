using Duskholm.Platform;

namespace Duskholm.Content.Levels;

/// <summary>The game's level files by scene name.</summary>
public static class LevelLibrary
{
    static readonly DataFiles Files = new("Data/Levels/", "level");
    static readonly Dictionary<string, LevelPlan> Plans = new(StringComparer.Ordinal);
    static readonly Dictionary<string, string> Replacements = new(StringComparer.Ordinal);

    /// <summary>Reads <paramref name="text"/> in place of the scene's shipped file from now on (null: the shipped file again); tests put a broken or trimmed level in this way.</summary>
    public static void Replace(string sceneName, string? text)
    {
        Plans.Remove(sceneName);
        if (text == null) Replacements.Remove(sceneName);
        else Replacements[sceneName] = text;
    }

    /// <summary>The scene names that have a level file.</summary>
    public static IEnumerable<string> Names => Files.Names;

    /// <summary>The shipped text of the scene's level file.</summary>
    internal static string Text(string sceneName) => Files.Text(sceneName);

    /// <summary>True when a level file exists for the scene.</summary>
    public static bool Has(string sceneName) => Files.Has(sceneName);

    /// <summary>Builds the level of that scene into the current (empty) scene and returns its root "Level"; throws <see cref="ContentException"/> on bad data.</summary>
    public static SceneObject Build(string sceneName) => LevelBuilder.Build(Plan(sceneName));

    /// <summary>The scene's level read and checked; files are read once per run.</summary>
    public static LevelPlan Plan(string sceneName)
    {
        if (Plans.TryGetValue(sceneName, out var plan)) return plan;
        var text = Replacements.TryGetValue(sceneName, out var replaced) ? replaced : Files.Text(sceneName);
        plan = LevelReader.Read(Files.File(sceneName), text);
        Plans[sceneName] = plan;
        return plan;
    }
}
