/*
 * Tests the comics at three levels: the shipped files against the chain in GameScenes, the
 * pictures and scene objects made from them, and ComicReader's handling of text. The shipped files
 * are reached through ComicLibrary and run as one theory case per scene. The reader tests work on
 * the small document in Good instead, changing one piece of it at a time and checking the problem
 * and the place that ContentException reports. Building a comic uses engine statics, so that test
 * resets them first.
 */
using Duskholm.Content.Builders;
using Duskholm.Content.Comics;
using Duskholm.Content.Procedural;
using Duskholm.Content.Story;
using Duskholm.Game.UI;
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.Content.Tests.Comics;

public sealed class ComicFileTests
{
    /// <summary>
    /// Taken from the chain itself, so a comic added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Comics => new(GameScenes.Comics);

    [Fact]
    public void Every_comic_of_the_chain_has_a_file_and_no_file_is_left_over()
    {
        // Fails both ways, on a missing file and on a surplus one. The chain is sorted ordinally
        // because the library's names are expected in that order.
        Assert.Equal(GameScenes.Comics.Order(StringComparer.Ordinal), ComicLibrary.Names);
    }

    // The comics follow the chapters in the order of the chain, and between them show every story line once.
    [Theory]
    [MemberData(nameof(Comics))]
    public void A_comic_tells_its_whole_chapter_over_at_least_two_pages(string scene)
    {
        // The chapter number is the comic's place in the chain counted from 1, so reordering
        // GameScenes.Comics means renumbering the files.
        var comic = ComicLibrary.Get(scene);
        Assert.Equal(Array.IndexOf(GameScenes.Comics, scene) + 1, comic.Chapter);
        Assert.True(comic.Pages.Count >= 2, $"{scene} has {comic.Pages.Count} page(s)");
        var (first, last) = ComicReader.ChapterLines(comic.Chapter);
        var lines = comic.Pages.SelectMany(p => p.Panels).SelectMany(p => p.Captions).Select(c => c.Line).ToList();
        Assert.Equal(Enumerable.Range(first, last - first + 1), lines.Order());
        Assert.Equal(first, lines[0]);
    }

    [Theory]
    [MemberData(nameof(Comics))]
    public void Every_picture_is_drawn_not_a_flat_colour(string scene)
    {
        foreach (var panel in ComicLibrary.Get(scene).Pages.SelectMany(p => p.Panels))
        {
            var t = ComicArt.Paint(panel.Picture, 160, 90);
            var lum = new List<float>();
            // Four values make a pixel; the fourth, alpha, is left out of the brightness.
            for (var i = 0; i < t.Rgba.Length; i += 4) lum.Add(0.3f * t.Rgba[i] + 0.59f * t.Rgba[i + 1] + 0.11f * t.Rgba[i + 2]);
            var mean = lum.Average();
            // This is the standard deviation of the brightness. A picture half at 100 and half at
            // 110 has mean 105 and spread 5, which still fails, as the limit must be exceeded.
            var spread = MathF.Sqrt(lum.Average(v => (v - mean) * (v - mean)));
            Assert.True(spread > 5, $"{scene}: the {panel.Picture.Scene} picture is nearly flat (spread {spread:0.0})");
        }
    }

    [Fact]
    public void A_built_comic_has_a_backing_panel_per_caption_the_three_buttons_and_the_overlay_beside_the_viewer()
    {
        Engine.Reset();
        // This flag is static and would otherwise carry over from a comic built earlier in the
        // same process.
        ComicBook.isInit = false;
        StoryText.Install();
        var viewer = ComicBuilder.Build("C_03");
        var comic = ComicLibrary.Get("C_03");
        Assert.Equal(comic.Pages.Count, viewer.comixPages.Count);
        for (var p = 0; p < comic.Pages.Count; p++)
        {
            // Inactive objects are included, so captions on pages that are switched off count as
            // well.
            var captions = new List<ComicCaption>();
            viewer.comixPages[p].GetComponentsInChildren(captions, includeInactive: true);
            Assert.Equal(comic.Pages[p].Panels.Sum(x => x.Captions.Count), captions.Count);
            // Shown pages' panels are already claimed and renamed after their captions.
            Assert.Equal(captions.Count, viewer.comixPages[p].Transform.Children.Count(c => c.SceneObject.Name == "c"
                || captions.Any(k => k.SceneObject.Name + "c" == c.SceneObject.Name)));
        }
        foreach (var name in new[] { "cx_BtnRight", "cx_BtnLeft", "cx_BtnStart" }) Assert.NotNull(SceneObject.Find(name)?.GetComponent<Button>());
        // Searched from the viewer's parent, so the overlay has to be a sibling of the viewer, not
        // its child.
        Assert.NotNull(viewer.Transform.Parent!.Find("loadingPanel"));
    }

