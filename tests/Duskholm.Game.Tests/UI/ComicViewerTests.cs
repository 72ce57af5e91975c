/*
 * Runs ComicViewer in a small registered comic scene of three pages, with back, forward and start
 * buttons and a hidden loading overlay. Open loads that scene and runs a frame, after which tests
 * press buttons or keys and let the host run long enough for a page turn to end. The checks read
 * the viewer's page number, which page object is active and which buttons can be found. Start
 * leaves the comic for a level scene chosen from the stored "level", or for the end scene after
 * the last comic.
 */
using Duskholm.Game.UI;
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.Game.Tests.UI;

public sealed class ComicViewerTests
{
    readonly HeadlessHost _host = new();
    /// <summary>
    /// BuildComic sets this and the overlay on each load, so both are null until Open has been
    /// called.
    /// </summary>
    ComicViewer _viewer = null!;
    SceneObject _loading = null!;
    /// <summary>
    /// BuildComic reads this, so a test has to set it before Open.
    /// </summary>
    bool _overlayHasPulse;
    const int PageCount = 3;

    public ComicViewerTests()
    {
        Engine.Reset();
        ComicBook.isInit = true;
        foreach (var name in new[] { "C_04", "C_011" }) Scenes.Register(name, BuildComic);
        // Empty builders are enough here, because only the name of the scene reached is checked.
        foreach (var name in new[] { "S_01", "S_04", "S_010", "S_TheEnd" }) Scenes.Register(name, () => { });
    }

