namespace Duskholm.Game.UI;

/// <summary>The story lines of the chosen language, built once per run and language.</summary>
public static class ComicBook
{
    public static bool isInit;
}