    const string Good = """
        scene: C_T
        chapter: 2
        pages:
          - layout: one
            panels:
              - {scene: street, items: ["zombie 0.5 0.9 0.4"], captions: [{line: 22}]}
          - layout: two
            panels:
              - {scene: church, light: night, captions: [{line: 29, color: white, place: bottom}]}
              - {scene: void}
        """;

    [Fact]
    public void The_fixture_itself_reads()
    {
        var comic = ComicReader.Read("C_T.yaml", Good);
        Assert.Equal(2, comic.Pages.Count);
        Assert.Equal(new CaptionPlan(29, 2, CaptionPlace.Bottom, 9), comic.Pages[1].Panels[0].Captions[0]);
        // The item gives x, y and size; the depth, a fourth number, is left out and reads as 0.
        Assert.Equal(new PictureItem("zombie", new(0.5f, 0.9f), 0.4f, 0, false), comic.Pages[0].Panels[0].Picture.Items[0]);
    }

    /// <summary>
    /// An item is a single YAML string, so faults inside it are placed at its opening quote, column
    /// 33. A wrong panel count is placed at the first panel, not at the layout's name. The NaN rows
    /// matter because float parsing accepts NaN and each ordered comparison with it is false, so a
    /// check for "below min or above max" would let it pass.
    /// </summary>
    [Theory]
    [InlineData("{line: 22}", "{line: 30}", 6, 74, "line 30 is not in chapter 2 (lines 22 … 29)")]
    [InlineData("{line: 22}", "{line: 22, color: red}", 6, 85, "color 'red' is not one of: yellow, white")]
    [InlineData("\"zombie 0.5 0.9 0.4\"", "\"zombi 0.5 0.9 0.4\"", 6, 33, "no item 'zombi'")]
    [InlineData("\"zombie 0.5 0.9 0.4\"", "\"zombie 0.5 far 0.4\"", 6, 33, "y of 'zombie' must be a number from -0.5 to 1.5, not 'far'")]
    [InlineData("{scene: void}", "{scene: moon}", 10, 17, "scene 'moon' is not one of")]
    [InlineData("layout: two", "layout: three", 9, 7, "layout 'three' has 3 panels, not 2")]
    [InlineData("chapter: 2", "chapter: 12", 2, 10, "chapter must be between 1 and 11")]
    [InlineData("{scene: void}", "{scene: void, colour: red}", 10, 23, "page 2, panel 2 has no field 'colour'")]
    [InlineData("\"zombie 0.5 0.9 0.4\"", "\"zombie NaN 0.9 0.4\"", 6, 33, "x of 'zombie' must be a number from -0.5 to 1.5, not 'NaN'")]
    [InlineData("\"zombie 0.5 0.9 0.4\"", "\"zombie 0.5 0.9 nan\"", 6, 33, "size of 'zombie' must be a number from 0 to 3, not 'nan'")]
    [InlineData("\"zombie 0.5 0.9 0.4\"", "\"zombie 0.5 0.9 0.4 NaN\"", 6, 33, "depth of 'zombie' must be a number")]
    [InlineData("chapter: 2", "chapter: [2, 2,!3]", 2, 15, "not valid YAML: the text after this point")]
    public void A_bad_line_is_reported_with_its_place(string from, string to, int line, int column, string problem)
    {
        // Replace returns the text unchanged when it finds nothing; this check makes a case that
        // no longer matches the fixture fail for that reason.
        Assert.Contains(from, Good);
        var e = Assert.Throws<ContentException>(() => ComicReader.Read("C_T.yaml", Good.Replace(from, to)));
        Assert.Contains(problem, e.Problem);
        Assert.Equal((line, column), (e.Line, e.Column));
        Assert.StartsWith($"C_T.yaml:{line}:{column}: ", e.Message);
    }

    [Fact]
    public void A_comic_of_one_page_is_refused_since_it_could_never_be_left()
    {
        // Cuts at the start of the second page's line, leaving a complete first page, so the page
        // count is what the reader has to object to.
        var one = Good[..Good.IndexOf("  - layout: two", StringComparison.Ordinal)];
        var e = Assert.Throws<ContentException>(() => ComicReader.Read("C_T.yaml", one));
        Assert.Contains("at least two pages", e.Problem);
    }
}
