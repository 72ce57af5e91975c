/*
 * Checks which commands UiDrawList.Build writes for a tree of canvases and widgets, in what order,
 * with what colour and rectangle, and that rebuilding makes no garbage. Each test builds a small
 * scene, calls Build on the reused _list and inspects the result; Build replaces the earlier
 * contents of the list. The engine state is static, so the constructor resets it to keep widgets
 * of one test out of the next.
 */
using Duskholm.Platform.UI;

namespace Duskholm.Platform.Tests.UI;

public sealed class DrawListTests
{
    readonly List<UiDrawCommand> _list = [];

    public DrawListTests() => Engine.Reset();

    static SceneObject NewCanvas(string name, int order = 0)
    {
        var obj = new SceneObject(name);
        obj.AddComponent(new Canvas { SortOrder = order });
        return obj;
    }

    /// <summary>
    /// The red value doubles as the widget's identity: the order test reads the draw order from the
    /// reds in the list.
    /// </summary>
    static Image Fill(string name, SceneObject parent, float red) =>
        new SceneObject(name, parent).AddComponent(new Image { Color = new Color(red, 0, 0) });

    [Fact]
    public void Canvases_draw_by_sort_order_parents_before_children_siblings_in_order_and_skip_inactive_branches()
    {
        var hud = NewCanvas("Hud");
        var panel = Fill("Panel", hud, 0.1f);
        Fill("Child", panel.SceneObject, 0.2f);
        Fill("Sibling", hud, 0.3f);
        var hidden = Fill("Hidden", hud, 0.9f);
        Fill("UnderHidden", hidden.SceneObject, 0.9f);
        // Deactivating an object drops its whole branch, so neither 0.9 appears.
        hidden.SceneObject.SetActive(false);
        var disabled = Fill("Disabled", hud, 0.8f);
        // Disabling only the component hides that widget alone; its child is still drawn as 0.4.
        disabled.Enabled = false;
        Fill("UnderDisabled", disabled.SceneObject, 0.4f);
        // Created after Hud, yet drawn first, because sort order -1 comes before 0.
        var back = NewCanvas("Back", order: -1);
        Fill("Backdrop", back, 0.05f);
        var off = NewCanvas("Off");
        Fill("OffImage", off, 0.7f);
        // A disabled canvas takes the widgets below it out of the list, unlike a disabled image.
        off.GetComponent<Canvas>()!.Enabled = false;

        UiDrawList.Build(_list);

        Assert.Equal([0.05f, 0.1f, 0.2f, 0.3f, 0.4f], _list.Select(c => c.Color.R));
    }

    [Fact]
    public void Fade_alpha_multiplies_down_the_hierarchy_but_colour_alpha_stays_with_its_widget()
    {
        var canvas = NewCanvas("Canvas");
        var panel = canvas.AddComponent(new Image { Color = new Color(0, 0, 0, 0.6f) });
        var icon = new SceneObject("Icon", canvas).AddComponent(new Image { Color = new Color(1, 1, 1, 0.8f) });
        panel.CrossFadeAlpha(0.5f, 0, true);
        icon.CrossFadeAlpha(0.5f, 0, true);

        UiDrawList.Build(_list);

        // The panel gives 0.6 × 0.5 = 0.3. The icon gives 0.8 × 0.5 × 0.5 = 0.2, taking in the
        // panel's fade but not its colour alpha of 0.6, which would have brought it down to 0.12.
        Assert.Equal([0.3f, 0.2f], _list.Select(c => MathF.Round(c.Color.A, 4)));
    }

    [Fact]
    public void The_focused_button_alone_is_framed()
    {
        var canvas = NewCanvas("Canvas");
        var first = new SceneObject("First", canvas).AddComponent(new Button { Size = new System.Numerics.Vector2(100, 40) });
        new SceneObject("Second", canvas).AddComponent(new Button { Size = new System.Numerics.Vector2(100, 40) });
        UiDrawList.Build(_list);
        Assert.DoesNotContain(_list, c => c.Color == Selectable.FocusFrameColor);

        UiInput.Focus(first);
        UiDrawList.Build(_list);
        var frame = _list.Where(c => c.Color == Selectable.FocusFrameColor).ToList();
        Assert.Equal(4, frame.Count);
        var r = first.ScreenRect;
        // Each of the four frame pieces must touch or cross the button's edge on at least one
        // side; one lying wholly within would cover its face.
        Assert.All(frame, c => Assert.False(c.Rect.X > r.X && c.Rect.X + c.Rect.Width < r.X + r.Width && c.Rect.Y > r.Y && c.Rect.Y + c.Rect.Height < r.Y + r.Height));
    }

