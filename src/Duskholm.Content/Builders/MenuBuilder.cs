/*
 * Builds the main menu scene: sounds and music, the sets behind it, then a canvas with the title,
 * a column of buttons and three hidden sub-panels. One MainMenu object supplies the button
 * handlers and collects the panels, sliders and labels it will control, and it joins the canvas
 * after they exist. The language is settled once near the start, because the share and more-games
 * texts are picked from arrays while building. Later children cover earlier ones, so the
 * sub-panels come after the main column and the loading overlay after both.
 */
using System.Numerics;
using Duskholm.Content.Procedural;
using Duskholm.Game.Flow;
using Duskholm.Game.Localisation;
using Duskholm.Game.UI;
using Duskholm.Platform;
using Duskholm.Platform.UI;
using static Duskholm.Content.Builders.UiKit;

namespace Duskholm.Content.Builders;

/// <summary>
/// The main menu: the title and main panel down the left so the set behind shows on the right, and the
/// difficulty, settings and share panels in the middle, each closed by its cross.
/// </summary>
public static class MenuBuilder
{
    /// <summary>
    /// The main column places these 80 apart, leaving 16 between most neighbours.
    /// </summary>
    static readonly Vector2 ButtonSize = new(400, 64);
    /// <summary>
    /// The difficulty buttons stand 110 apart, leaving 24 between them.
    /// </summary>
    static readonly Vector2 TallButton = new(440, 86);

    // Sub-panels sit a little low to clear the title (on a very wide window they still reach its corner).
    static readonly Vector2 SubPanelAt = new(0, -30);

    // The share and more-games texts have no keys of their own; they are written here per language.
    internal static readonly string[][] ShareText =
    [
        ["Tell a friend about Duskholm:", "“Duskholm: a town lost in the fog, ten levels of it, and something that rings the church bell.”"],
        ["Расскажи другу о Даскхольме:", "«Даскхольм: город, потерянный в тумане, десять уровней, и кто-то звонит в церковный колокол.»"],
        ["Erzähl einem Freund von Duskholm:", "„Duskholm: eine Stadt im Nebel, zehn Level, und irgendwer läutet die Kirchenglocke.“"],
    ];

    /// <summary>
    /// Indexed by language number in the same order as ShareText: English, Russian, German. A new
    /// language needs an entry in both arrays and a wider range check in Build.
    /// </summary>
    internal static readonly string[] MoreGamesText =
    [
        "More nights in Duskholm are on their way.",
        "Новые ночи в Даскхольме уже в пути.",
        "Weitere Nächte in Duskholm sind unterwegs.",
    ];

