using System.Globalization;
using System.Numerics;
using Duskholm.Content.Levels;
using Duskholm.Content.Procedural;
using Duskholm.Game.Flow;
using Duskholm.Game.UI;
using Duskholm.Platform;

namespace Duskholm.Content.Builders;

/// <summary>The scene catalogue in build order: boot, the ten levels, then menu, comics and the final screen.</summary>
public static class GameScenes
{
    /// <summary>Name of the boot scene at build index 0.</summary>
    public const string Boot = "Boot";

    /// <summary>The comics in the order of the chain.</summary>
    public static readonly string[] Comics = ["C_00", "C_02", "C_03", "C_04", "C_05", "C_06", "C_07", "C_08", "C_09", "C_10", "C_011"];

    /// <summary>The level scenes in build order (index 1 … 10).</summary>
    public static readonly string[] Levels = Enumerable.Range(1, 10).Select(LevelName).ToArray();

    /// <summary>"S_0" + n: level 10 is "S_010".</summary>
    public static string LevelName(int n) => "S_0" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Registers every scene of the game, once per process.</summary>
    public static void Register()
    {
        if (Scenes.Exists(Boot)) return;
        Scenes.Register(Boot, BuildBoot);
        foreach (var level in Levels) Scenes.Register(level, () => BuildLevel(level));
        Scenes.Register("S_MainMenu", BuildMainMenu);
        foreach (var comic in Comics) Scenes.Register(comic, () => BuildComic(comic));
        Scenes.Register("S_TheEnd", BuildTheEnd);
    }

    static void BuildBoot() => new SceneObject("Boot").AddComponent<BootLoader>();

    static void BuildMainMenu() => MenuBuilder.Build();

    static void BuildLevel(string name)
    {
        // A level file makes the world; the HUD and the level controller go on top of it. Levels
        // still without a file, and any level run as in the desktop editor, get a finish button.
        AssetPreload.MakeAllAhead();
        var hasFile = LevelLibrary.Has(name);
        var exit = hasFile ? LevelLibrary.Build(name).Transform.FindDeep("LevelExit")?.SceneObject : null;
        var hud = HudBuilder.Build(nextLevelButton: !hasFile || App.IsEditor);
        if (!hasFile) UiKit.Text(hud.SceneObject, "LevelTitle", name, new Vector2(0, 200), 60, localised: false);
        (exit ?? new SceneObject("LevelExit")).AddComponent<LevelManager>();
    }

    static void BuildComic(string name) => ComicBuilder.Build(name);

    static void BuildTheEnd() => EndBuilder.Build();
}
