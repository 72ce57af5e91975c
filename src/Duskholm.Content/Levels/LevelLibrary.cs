namespace Duskholm.Content.Levels;

/// <summary>The game's level files by scene name.</summary>
public static class LevelLibrary
{
    /// <summary>True when a level file exists for the scene.</summary>
    public static bool Has(string sceneName) => false;

    /// <summary>Builds the level of that scene into the current (empty) scene; throws <see cref="ContentException"/> on bad data.</summary>
    public static void Build(string sceneName) => throw new ContentException(sceneName, 0, 0, "no level file");
}
