/*
 * Drives UiInput, the static pointer and keyboard side of the UI, against a small widget tree
 * under one canvas. Pointer calls take screen pixels directly, while keys go through Press, which
 * hands each to KeyFeed and steps the host so that it arrives in the engine's input phase. Button
 * clicks are recorded by name in _clicks, and the assertions read that list, the focus and the
 * slider values. xUnit makes a new instance for each case, so the constructor sets up every one
 * afresh.
 */
using Duskholm.Platform.UI;

namespace Duskholm.Platform.Tests.UI;

public sealed class UiInputTests
{
    readonly HeadlessHost _host = new();
    readonly SceneObject _canvas;
    readonly KeyFeed _keys = new();
    readonly List<string> _clicks = [];

    public UiInputTests()
    {
        // The engine's state is static and outlives a test, so the reset has to come before the
        // key feed and canvas are added. The host, a field initialiser, is built even earlier.
        Engine.Reset();
        InputSources.Add(_keys);
        _canvas = new SceneObject("Canvas");
        _canvas.AddComponent<Canvas>();
    }

    // At 1280 × 720 a button at reference position p has its centre at (640 + p.x, 360 - p.y).
    Button NewButton(string name, float x, float y, SceneObject? parent = null)
    {
        var button = new SceneObject(name, parent ?? _canvas).AddComponent(new Button { Position = new(x, y), Size = new(200, 60) });
        button.OnClick(() => _clicks.Add(name));
        // The label covers the whole button, so the pointer tests also show that a child text does
        // not keep a click from its button.
        new SceneObject(name + "Text", button.SceneObject).AddComponent(new Label { Text = name, Size = new(200, 60) });
        return button;
    }

    /// <summary>
    /// Steps one frame per key: the feed holds a single key, so setting two before a step would
    /// lose the first.
    /// </summary>
    void Press(params Key[] keys)
    {
        foreach (var k in keys)
        {
            _keys.Next = k;
            _host.Step();
        }
    }

    /// <summary>
    /// Screen y grows downwards: a release 100 px lower, at y 460, is on the centre of B and clicks
    /// neither button. At y 660 it is on no button at all.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, "A")]
    [InlineData(0, 100, true, "")]
    [InlineData(0, 300, true, "")]
    [InlineData(0, 0, false, "")]
    public void A_click_is_a_press_and_release_on_the_same_live_interactable_button(float upDx, float upDy, bool interactable, string clicked)
    {
        var a = NewButton("A", 0, 0);
        NewButton("B", 0, -100);
        a.Interactable = interactable;

        UiInput.PointerDown(640, 360);
        UiInput.PointerUp(640 + upDx, 360 + upDy);

        Assert.Equal(clicked, string.Concat(_clicks));
    }

    [Fact]
    public void A_panel_over_a_button_catches_the_pointer_and_an_inactive_one_does_not()
    {
        NewButton("Under", 0, 0);
        var cover = new SceneObject("Cover", _canvas).AddComponent(new Image { Size = new(400, 400) });

        UiInput.PointerDown(640, 360);
        UiInput.PointerUp(640, 360);
        Assert.Empty(_clicks);
        Assert.True(UiInput.PointerOverUi);

        cover.SceneObject.SetActive(false);
        UiInput.PointerDown(640, 360);
        UiInput.PointerUp(640, 360);
        Assert.Equal(["Under"], _clicks);
    }

    [Fact]
    public void A_button_that_goes_away_between_press_and_release_is_not_clicked()
    {
        var a = NewButton("A", 0, 0);
        UiInput.PointerDown(640, 360);
        // The button is live again by the release, so looking at its state only then would click
        // it; going inactive has to cancel the press.
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        UiInput.PointerUp(640, 360);
        Assert.Empty(_clicks);
    }

    /// <summary>
    /// Mid is created first, yet the first Down lands on Top, so position decides. Up on Top stays
    /// there instead of wrapping round. Down from Side reaches Bottom although that lies 300 units
    /// to the left.
    /// </summary>
    [Theory]
    [InlineData("Down", "Top")]
    [InlineData("Down Down", "Mid")]
    [InlineData("Down Down Down Down", "Bottom")]
    [InlineData("Down Up Up", "Top")]
    [InlineData("Down Down Right", "Side")]
    [InlineData("Down Down Right Left", "Mid")]
    [InlineData("Down Down Right Down", "Bottom")]
    public void Arrow_keys_move_the_focus_by_screen_position(string keys, string focused)
    {
        NewButton("Mid", 0, 0);
        NewButton("Top", 0, 100);
        NewButton("Bottom", 0, -100);
        NewButton("Side", 300, -20);

        Press(keys.Split(' ').Select(Enum.Parse<Key>).ToArray());

        Assert.Equal(focused, UiInput.FocusedWidget?.Name);
    }

