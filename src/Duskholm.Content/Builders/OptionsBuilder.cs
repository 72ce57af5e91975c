/*
 * Assembles the widget tree of the options screen and wires it to one OptionsScreen, which does
 * the work at run time. Build makes the canvas and panel, then hands both the panel and that
 * shared screen to the page methods. Their row helpers create the widgets and register them with
 * the screen, together with the option they edit and a function that turns its value into text.
 * Value texts therefore start empty here and are the screen's to write. Tabs and pages are tied
 * only by their index, so both lists must keep the same order.
 */
using System.Globalization;
using System.Numerics;
using Duskholm.Game.Localisation;
using Duskholm.Game.UI;
using Duskholm.Platform;
using Duskholm.Platform.UI;
using static Duskholm.Content.Builders.UiKit;

namespace Duskholm.Content.Builders;

/// <summary>
/// The options screen: its own canvas over the menu or the level, a panel with four tabs, a page per tab
/// and, at the bottom, the page's reset and the way back. Laid out to fit a 4:3 window as well as a wide one.
/// </summary>
public static class OptionsBuilder
{
    /// <summary>
    /// Widgets are placed from the panel's centre, y up, so whatever belongs inside it must stay
    /// within ±550 across and ±340 down.
    /// </summary>
    static readonly Vector2 PanelSize = new(1100, 680);
    static readonly Color ValueColour = new(0.95f, 0.85f, 0.55f);

    // The single-column pages: label, control, value.
    const float LabelX = -290, ControlX = 110, ValueX = 320, RowStep = 56, FirstRow = 160;

    /// <summary>Builds the screen, hidden; open it with <see cref="OptionsScreen.Open"/>.</summary>
    public static OptionsScreen Build()
    {
        var root = UiKit.Canvas("OptionsScreen");
        root.GetComponent<Canvas>()!.SortOrder = 10;
        // Opaque: the menu title's red showed through even a 90 % shade as a stray mark beside the panel.
        FullScreen(root, "optionsShade", Color.Black);
        var panel = Panel(root, "optionsPanel", PanelSize);
        // Created before the pages because their rows register with it, but attached to the root
        // only once its tabs, pages and status line are filled in.
        var screen = new OptionsScreen();

        Text(panel, "oTitle", "OPTIONS", new Vector2(0, 300), 40, box: new Vector2(600, 60));
        string[] tabKeys = ["oTabControls", "oTabVideo", "oTabAudio", "oTabInterface"];
        for (var i = 0; i < tabKeys.Length; i++)
        {
            // A copy per turn of the loop: the handlers would otherwise share i and, when clicked
            // later, all ask for page 4, which does not exist.
            var page = i;
            // Centres fall at -390, -130, 130 and 390; with buttons 250 wide that leaves gaps of
            // 10 and ends at ±515, inside the panel.
            screen.tabs.Add(Tab(panel, tabKeys[i], new Vector2(-390 + 260 * i, 240), () => screen.ShowPage(page)));
        }

        // Same order as tabKeys: the position in this list is the number a tab passes to ShowPage.
        screen.pages.Add(ControlsPage(panel, screen));
        screen.pages.Add(VideoPage(panel, screen));
        screen.pages.Add(AudioPage(panel, screen));
        screen.pages.Add(InterfacePage(panel, screen));

        // Not localised, since the key would otherwise supply its text. The box spans -236 to
        // -280, ending just where the two bottom buttons begin.
        var status = Text(panel, "optionsStatus", "", new Vector2(0, -258), 18, localised: false, box: new Vector2(1040, 44));
        screen.status = status;
        SmallButton(panel, "BtnOptionsReset", "oBtnReset", new Vector2(-200, -305), new Vector2(340, 50), screen.ResetPage);
        SmallButton(panel, "BtnOptionsBack", "oBtnBack", new Vector2(200, -305), new Vector2(340, 50), screen.Close);

        root.AddComponent(screen);
        root.SetActive(false);
        return screen;
    }

    static SceneObject ControlsPage(SceneObject panel, OptionsScreen screen)
    {
        var page = new SceneObject("pageControls", panel);
        // Left: look and gamepad; right: a row per action with its two bindings.
        var speed = SliderRow(page, screen, "oMouseSpeed", Options.MouseSensitivity, -415, -185, 175, OptionsScreen.FormatSpeed, valueAsField: true);
        // The look speed's value is a button here, so the screen is told to accept typing in it;
        // speed is non-null because the row was asked for a field.
        screen.SetNumberField(Options.MouseSensitivity, speed!);
        ToggleRow(page, screen, "oInvertY", Options.InvertY, -415, -185, 115);
        SliderRow(page, screen, "oPadSpeed", Options.PadLookSpeed, -415, -185, 55, v => v.ToString("0.00", CultureInfo.InvariantCulture) + "×");
        SliderRow(page, screen, "oPadDeadZone", Options.PadDeadZone, -415, -185, -5, v => Percent(v));

        // Rows are 38 apart and 34 high. The eleventh, at -200, is the last that clears the status
        // line, whose box starts at -236.
        var y = 180f;
        // A new GameAction gets its row by itself, but needs an "oAct" text key to match its name.
        // Slot 0 is the main binding, slot 1 the alternative.
        foreach (var action in Enum.GetValues<GameAction>())
        {
            RowLabel(page, "oAct" + action, new Vector2(145, y), 230);
            screen.AddBinding(action, 0, ValueButton(page, "bind" + action, new Vector2(335, y), new Vector2(160, 34)));
            screen.AddBinding(action, 1, ValueButton(page, "bind" + action + "Alt", new Vector2(478, y), new Vector2(116, 34)));
            y -= 38;
        }
        return page;
    }