    /// <summary>Builds the menu scene and returns its controller.</summary>
    public static MainMenu Build()
    {
        UiSounds.Register();
        Music("musicMenu");
        // The two lists are parallel, entry i of one belonging to entry i of the other, and go to
        // the menu as they are.
        var (anims, stages) = MenuStages.Build();
        // A language already held in memory wins; a negative value there means the stored setting
        // is read, with 0 when nothing is stored.
        var language = LocalizedLabel.cgl >= 0 ? LocalizedLabel.cgl : Settings.GetInt(StoredKeys.Language, 0);
        // Keeps the index inside the three-entry text arrays: a stored 5 would otherwise fail at
        // the lookup, and here becomes 0, English.
        if (language is < 0 or > 2) language = 0;

        var canvas = Canvas();
        canvas.AddComponent(new Procedural.AssetPreload());
        // Darkens the left of the set so the white text reads.
        new SceneObject("Shade", canvas).AddComponent(new Image
        {
            Color = new Color(0, 0, 0, 0.55f),
            AnchorMin = Vector2.Zero,
            AnchorMax = new Vector2(0, 1),
            Pivot = new Vector2(0, 0.5f),
            Size = new Vector2(560, 0),
            BlocksPointer = false,
        });
        var title = Text(canvas, "mTitleMain", "Duskholm", new Vector2(60, -16), 80, anchor: TopLeft, box: new Vector2(640, 120));
        title.Alignment = TextAlign.MiddleLeft;
        title.Color = new Color(0.86f, 0.12f, 0.08f);

        // Created ahead of the buttons because they bind to its methods.
        var menu = new MainMenu { cameraAnim = anims, stages = stages };

        var main = new SceneObject("PanelMain", canvas);
        // Fully transparent: it is here to give the column a place and size. Anchor and pivot both
        // lie on the left edge at mid-height, so the column stays 60 from the left at any window
        // width.
        main.AddComponent(new Image
        {
            Color = new Color(0, 0, 0, 0),
            AnchorMin = new Vector2(0, 0.5f),
            AnchorMax = new Vector2(0, 0.5f),
            Pivot = new Vector2(0, 0.5f),
            Position = new Vector2(60, -40),
            Size = new Vector2(420, 520),
            BlocksPointer = false,
        });
        // Left active, unlike the sub-panels below, so the column is what shows first.
        menu.panelMain = main;
        // Height of the current row, lowered inside the calls as each button is placed: 195, 115,
        // 35, -45, -125, then -235. Moving or removing a row shifts those after it.
        var y = 195f;
        // Kept in a field so the menu can treat this button apart from the rest of the column.
        menu.btnContinue = Button(main, "BtnContinue", "mBtnContinue", "CONTINUE", new Vector2(0, y), menu.BtnContinue, ButtonSize).SceneObject;
        Button(main, "BtnNewGame", "mBtnNewGame", "NEW GAME", new Vector2(0, y -= 80), menu.BtnNewGame, ButtonSize);
        Button(main, "BtnSettings", "mBtnSettings", "SETTINGS", new Vector2(0, y -= 80), menu.BtnSettings, ButtonSize);
        Button(main, "BtnShare", "mBtnShare", "SHARE", new Vector2(0, y -= 80), menu.BtnShare, ButtonSize);
        // Made before its button, whose handler captures it. The height is still -45 here, so the
        // note lands at -175, between More Games at -125 and Exit at -235.
        var note = Text(main, "moreGamesNote", MoreGamesText[language], new Vector2(0, y - 130), 20, localised: false, box: new Vector2(400, 40));
        note.Color = new Color(0.95f, 0.8f, 0.45f);
        note.SceneObject.SetActive(false);
        // Nothing to fetch: the button owns up that the next game is still being made.
        Button(main, "BtnMoreGames", "mBtnMoreGames", "MORE GAMES", new Vector2(0, y -= 80), () => note.SceneObject.SetActive(!note.SceneObject.ActiveSelf), ButtonSize);
        // Steps 110 instead of 80 to make room for the note above it.
        Button(main, "BtnExit", "mBtnExit", "EXIT", new Vector2(0, y -= 110), menu.BtnExit, ButtonSize);

        menu.panelMode = ModePanel(canvas, menu);
        (menu.panelSettings, menu.cameraSlider, menu.musicSlider, menu.textCGL) = SettingsPanel(canvas, menu);
        // The lines are chosen now and passed as plain text, so the panel keeps the language the
        // scene was built with.
        menu.panelShare = SharePanel(canvas, menu, ShareText[language]);
        menu.loadingImage = LoadingOverlay(canvas, "loadingPanel");
        menu.optionsScreen = OptionsBuilder.Build();
        // Joined last, when the fields set above are ready for the component's own start-up.
        canvas.AddComponent(menu);
        return menu;
    }

    /// <summary>
    /// Panel takes no position, so this moves the result afterwards through its Image. It relies on
    /// Panel having put an Image on that same object.
    /// </summary>
    static SceneObject SubPanel(SceneObject canvas, string name, Vector2 size)
    {
        var panel = Panel(canvas, name, size);
        panel.GetComponent<Image>()!.Position = SubPanelAt;
        return panel;
    }

    /// <summary>
    /// Places the cross 40 in from the top right corner, measured from the centre: a 620 by 520
    /// panel gives (270, 220), and the 60-unit button ends 10 short of both edges. The size must be
    /// the one the panel was built with. Each panel uses the same handler, so the menu itself has
    /// to know what to close.
    /// </summary>
    static void Close(SceneObject panel, MainMenu menu, Vector2 panelSize) =>
        IconButton(panel, "BtnX", UiIcons.Get("close"), new Vector2(panelSize.X / 2 - 40, panelSize.Y / 2 - 40), new Vector2(60, 60), Centre, menu.BtnX);

