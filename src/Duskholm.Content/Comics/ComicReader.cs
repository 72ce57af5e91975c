using System.Globalization;
using System.Numerics;
using Duskholm.Content.Levels;
using Duskholm.Content.Procedural;
using Duskholm.Content.Story;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Duskholm.Content.Comics;

/// <summary>
/// Reads a comic file and checks all of it before anything is built.
///
/// A comic is a YAML mapping: scene (its scene name), chapter (1 … 11), pages: a list of
///   { layout: one | two | stack | three | three-up, panels: a list of
///     { scene (backdrop), light, fog (0 … 1), seed, halftone (0 … 1),
///       items: a list of "kind x y size [depth] [flip]" (x, y: 0 … 1 across and down; size: part of the height),
///       captions: a list of { line, color: yellow | white, place: top | bottom } } }.
/// A caption's line is an index into the story text and must lie inside the comic's chapter.
/// Every error names the file, line and column of the offending text.
/// </summary>
public static class ComicReader
{
    /// <summary>Panels each layout has, in the order they are listed.</summary>
    public static readonly IReadOnlyDictionary<string, int> Layouts = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["one"] = 1,
        ["two"] = 2,
        ["stack"] = 2,
        ["three"] = 3,
        ["three-up"] = 3,
    };

    static readonly string[] Places = ["top", "bottom"];
    static readonly string[] Colours = ["yellow", "white"];

    /// <summary>The story lines of chapter <paramref name="chapter"/> (1 … 11), first and last index.</summary>
    public static (int First, int Last) ChapterLines(int chapter)
    {
        var starts = StoryText.ChapterStarts;
        var first = starts[chapter - 1];
        var last = chapter < starts.Length ? starts[chapter] - 1 : StoryText.LineCount - 1;
        return (first, last);
    }

    /// <summary>Reads and checks a comic file's text; throws <see cref="ContentException"/> on the first fault.</summary>
    public static ComicData Read(string file, string text)
    {
        var top = new FieldReader(file, Load(file, text), "the comic");
        var scene = top.RequiredString("scene");
        if (top.Raw("chapter") == null) throw top.Error(top.Node, "the comic needs 'chapter'");
        var chapter = top.Int("chapter", 1, 1, StoryText.ChapterStarts.Length);
        var (first, last) = ChapterLines(chapter);
        var pagesNode = top.Raw("pages");
        if (pagesNode is not YamlSequenceNode pageList) throw top.Error(pagesNode ?? top.Node, "the comic needs 'pages', a list of pages");
        if (pageList.Children.Count < 2) throw top.Error(pageList, "a comic needs at least two pages: its start button shows on the last");
        top.CheckAllRead();

        var pages = new List<ComicPage>();
        foreach (var pageNode in pageList.Children)
        {
            var page = Mapping(file, pageNode, $"page {pages.Count + 1}");
            var layout = page.String("layout", "one", Layouts.Keys);
            var panelsNode = page.Raw("panels");
            if (panelsNode is not YamlSequenceNode panelList) throw page.Error(panelsNode ?? page.Node, $"{page.What} needs 'panels', a list");
            if (panelList.Children.Count != Layouts[layout])
                throw page.Error(panelList, $"layout '{layout}' has {Layouts[layout]} panels, not {panelList.Children.Count}");
            var panels = new List<ComicPanel>();
            foreach (var panelNode in panelList.Children)
                panels.Add(ReadPanel(Mapping(file, panelNode, $"{page.What}, panel {panels.Count + 1}"), first, last, chapter));
            page.CheckAllRead();
            pages.Add(new ComicPage((int)pageNode.Start.Line, layout, panels));
        }
        return new ComicData(file, scene, chapter, pages);
    }

    static ComicPanel ReadPanel(FieldReader panel, int first, int last, int chapter)
    {
        var backdrop = panel.String("scene", "void", ComicArt.Scenes);
        var light = panel.String("light", "night", ComicArt.Lights);
        var fog = panel.Float("fog", 0.5f, 0, 1);
        var seed = panel.Int("seed", 1, 0, 1_000_000);
        var halftone = panel.Float("halftone", 0.5f, 0, 1);
        var items = new List<PictureItem>();
        if (panel.Raw("items") is { } itemsNode)
        {
            if (itemsNode is not YamlSequenceNode itemList) throw panel.Error(itemsNode, "items must be a list of \"kind x y size [depth] [flip]\"");
            foreach (var item in itemList.Children) items.Add(ReadItem(panel, item));
        }
        var captions = new List<CaptionPlan>();
        if (panel.Raw("captions") is { } captionsNode)
        {
            if (captionsNode is not YamlSequenceNode captionList) throw panel.Error(captionsNode, "captions must be a list");
            foreach (var node in captionList.Children)
            {
                var caption = Mapping(panel.File, node, $"{panel.What}, caption {captions.Count + 1}");
                if (caption.Raw("line") == null) throw caption.Error(caption.Node, $"{caption.What} needs 'line'");
                var line = caption.Int("line", 0);
                if (line < first || line > last) throw caption.Error("line", $"line {line} is not in chapter {chapter} (lines {first} … {last})");
                var colour = caption.String("color", "yellow", Colours) == "yellow" ? 1 : 2;
                var place = caption.String("place", "top", Places) == "top" ? CaptionPlace.Top : CaptionPlace.Bottom;
                caption.CheckAllRead();
                captions.Add(new CaptionPlan(line, colour, place, (int)node.Start.Line));
            }
        }
        panel.CheckAllRead();
        return new ComicPanel(new PictureRecipe(backdrop, seed, light, fog, halftone, items), captions);
    }

    static PictureItem ReadItem(FieldReader panel, YamlNode node)
    {
        var text = panel.Scalar(node, "an item");
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length < 4 || words.Length > 6) throw panel.Error(node, $"an item is \"kind x y size [depth] [flip]\", not '{text}'");
        if (!ComicArt.Items.Contains(words[0])) throw panel.Error(node, $"no item '{words[0]}'; items are: {string.Join(", ", ComicArt.Items.Order())}");
        float Number(int at, string what, float min, float max)
        {
            if (!float.TryParse(words[at], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v >= min && v <= max))
                throw panel.Error(node, $"{what} of '{words[0]}' must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not '{words[at]}'");
            return v;
        }
        var x = Number(1, "x", -0.5f, 1.5f);
        var y = Number(2, "y", -0.5f, 1.5f);
        var size = Number(3, "size", 0, 3);
        var depth = 0f;
        var flip = false;
        for (var k = 4; k < words.Length; k++)
        {
            if (words[k] == "flip") flip = true;
            else depth = Number(k, "depth", 0, 1);
        }
        return new PictureItem(words[0], new Vector2(x, y), size, depth, flip);
    }

    static FieldReader Mapping(string file, YamlNode node, string what) =>
        node is YamlMappingNode map ? new FieldReader(file, map, what) : throw FieldReader.At(file, node, $"{what} must be a mapping of names to values");

    static YamlMappingNode Load(string file, string text) => FieldReader.LoadMapping(file, text, "a comic");
}