    static SceneObject VideoPage(SceneObject panel, OptionsScreen screen)
    {
        var page = new SceneObject("pageVideo", panel);
        var y = FirstRow;
        SliderRow(page, screen, "oFov", Options.FieldOfView, LabelX, ControlX, y, v => v.ToString("0", CultureInfo.InvariantCulture) + "°");
        // The assignment inside the argument moves y down first and passes the new value, so rows
        // land at 160, 104, 48 and so on; reordering rows means keeping the first one free of it.
        SliderRow(page, screen, "oBrightness", Options.Brightness, LabelX, ControlX, y -= RowStep, v => v.ToString("0.00", CultureInfo.InvariantCulture));
        SliderRow(page, screen, "oRenderScale", Options.RenderScale, LabelX, ControlX, y -= RowStep, Percent);
        ToggleRow(page, screen, "oFullscreen", Options.Fullscreen, LabelX, ControlX, y -= RowStep);
        ToggleRow(page, screen, "oVSync", Options.VSync, LabelX, ControlX, y -= RowStep);
        RowLabel(page, "oFpsCap", new Vector2(LabelX, y -= RowStep), 360);
        // Uses y as the label above left it; lowering it again would put the button a row below
        // its label.
        screen.AddCycle(Options.FrameRateCap, ValueButton(page, "fpsCap", new Vector2(ControlX, y), new Vector2(300, 40)), OptionsScreen.FrameRateCaps,
            v => v == 0 ? Localization.Text("oOff") : v.ToString("0", CultureInfo.InvariantCulture));
        ToggleRow(page, screen, "oShowFps", Options.ShowFrameRate, LabelX, ControlX, y -= RowStep);

        // A black square (framed, so it shows on the dark panel) with a symbol just above black, drawn
        // through the same curve as the 3D view.
        var frame = new SceneObject("calibration", page).AddComponent(new Image
        {
            Position = new Vector2(465, 95),
            Size = new Vector2(140, 140),
            Color = new Color(0.4f, 0.4f, 0.42f),
            BlocksPointer = false,
        });
        // 128 inside the frame's 140 leaves a border of 6 on each side.
        var square = new SceneObject("calibrationSquare", frame.SceneObject).AddComponent(new Image
        {
            Size = new Vector2(128, 128),
            Color = Color.Black,
            BlocksPointer = false,
        });
        // Kept on the screen so that it can reach the symbol after building.
        screen.calibrationSymbol = new SceneObject("calibrationSymbol", square.SceneObject).AddComponent(new Image
        {
            Texture = Procedural.Icons.Get("key"),
            Size = new Vector2(90, 90),
            PreserveAspect = true,
            BlocksPointer = false,
        });
        // Its top edge, -20 + 45 = 25, meets the frame's bottom edge, 95 - 70 = 25.
        var hint = Text(page, "oCalibrate", "Adjust until the symbol is barely visible", new Vector2(465, -20), 15, box: new Vector2(150, 90));
        hint.Color = ValueColour;
        return page;
    }

    static SceneObject AudioPage(SceneObject panel, OptionsScreen screen)
    {
        var page = new SceneObject("pageAudio", panel);
        var y = FirstRow;
        SliderRow(page, screen, "oMusic", Options.MusicVolume, LabelX, ControlX, y, Percent);
        SliderRow(page, screen, "oEffects", Options.EffectsVolume, LabelX, ControlX, y -= RowStep, Percent);
        SliderRow(page, screen, "oInterfaceVolume", Options.InterfaceVolume, LabelX, ControlX, y -= RowStep, Percent);
        // Placed one step under the last slider: 48 - 56 = -8.
        Text(page, "oVolumeNote", "Under the master volume of the settings panel", new Vector2(0, y - RowStep), 18, box: new Vector2(900, 40)).Color = ValueColour;
        return page;
    }