    [Fact]
    public void Focus_skips_widgets_that_cannot_be_used_and_Enter_clicks_the_focused_button()
    {
        NewButton("Top", 0, 100);
        NewButton("Mid", 0, 0).Interactable = false;
        var bottom = NewButton("Bottom", 0, -100);
        NewButton("Gone", 0, -200).SceneObject.SetActive(false);

        // Goes to Top, past the disabled Mid to Bottom, then stays there because the inactive Gone
        // is no target.
        Press(Key.Down, Key.Down, Key.Down, Key.Enter);
        Assert.Equal(["Bottom"], _clicks);

        // The gamepad's way in.
        UiInput.Focus(bottom);
        Assert.True(UiInput.Submit());
        bottom.SceneObject.SetActive(false);
        Assert.Null(UiInput.FocusedWidget);
        Assert.False(UiInput.Submit());
        Assert.Equal(["Bottom", "Bottom"], _clicks);
    }

    /// <summary>
    /// NaN leaves the earlier 0.5 standing, and a range given backwards, 30 to 1, still stops a low
    /// value at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false, 2, 1)]
    [InlineData(0, 1, false, -1, 0)]
    [InlineData(0, 1, false, float.NaN, 0.5f)]
    [InlineData(1, 30, true, 12.4f, 12)]
    [InlineData(1, 30, true, 12.6f, 13)]
    [InlineData(1, 30, true, 100, 30)]
    [InlineData(30, 1, false, 0, 1)]
    public void Slider_values_stay_in_range_and_snap_when_whole(float min, float max, bool whole, float set, float expected)
    {
        var slider = new SceneObject("S", _canvas).AddComponent(new Slider { MinValue = min, MaxValue = max, WholeNumbers = whole });
        slider.SetValueWithoutNotify(0.5f);
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
    }

    /// <summary>
    /// The initialiser assigns in written order, so 12 arrives before the range that allows it. Had
    /// it been lost, 12.2 would snap to 12 and be heard as a change. 99 is heard as 30, and 31
    /// clamps to 30 again, so it stays silent.
    /// </summary>
    [Fact]
    public void Slider_range_and_value_may_be_set_in_any_order_and_handlers_hear_only_changes()
    {
        var slider = new SceneObject("S", _canvas).AddComponent(new Slider { Value = 12, MinValue = 1, MaxValue = 30, WholeNumbers = true });
        var heard = new List<float>();
        slider.OnValueChanged(heard.Add);

        slider.Value = 12.2f;
        slider.Value = 14;
        slider.Value = 99;
        slider.Value = 31;

        Assert.Equal(30, slider.Value);
        Assert.Equal([14f, 30f], heard);
    }

    [Fact]
    public void A_focused_slider_steps_with_left_and_right_while_up_and_down_move_on()
    {
        var slider = new SceneObject("Camera", _canvas).AddComponent(new Slider
        {
            MinValue = 1,
            MaxValue = 30,
            WholeNumbers = true,
            Value = 12,
            Size = new(300, 30),
        });
        NewButton("Close", 0, -100);
        UiInput.Focus(slider);

        // Whole numbers move by one a press: 12 + 1 + 1 - 1 + 1 + 1 = 15.
        Press(Key.Right, Key.Right, Key.Left, Key.Right, Key.Right);
        Assert.Equal(15, slider.Value);

        Press(Key.Down);
        Assert.Equal("Close", UiInput.FocusedWidget?.Name);
        Press(Key.Left);
        Assert.Equal(15, slider.Value);
    }

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_until_release()
    {
        // Track 640 ± 150 px; the 30 px handle's centre runs from 505 to 775.
        var slider = new SceneObject("Volume", _canvas).AddComponent(new Slider { Size = new(300, 30) });

        UiInput.PointerDown(495, 360);
        Assert.Equal(0, slider.Value);
        // The pointer is now 140 px below the slider's centre, yet the drag goes on: (640 - 505) /
        // 270 = 0.5.
        UiInput.PointerMove(640, 500);
        Assert.Equal(0.5f, slider.Value, 3);
        UiInput.PointerMove(900, 360);
        Assert.Equal(1, slider.Value);
        UiInput.PointerUp(900, 360);
        UiInput.PointerMove(600, 360);
        Assert.Equal(1, slider.Value);
        Assert.Same(slider, UiInput.FocusedWidget);
    }

    [Fact]
    public void Keys_leave_the_focus_alone_when_navigation_is_off()
    {
        NewButton("Top", 0, 100);
        UiInput.KeyboardNavigation = false;
        Press(Key.Down, Key.Enter);
        Assert.Null(UiInput.FocusedWidget);
        Assert.Empty(_clicks);
    }

    // Presses one key in the next frame's input phase, as a keyboard would.
    sealed class KeyFeed : IInputSource
    {
        public Key Next;

        public void Sample()
        {
            if (Next == Key.None) return;
            DesktopInput.PressKey(Next);
            // Cleared after use, so one key gives one press however many frames follow.
            Next = Key.None;
        }
    }
}