    /// <summary>
    /// The viewer is added last, when its pages, the buttons and the overlay are in place. Its
    /// loadingPanel stays unassigned, which leaves the viewer to find the overlay itself.
    /// </summary>
    void BuildComic()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent(new Canvas());
        var viewerObj = new SceneObject("ComicViewer", canvas);
        var viewer = new ComicViewer();
        for (var i = 0; i < PageCount; i++)
        {
            var page = new SceneObject("Page" + i, viewerObj);
            page.AddComponent(new Image());
            new SceneObject("Picture", page).AddComponent(new Image());
            if (i > 0) page.SetActive(false);
            viewer.comixPages.Add(page);
        }
        foreach (var name in new[] { "cx_BtnRight", "cx_BtnLeft", "cx_BtnStart" }) new SceneObject(name, canvas).AddComponent(new Button());
        _loading = new SceneObject("loadingPanel", canvas);
        _loading.AddComponent(new Image());
        if (_overlayHasPulse) _loading.AddComponent(new BGColorScript());
        _loading.SetActive(false);
        _viewer = viewerObj.AddComponent(viewer);
    }

    void Open(string comic = "C_04")
    {
        Scenes.LoadNow(comic);
        _host.Run(1);
    }

    /// <summary>
    /// Relies on Find passing over inactive objects, so a hidden button counts as not shown.
    /// </summary>
    static bool Shown(string name) => SceneObject.Find(name) != null;

    (bool Left, bool Right, bool Start) Buttons => (Shown("cx_BtnLeft"), Shown("cx_BtnRight"), Shown("cx_BtnStart"));

    /// <summary>
    /// Gives the first active page, or -1 when none is; a second page left active would go
    /// unnoticed.
    /// </summary>
    int ActivePage => _viewer.comixPages.FindIndex(p => p.ActiveSelf);

    [Fact]
    public void Opens_on_the_first_page_with_only_forward()
    {
        Open();
        Assert.Equal(0, _viewer.Page);
        Assert.Equal(0, ActivePage);
        Assert.Equal((false, true, false), Buttons);
    }

    [Fact]
    public void A_second_forward_during_the_turn_is_ignored()
    {
        Open();
        _viewer.BtnRight();
        _host.RunSeconds(0.1f);
        // This press comes 0.1 seconds into the turn. Had it counted, or been queued, the page
        // would be 2 below.
        _viewer.BtnRight();
        _host.RunSeconds(0.5f);
        Assert.Equal(1, _viewer.Page);
        Assert.Equal(1, ActivePage);
        Assert.Equal((true, true, false), Buttons);
        var pictures = new List<Graphic>();
        _viewer.comixPages[1].GetComponentsInChildren(pictures);
        // Both the page and its picture must end fully opaque, so the ignored press has not cut
        // the fade short.
        Assert.All(pictures, g => Assert.Equal(1, g.FadeAlpha));
    }

    [Fact]
    public void The_last_page_swaps_forward_for_start_and_back_restores_it()
    {
        Open();
        for (var i = 0; i < 2; i++)
        {
            _viewer.BtnRight();
            _host.RunSeconds(0.3f);
        }
        Assert.Equal(2, _viewer.Page);
        Assert.Equal((true, false, true), Buttons);
        // On the last page forward has nowhere to go and must neither wrap round nor start the
        // level.
        _viewer.BtnRight();
        _host.RunSeconds(0.3f);
        Assert.Equal(2, _viewer.Page);

        _viewer.BtnLeft();
        _host.RunSeconds(0.3f);
        Assert.Equal(1, _viewer.Page);
        Assert.Equal((true, true, false), Buttons);
        _viewer.BtnLeft();
        _host.RunSeconds(0.3f);
        Assert.Equal((false, true, false), Buttons);
        // The same at the other end: back on page 0 stays there.
        _viewer.BtnLeft();
        _host.RunSeconds(0.3f);
        Assert.Equal(0, _viewer.Page);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    [InlineData(Key.Right)]
    public void Space_enter_and_the_right_arrow_turn_on_and_start_from_the_last_page(Key key)
    {
        var keys = new KeyTaps();
        Settings.SetInt("level", 4);
        Open();
        // Two taps lead through pages 1 and 2; the third, after the loop, acts as the start
        // button.
        for (var page = 1; page < PageCount; page++)
        {
            keys.Tap(key);
            _host.RunSeconds(0.3f);
            Assert.Equal(page, _viewer.Page);
        }
        keys.Tap(key);
        _host.Run(4);
        Assert.Equal("S_04", Scenes.ActiveName);
    }

    [Fact]
    public void The_left_arrow_turns_back_and_a_click_on_the_page_turns_on()
    {
        var keys = new KeyTaps();
        Open();
        // Stands for the click on the page, which is made by calling the method directly.
        _viewer.NextPage();
        _host.RunSeconds(0.3f);
        Assert.Equal(1, _viewer.Page);
        keys.Tap(Key.Left);
        _host.RunSeconds(0.3f);
        Assert.Equal(0, _viewer.Page);
    }

    /// <summary>
    /// The stored number is held within 1 to 10 and put after "S_0": 4 gives S_04, 10 gives S_010,
    /// 11 falls back to S_010 and -5 rises to S_01. Nothing stored counts as the first level. C_011
    /// goes to the end scene whatever the level.
    /// </summary>
    [Theory]
    [InlineData("C_04", 4, "S_04")]
    [InlineData("C_04", 10, "S_010")]
    [InlineData("C_04", null, "S_01")]
    [InlineData("C_04", 0, "S_01")]
    [InlineData("C_04", -5, "S_01")]
    [InlineData("C_04", 11, "S_010")]
    [InlineData("C_04", int.MaxValue, "S_010")]
    [InlineData("C_011", 10, "S_TheEnd")]
    [InlineData("C_011", 3, "S_TheEnd")]
    public void Start_leads_to_the_stored_level_or_after_the_last_comic_to_the_end(string comic, int? level, string expected)
    {
        if (level is { } l) Settings.SetInt("level", l);
        Open(comic);
        _viewer.BtnStart();
        // The overlay shows within the call itself, while the comic is still the active scene; the
        // load follows in the next frame.
        Assert.True(_loading.ActiveSelf);
        _host.Run(1);
        Assert.Equal(expected, Scenes.ActiveName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Start_finds_the_sibling_overlay_and_gives_it_one_pulse(bool alreadyPulsing)
    {
        _overlayHasPulse = alreadyPulsing;
        Open();
        Assert.Null(_viewer.loadingPanel);
        _viewer.BtnStart();
        Assert.Same(_loading, _viewer.loadingPanel);
        Assert.True(_loading.ActiveSelf);
        var pulses = new List<BGColorScript>();
        _loading.GetComponents(pulses);
        // One pulse in both cases: it is added when missing, and an existing one is not doubled.
        Assert.Single(pulses);
    }
}
