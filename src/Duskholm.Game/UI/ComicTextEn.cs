namespace Duskholm.Game.UI;

/// <summary>The English story, one line per caption, CR LF between lines; the game data fills it in at start-up.</summary>
public static class ComicTextEn
{
    // Empty until the story is installed: the comic list is then empty rather than broken.
    public static string comixEng = "";
}
