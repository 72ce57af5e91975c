/*
 * Holds the widget texts as three in-memory tables, one per language, and resolves a key to
 * display text without touching any file. The tables are built once, when the class is first used;
 * each sized entry passes through a SetLocalizationString overload, so the size mark-up is already
 * part of the stored value. LocalizedLabel uses its object's name as the key and calls Eng, Rus or
 * De directly, while Current chooses by language index: 1 is Russian, 2 is German and any other
 * number falls to English. Renaming a labelled object therefore means renaming its key in all
 * three tables.
 */
using System.Globalization;

namespace Duskholm.Game.Localisation;

/// <summary>The menu and panel texts in English, Russian and German, keyed by the widgets' object names.</summary>
public static class Localization
{
    // Values are stored already wrapped in their size mark-up, so a lookup is one dictionary read.
    static readonly Dictionary<string, string> eng = new(StringComparer.Ordinal)
    {
        ["aBtnContinue"] = SetLocalizationString("RESUME", 30, "Ad to continue game", 16),
        ["aBtnExit"] = SetLocalizationString("EXIT", 30),
        ["aBtnExitToMenu"] = SetLocalizationString("EXIT", 30, "Exit to Menu", 16),
        ["aBtnFire"] = "FIRE",
        ["aBtnRestart"] = SetLocalizationString("RESTART", 30),
        ["aBtnResume"] = SetLocalizationString("RESUME", 30),
        ["aBtnSettings"] = SetLocalizationString("SETTINGS", 30),
        ["aBtnTryAgain"] = SetLocalizationString("TRY AGAIN", 30, "Restart Level", 16),
        ["aTextAdReward"] = "Your reward arrives in",
        ["aTextAdSkip"] = "Closing now skips the reward",
        ["aTextAdTitle"] = "A short message from the survivors’ radio",
        ["aTitleGameOver"] = SetLocalizationString("Game Over", 50),
        ["aTitlePause"] = SetLocalizationString("Pause", 50),
        ["mBtnContinue"] = SetLocalizationString("CONTINUE", 30),
        ["mBtnEasy"] = SetLocalizationString("EASY", 30, "Story Mode", 16),
        ["mBtnExit"] = SetLocalizationString("EXIT", 30),
        ["mBtnHard"] = SetLocalizationString("HARD", 30, "Fearless Zombies Exterminator", 16),
        ["mBtnMoreGames"] = SetLocalizationString("MORE GAMES", 26),
        ["mBtnNewGame"] = SetLocalizationString("NEW GAME", 30),
        ["mBtnNormal"] = SetLocalizationString("NORMAL", 30, "Play For Fun", 16),
        ["mBtnSettings"] = SetLocalizationString("SETTINGS", 30),
        ["mBtnShare"] = SetLocalizationString("SHARE", 30),
        ["mTextCamera"] = SetLocalizationString("CAMERA", 30, "ROTATE SPEED", 16),
        ["mTextGL"] = SetLocalizationString("GAME", 30, "LANGUAGE", 16),
        ["mTextLoading"] = "Loading...",
        ["mTextMusic"] = SetLocalizationString("MUSIC", 30, "EFFECTS", 16),
        ["mTextTheEnd"] = "The End",
        ["mTitleMain"] = SetLocalizationString("Duskholm", 80),
        ["mTitleMode"] = SetLocalizationString("Select Difficulty", 51),
        ["mTitleSettings"] = SetLocalizationString("SETTINGS", 51),
        ["mTitleShare"] = SetLocalizationString("Share", 51),
    };