    static SceneObject InterfacePage(SceneObject panel, OptionsScreen screen)
    {
        var page = new SceneObject("pageInterface", panel);
        var y = FirstRow;
        SliderRow(page, screen, "oUiScale", Options.UiScale, LabelX, ControlX, y, Percent);
        // The stored style number is the index into this array, so its order is fixed by saved
        // values, and the list of values passed to AddCycle must cover exactly its indices.
        string[] styles = ["oStyleDot", "oStyleCross", "oStyleCrossDot", "oStyleNone"];
        RowLabel(page, "oCrosshair", new Vector2(LabelX, y -= RowStep), 360);
        screen.AddCycle(Options.CrosshairStyle, ValueButton(page, "crosshairStyle", new Vector2(ControlX, y), new Vector2(300, 40)), [0, 1, 2, 3],
            v => Localization.Text(styles[(int)v]));
        // Indexed by the stored colour number in the same way: five keys for the values 0 to 4.
        string[] colours = ["oColWhite", "oColGreen", "oColYellow", "oColRed", "oColCyan"];
        RowLabel(page, "oCrosshairColour", new Vector2(LabelX, y -= RowStep), 360);
        screen.AddCycle(Options.CrosshairColour, ValueButton(page, "crosshairColour", new Vector2(ControlX, y), new Vector2(300, 40)), [0, 1, 2, 3, 4],
            v => Localization.Text(colours[(int)v]));
        ToggleRow(page, screen, "oCaptions", Options.Captions, LabelX, ControlX, y -= RowStep);
        return page;
    }

    /// <summary>
    /// Takes a fraction, where 1 is 100 %, and rounds to a whole number: 0.456 gives "46%".
    /// </summary>
    static string Percent(float v) => (v * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

    // Returns the value field when asked for one (the look speed can be typed as well as slid).
    static Button? SliderRow(SceneObject page, OptionsScreen screen, string key, NumberOption option, float labelX, float controlX, float y,
        Func<float, string> format, bool valueAsField = false)
    {
        // A label left of -350 marks the narrow left column of the controls page (-415), which
        // shares its width with the bindings; the single-column pages use -290 and get the wider
        // sizes.
        RowLabel(page, key, new Vector2(labelX, y), labelX < -350 ? 230 : 360);
        var width = labelX < -350 ? 190f : 300f;
        var slider = Slider(page, key + "Slider", option.Min, option.Max, new Vector2(controlX, y), new Vector2(width, 30));
        // Centred 60 past the slider's right end: 110 + 150 + 60 = 320 on the wide pages, -185 +
        // 95 + 60 = -30 in the narrow column.
        var valueAt = new Vector2(controlX + width / 2 + 60, y);
        Button? field = null;
        Label value;
        if (valueAsField)
        {
            field = ValueButton(page, key + "Field", valueAt, new Vector2(96, 36));
            // ValueButton has already given the button its label child, so the screen can write to
            // either kind of value through one Label.
            value = field.Label!;
        }
        else
        {
            value = Text(page, key + "Value", "", valueAt, 22, localised: false, box: new Vector2(110, 40));
            value.Color = ValueColour;
        }
        screen.AddSlider(option, slider, value, format);
        return field;
    }

    /// <summary>
    /// Picks its widths by the same -350 threshold as SliderRow, so toggles line up with the
    /// sliders; the button itself shows the state.
    /// </summary>
    static void ToggleRow(SceneObject page, OptionsScreen screen, string key, ToggleOption option, float labelX, float controlX, float y)
    {
        RowLabel(page, key, new Vector2(labelX, y), labelX < -350 ? 230 : 360);
        screen.AddToggle(option, ValueButton(page, key + "Toggle", new Vector2(controlX, y), new Vector2(labelX < -350 ? 190 : 300, 40)));
    }

    static void RowLabel(SceneObject page, string key, Vector2 at, float width)
    {
        var label = Text(page, key, key, at, 22, box: new Vector2(width, 40));
        // The box is centred on its position, so left alignment is what makes labels of different
        // lengths start at one edge, for example -290 - 180 = -470.
        label.Alignment = TextAlign.MiddleLeft;
    }

    static Button Tab(SceneObject panel, string key, Vector2 at, Action onClick) => SmallButton(panel, "Tab" + key, key, at, new Vector2(250, 50), onClick);

    static Button SmallButton(SceneObject parent, string name, string key, Vector2 at, Vector2 size, Action onClick)
    {
        var button = Button(parent, name, key, key, at, onClick, size);
        // UiKit.Button makes its label at size 30, which is reduced here for these smaller
        // buttons.
        button.Label!.FontSize = 24;
        return button;
    }

    // A button whose text the screen writes (a value, a key name), so it carries no localised label.
    static Button ValueButton(SceneObject parent, string name, Vector2 at, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        var button = obj.AddComponent(new Button { Position = at, Size = size });
        // As large as the button, so the text has its whole face to sit in.
        new SceneObject(name + "Label", obj).AddComponent(new Label { Text = "", FontSize = 20, Size = size, Color = ValueColour });
        return button;
    }
}