    static SceneObject ModePanel(SceneObject canvas, MainMenu menu)
    {
        var size = new Vector2(620, 520);
        var panel = SubPanel(canvas, "PanelMode", size);
        Text(panel, "mTitleMode", "Select Difficulty", new Vector2(0, 190), 51, box: new Vector2(520, 80));
        // The argument is the difficulty, 0, 1 and 2 from easy to hard; the caption has no part in
        // it.
        Button(panel, "BtnEasy", "mBtnEasy", "EASY", new Vector2(0, 70), () => menu.StartNewGame(0), TallButton);
        Button(panel, "BtnNormal", "mBtnNormal", "NORMAL", new Vector2(0, -40), () => menu.StartNewGame(1), TallButton);
        Button(panel, "BtnHard", "mBtnHard", "HARD", new Vector2(0, -150), () => menu.StartNewGame(2), TallButton);
        Close(panel, menu, size);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Returns panel, camera slider, music slider and language label, all of one type and taken by
    /// position, so the order here must match the assignment in Build.
    /// </summary>
    static (SceneObject, SceneObject, SceneObject, SceneObject) SettingsPanel(SceneObject canvas, MainMenu menu)
    {
        var size = new Vector2(760, 520);
        var panel = SubPanel(canvas, "PanelSettings", size);
        Text(panel, "mTitleSettings", "SETTINGS", new Vector2(0, 190), 51, box: new Vector2(560, 80));
        Row(panel, "mTextCamera", "CAMERA", 80);
        var camera = Slider(panel, "cameraSlider", StoredKeys.MinRotateSpeed, StoredKeys.MaxRotateSpeed, new Vector2(150, 80), new Vector2(340, 34));
        Row(panel, "mTextMusic", "MUSIC", -20);
        var music = Slider(panel, "musicSlider", StoredKeys.MinAudioVolume, StoredKeys.MaxAudioVolume, new Vector2(150, -20), new Vector2(340, 34));
        Row(panel, "mTextGL", "LANGUAGE", -130);
        IconButton(panel, "BtnLeft", UiIcons.Get("left"), new Vector2(0, -130), new Vector2(64, 56), Centre, menu.BtnLeft);
        IconButton(panel, "BtnRight", UiIcons.Get("right"), new Vector2(300, -130), new Vector2(64, 56), Centre, menu.BtnRight);
        // At 220 wide it spans 40 to 260, between arrows that end at 32 and start at 268, so a
        // name has to fit that width to stay clear of them.
        var cgl = Text(panel, "textCGL", "ENGLISH", new Vector2(150, -130), 30, localised: false, box: new Vector2(220, 56));
        cgl.Color = new Color(0.95f, 0.85f, 0.55f);
        Button(panel, "BtnOptions", "oBtnOptions", "OPTIONS", new Vector2(0, -210), menu.BtnOptions, new Vector2(320, 56));
        Close(panel, menu, size);
        panel.SetActive(false);
        return (panel, camera.SceneObject, music.SceneObject, cgl.SceneObject);
    }

    /// <summary>
    /// The box runs from -350 to -50 and the text is aligned left, so captions of any length start
    /// on one line and end before the sliders, which begin at -20. The caller gives the control the
    /// same height.
    /// </summary>
    static void Row(SceneObject panel, string key, string text, float y)
    {
        var label = Text(panel, key, text, new Vector2(-200, y), 30, box: new Vector2(300, 70));
        label.Alignment = TextAlign.MiddleLeft;
    }

    /// <summary>
    /// Expects two entries already in the chosen language: the lead line, then the quote. Fewer
    /// would fail on the index.
    /// </summary>
    static SceneObject SharePanel(SceneObject canvas, MainMenu menu, string[] lines)
    {
        var size = new Vector2(720, 420);
        var panel = SubPanel(canvas, "PanelShare", size);
        Text(panel, "mTitleShare", "Share", new Vector2(0, 140), 51, box: new Vector2(520, 80));
        Text(panel, "shareLead", lines[0], new Vector2(0, 50), 26, localised: false, box: new Vector2(620, 50));
        var quote = Text(panel, "shareText", lines[1], new Vector2(0, -60), 24, localised: false, box: new Vector2(600, 150));
        quote.Color = new Color(0.95f, 0.85f, 0.55f);
        Close(panel, menu, size);
        panel.SetActive(false);
        return panel;
    }
}