    /// <summary>
    /// Must carry the same keys as the English table, because Keys lists only the English ones and
    /// a lookup here does not fall back to English. Sizes are set per entry, not shared:
    /// mBtnContinue, mBtnExit, mBtnNewGame, mBtnSettings and mBtnShare use 26 where English uses
    /// 30, so a changed English size has to be carried over by hand. In mTextGL the large line is
    /// the word for language and the small one the word for game, the reverse of the English order.
    /// The indexer form lets a repeated key silently replace the earlier entry instead of throwing.
    /// </summary>
    static readonly Dictionary<string, string> rus = new(StringComparer.Ordinal)
    {
        ["aBtnContinue"] = SetLocalizationString("ПРОДОЛЖИТЬ", 30, "Посмотреть рекламу", 16),
        ["aBtnExit"] = SetLocalizationString("ВЫХОД", 30),
        ["aBtnExitToMenu"] = SetLocalizationString("ВЫХОД", 30, "Выход в Главное Меню", 16),
        ["aBtnFire"] = "ОГОНЬ",
        ["aBtnRestart"] = SetLocalizationString("ЗАНОВО", 30),
        ["aBtnResume"] = SetLocalizationString("ПРОДОЛЖИТЬ", 30),
        ["aBtnSettings"] = SetLocalizationString("НАСТРОЙКИ", 30),
        ["aBtnTryAgain"] = SetLocalizationString("ЗАНОВО", 30, "Перезапустить уровень", 16),
        ["aTextAdReward"] = "Награда будет через",
        ["aTextAdSkip"] = "Если закрыть сейчас, награды не будет",
        ["aTextAdTitle"] = "Короткая передача радио выживших",
        ["aTitleGameOver"] = SetLocalizationString("Конец Игры", 50),
        ["aTitlePause"] = SetLocalizationString("Пауза", 50),
        ["mBtnContinue"] = SetLocalizationString("ПРОДОЛЖИТЬ", 26),
        ["mBtnEasy"] = SetLocalizationString("ЛЕГКО", 30, "Режим Истории", 16),
        ["mBtnExit"] = SetLocalizationString("ВЫХОД", 26),
        ["mBtnHard"] = SetLocalizationString("СЛОЖНО", 30, "Ужас...", 16),
        ["mBtnMoreGames"] = SetLocalizationString("ЕЩЁ ИГРЫ", 26),
        ["mBtnNewGame"] = SetLocalizationString("НОВАЯ ИГРА", 26),
        ["mBtnNormal"] = SetLocalizationString("НОРМАЛЬНО", 30, "Играть для удовольствия", 16),
        ["mBtnSettings"] = SetLocalizationString("НАСТРОЙКИ", 26),
        ["mBtnShare"] = SetLocalizationString("ПОДЕЛИТЬСЯ", 26),
        ["mTextCamera"] = SetLocalizationString("КАМЕРА", 30, "СКОРОСТЬ ПОВОРОТА", 16),
        ["mTextGL"] = SetLocalizationString("ЯЗЫК", 30, "ИГРЫ", 16),
        ["mTextLoading"] = "Загрузка...",
        ["mTextMusic"] = SetLocalizationString("МУЗЫКА", 30, "ЭФФЕКТЫ", 16),
        ["mTextTheEnd"] = "Конец",
        ["mTitleMain"] = SetLocalizationString("Duskholm", 80),
        ["mTitleMode"] = SetLocalizationString("Сложность", 51),
        ["mTitleSettings"] = SetLocalizationString("Настройки", 51),
        ["mTitleShare"] = SetLocalizationString("Поделиться", 51),
    };