    [Fact]
    public void Invisible_widgets_emit_nothing_and_pictures_keep_their_proportions_when_asked()
    {
        var canvas = NewCanvas("Canvas");
        var picture = new Texture("icon", 64, 32, new byte[64 * 32 * 4]);
        new SceneObject("Gone", canvas).AddComponent(new Image { Color = Color.Clear });
        new SceneObject("Icon", canvas).AddComponent(new Image { Texture = picture, PreserveAspect = true, Size = new(200, 200) });

        UiDrawList.Build(_list);

        var only = Assert.Single(_list);
        Assert.Equal(UiDrawKind.Texture, only.Kind);
        Assert.Same(picture, only.Texture);
        // The 64 × 32 picture is twice as wide as high, so in a 200 × 200 box it shrinks to 200 ×
        // 100. Centred on a 1280 × 720 screen, that starts at 640 - 100 = 540 and 360 - 50 = 310.
        LayoutTests.AssertRect(new UiRect(540, 310, 200, 100), only.Rect);
    }

    [Fact]
    public void Widgets_without_a_canvas_are_drawn_once_and_stop_when_a_canvas_takes_them()
    {
        var root = new SceneObject("Root");
        Fill("A", root, 0.5f);
        UiDrawList.Build(_list);
        Assert.Single(_list);

        var canvas = NewCanvas("Canvas");
        // Moving the root under a canvas must end its separate drawing, or the widget would be
        // listed twice.
        root.Transform.SetParent(canvas.Transform);
        UiDrawList.Build(_list);
        Assert.Single(_list);

        SceneObject.DestroyNow(root);
        UiDrawList.Build(_list);
        Assert.Empty(_list);
    }

    [Fact]
    public void Building_a_steady_screen_again_allocates_nothing()
    {
        var canvas = NewCanvas("Canvas");
        var panel = Fill("Panel", canvas, 0.2f);
        new SceneObject("Title", panel.SceneObject).AddComponent(new Label { Text = "<size=40>PAUSE</size>\n<size=20>any key</size>" });
        var button = new SceneObject("Resume", panel.SceneObject).AddComponent(new Button());
        new SceneObject("Text", button.SceneObject).AddComponent(new Label { Text = "RESUME" });
        new SceneObject("Volume", panel.SceneObject).AddComponent(new Slider { Value = 0.5f });
        // The first build may allocate, for text layout and for the list's own growth; only the
        // repeats are measured. The scene mixes image, label, button and slider so that each
        // kind's drawing is covered.
        UiDrawList.Build(_list);
        var count = _list.Count;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) UiDrawList.Build(_list);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(count, _list.Count);
    }

    // A level's prompts and pictures sit hidden until the player walks up to them: showing one the
    // first time, or one after another, or more at once than ever before, must make nothing mid-walk.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pictures_first_shown_mid_walk_allocate_nothing(bool keepShown)
    {
        const int warm = 60, measured = 240;
        var pictures = new List<SceneObject>();
        // The objects are made while a scene loads, as a level's would be, so anything prepared at
        // loading is in place before the first picture is shown.
        Scenes.Register("prompts", () =>
        {
            for (var i = 0; i < warm + measured; i++)
            {
                var o = new SceneObject("prompt " + i);
                o.AddComponent(new Image { Color = new Color(1, 1, 1) });
                o.SetActive(false);
                pictures.Add(o);
            }
        });
        Scenes.LoadNow("prompts");
        void Show(int i)
        {
            pictures[i].SetActive(true);
            // Without keepShown the previous picture goes off as the next comes on, leaving one
            // visible; with it they pile up.
            if (!keepShown && i > 0) pictures[i - 1].SetActive(false);
            Engine.Frame(1 / 60f);
            UiDrawList.Build(_list);
        }
        // The first 60 frames warm up code and buffers outside the measurement.
        for (var i = 0; i < warm; i++) Show(i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = warm; i < warm + measured; i++) Show(i);
        // With keepShown the list grows from 60 to 300 commands in this stretch. A List that
        // outgrows its capacity allocates, so zero bytes means the room was there beforehand.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(keepShown ? warm + measured : 1, _list.Count);
    }
}
