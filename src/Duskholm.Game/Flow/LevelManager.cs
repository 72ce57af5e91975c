using Duskholm.Game.UI;
using Duskholm.Platform;

namespace Duskholm.Game.Flow;

/// <summary>The level's controller on its exit trigger: difficulty, ammunition boxes, progress and the next comic.</summary>
[LoadOrder(-100)]
public sealed class LevelManager : Component
{
    public static int gameMode;

    protected override void OnLoad()
    {
        gameMode = Settings.GetInt(StoredKeys.Mode, 0);
        var boxes = new List<SceneObject>();
        SceneObject.FindAllWithTag("ammo", boxes);
        foreach (var box in boxes) SceneObject.Destroy(box);
    }

    public void LevelDone()
    {
        SavePlayer();
        SceneObject.FindComponent<GameMenu>()?.ShowLoadingImage();
        MyLevelLoader.LoadLevel(NextSceneName(Scenes.ActiveName, Scenes.ActiveBuildIndex));
    }

    void SavePlayer()
    {
        if (Scenes.ActiveName != "S_010") Settings.SetInt(StoredKeys.Level, Scenes.ActiveBuildIndex + 1);
    }

    /// <summary>
    /// The comic after a level: "C_0" + (index + 1), "C_10" after "S_09". After "S_010" the same rule
    /// gives "C_011", the last comic, whose start button leads to the final screen.
    /// </summary>
    public static string NextSceneName(string levelName, int buildIndex)
    {
        var prefix = levelName == "S_09" ? "C_" : "C_0";
        return prefix + (buildIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player") return;
        LevelDone();
        SceneObject.SetActive(false);
    }
}