    static readonly Dictionary<string, string> de = new(StringComparer.Ordinal)
    {
        ["aBtnContinue"] = SetLocalizationString("FORTSETZEN", 30, "Anzeige für die Fortsetzung", 16),
        ["aBtnExit"] = SetLocalizationString("BEENDEN", 30),
        ["aBtnExitToMenu"] = SetLocalizationString("BEENDEN", 30, "Zurück zum Menü", 16),
        ["aBtnFire"] = "FEUER",
        ["aBtnRestart"] = SetLocalizationString("WIEDER STARTEN", 30),
        ["aBtnResume"] = SetLocalizationString("WEITER", 30),
        ["aBtnSettings"] = SetLocalizationString("EINSTELLUNGEN", 30),
        ["aBtnTryAgain"] = SetLocalizationString("NOCHMAL", 30, "Level neu starten", 16),
        ["aTextAdReward"] = "Deine Belohnung kommt in",
        ["aTextAdSkip"] = "Wer jetzt schließt, bekommt keine Belohnung",
        ["aTextAdTitle"] = "Eine kurze Meldung vom Funk der Überlebenden",
        ["aTitleGameOver"] = SetLocalizationString("Ende des Spiels", 50),
        ["aTitlePause"] = SetLocalizationString("Pause", 50),
        ["mBtnContinue"] = SetLocalizationString("FORTSETZEN", 26),
        ["mBtnEasy"] = SetLocalizationString("LEICHT", 30, "Story-Modus", 16),
        ["mBtnExit"] = SetLocalizationString("BEENDEN", 26),
        ["mBtnHard"] = SetLocalizationString("SCHWER", 30, "Furchtloser Zombie-Kämpfer", 16),
        ["mBtnMoreGames"] = SetLocalizationString("MEHR SPIELE", 26),
        ["mBtnNewGame"] = SetLocalizationString("NEUES\u00A0SPIEL", 26),
        ["mBtnNormal"] = SetLocalizationString("NORMAL", 30, "Zum Spaß spielen", 16),
        ["mBtnSettings"] = SetLocalizationString("EINSTELLUNGEN", 26),
        ["mBtnShare"] = SetLocalizationString("TEILEN", 26),
        ["mTextCamera"] = SetLocalizationString("KAMERA", 30, "DREHGESCHWINDIGKEIT", 16),
        ["mTextGL"] = SetLocalizationString("SPIEL", 30, "SPRACHE", 16),
        ["mTextLoading"] = "Laden...",
        ["mTextMusic"] = SetLocalizationString("MUSIK", 30, "EFFEKTE", 16),
        ["mTextTheEnd"] = "Ende",
        ["mTitleMain"] = SetLocalizationString("Duskholm", 80),
        ["mTitleMode"] = SetLocalizationString("Schwierigkeit wählen", 51),
        ["mTitleSettings"] = SetLocalizationString("Einstellungen", 51),
        ["mTitleShare"] = SetLocalizationString("Teilen", 51),
    };

    /// <summary>Every key; the three tables carry the same ones.</summary>
    public static IEnumerable<string> Keys => eng.Keys;

    /// <summary>The text of key <paramref name="s"/> in the player's language, as the labels show it.</summary>
    public static string Current(string s) => LocalizedLabel.Language switch
    {
        1 => Rus(s),
        2 => De(s),
        _ => Eng(s),
    };

    /// <summary>The English text of key <paramref name="s"/>, or <paramref name="s"/> itself when it is no key.</summary>
    public static string Eng(string s) => Lookup(eng, s);

    /// <summary>The Russian text of key <paramref name="s"/>, or <paramref name="s"/> itself when it is no key.</summary>
    public static string Rus(string s) => Lookup(rus, s);

    /// <summary>The German text of key <paramref name="s"/>, or <paramref name="s"/> itself when it is no key.</summary>
    public static string De(string s) => Lookup(de, s);

    /// <summary>One line of text at a font size, as the text widgets' size mark-up.</summary>
    public static string SetLocalizationString(string s1, int size1) =>
        "<size=" + Size(size1) + ">" + s1 + "</size>";

    /// <summary>Two lines, each at its own font size, joined by a single line feed.</summary>
    public static string SetLocalizationString(string s1, int size1, string s2, int size2) =>
        "<size=" + Size(size1) + ">" + s1 + "</size>\n<size=" + Size(size2) + ">" + s2 + "</size>";

    // Invariant digits: a culture with other numerals must not change the mark-up.
    static string Size(int size) => size.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A miss returns the key itself, so a missing translation appears on screen as its raw name
    /// rather than as an exception or a blank label. Matching is ordinal, hence case-sensitive:
    /// mBtnExit gives the sized text, but mbtnexit comes back unchanged. The same holds for a
    /// LocalizedLabel on an object whose name is no key: its label ends up showing the object's
    /// name. A null key is not covered by this fallback, since TryGetValue throws on null. On a
    /// miss the out value is null, which is why the result is tested before text is used.
    /// </summary>
    static string Lookup(Dictionary<string, string> table, string s) => table.TryGetValue(s, out var text) ? text : s;
}
