using System.Globalization;
using System.Numerics;
using Duskholm.Content.Levels;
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

    static void BuildMainMenu()
    {
        var canvas = UiKit.Canvas();
        var loading = UiKit.LoadingOverlay(canvas, "loadingPanel");
        var menu = canvas.AddComponent(new MainMenu { loadingImage = loading });
        UiKit.Text(canvas, "mTitleMain", "DUSKHOLM", new Vector2(0, 250), 72);
        menu.btnContinue = UiKit.Button(canvas, "BtnContinue", "mBtnContinue", "CONTINUE", new Vector2(0, 120), menu.BtnContinue).SceneObject;
        UiKit.Button(canvas, "BtnEasy", "mBtnEasy", "EASY", new Vector2(0, 40), () => menu.StartNewGame(0));
        UiKit.Button(canvas, "BtnNormal", "mBtnNormal", "NORMAL", new Vector2(0, -40), () => menu.StartNewGame(1));
        UiKit.Button(canvas, "BtnHard", "mBtnHard", "HARD", new Vector2(0, -120), () => menu.StartNewGame(2));
        UiKit.Button(canvas, "BtnExit", "mBtnExit", "EXIT", new Vector2(0, -200), menu.BtnExit);
    }

    static void BuildLevel(string name)
    {
        // A level file makes the world; the HUD and the level controller go on top of it. Levels
        // still without a file, and any level run as in the desktop editor, get a finish button.
        var hasFile = LevelLibrary.Has(name);
        var exit = hasFile ? LevelLibrary.Build(name).Transform.FindDeep("LevelExit")?.SceneObject : null;
        var hud = HudBuilder.Build(nextLevelButton: !hasFile || App.IsEditor);
        if (!hasFile) UiKit.Text(hud.SceneObject, "LevelTitle", name, new Vector2(0, 200), 60, localised: false);
        (exit ?? new SceneObject("LevelExit")).AddComponent<LevelManager>();
    }

    static void BuildComic(string name)
    {
        var canvas = UiKit.Canvas();
        UiKit.LoadingOverlay(canvas, "loadingPanel");
        var viewerObj = new SceneObject("ComicViewer", canvas);
        var viewer = viewerObj.AddComponent<ComicViewer>();
        UiKit.Text(canvas, "ComicTitle", name, new Vector2(0, 250), 60);
        UiKit.Button(canvas, "cx_BtnStart", "cBtnStart", "START", new Vector2(0, -250), viewer.BtnStart);
    }

    static void BuildTheEnd()
    {
        var canvas = UiKit.Canvas();
        var loading = UiKit.LoadingOverlay(canvas, "loadingPanel");
        var end = canvas.AddComponent(new EndScreen { loadingImage = loading });
        UiKit.Text(canvas, "mTextTheEnd", "The End", new Vector2(0, 150), 80);
        UiKit.Button(canvas, "BtnExit", "mBtnExit", "EXIT", new Vector2(0, -200), end.BtnExit);
    }
}
