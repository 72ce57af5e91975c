using Duskholm.Game.Flow;
using Duskholm.Platform;

namespace Duskholm.Game.UI;

/// <summary>The story lines of the chosen language, built once per run and language.</summary>
public static class ComicBook
{
    public static List<string> comix = [];

    // Cleared by a language change (LocalizedLabel.SetLanguage), so the next call rebuilds.
    public static bool isInit;

    public static int cgl = -1;

    static ComicBook() => Engine.OnReset(() =>
    {
        comix.Clear();
        isInit = false;
        cgl = -1;
    });

    /// <summary>Fills <see cref="comix"/> in the stored language unless it is already filled.</summary>
    public static void InitComix()
    {
        if (isInit) return;
        cgl = Settings.GetInt(StoredKeys.Language, 0);
        comix.Clear();
        var text = cgl switch
        {
            0 => ComicTextEn.comixEng,
            1 => ComicTextRu.comixRus,
            2 => ComicTextDe.comixDeu,
            _ => null,
        };
        if (text != null)
        {
            var reader = new LineReader(text);
            // The first line carries no story.
            reader.ReadLine();
            for (var line = reader.ReadLine(); line != null; line = reader.ReadLine()) comix.Add(line);
        }
        isInit = true;
    }
}
