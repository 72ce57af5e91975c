using Duskholm.Platform;

namespace Duskholm.Game.Flow;

/// <summary>The one scene loader the game's own transitions go through.</summary>
public sealed class MyLevelLoader : Component
{
    /// <summary>Loads a scene by name; a scene left while frozen starts running normally.</summary>
    public static void LoadLevel(string levelName)
    {
        Time.TimeScale = 1f;
        Scenes.Load(levelName);
    }
}
