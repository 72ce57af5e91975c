using System.Globalization;

namespace Duskholm.Platform;

/// <summary>The application: quitting, the desktop-editor flag and the system language.</summary>
public static class App
{
    /// <summary>True once something asked the application to quit; the host stops after the frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Running as if inside the desktop editor (keyboard and mouse axes, scene values kept).</summary>
    public static bool IsEditor { get; set; }

    /// <summary>Forces the system language (a two-letter code) instead of reading the OS locale.</summary>
    public static string? SystemLanguageOverride { get; set; }

    /// <summary>Whether the window has the keyboard focus; the desktop backend keeps it up to date.</summary>
    public static bool HasFocus { get; set; } = true;

    /// <summary>Whether the game wants the mouse captured for looking (a level with no panel open).</summary>
    public static bool CursorCaptured { get; set; }

    /// <summary>Whether a use or take prompt is on screen: the E key then acts instead of changing weapon.</summary>
    public static bool ActionPrompt { get; set; }

    /// <summary>Asks the application to quit at the end of this frame.</summary>
    public static void Quit() => QuitRequested = true;

    /// <summary>The OS language as a lower-case two-letter code ("en", "ru", "de", …).</summary>
    public static string SystemLanguage => SystemLanguageOverride ?? LanguageFromEnvironment(Environment.GetEnvironmentVariable);

    /// <summary>Reads the language the way POSIX locales are chosen: LC_ALL, then LC_MESSAGES, then LANG.</summary>
    internal static string LanguageFromEnvironment(Func<string, string?> env)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = env(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            var code = CodeOf(value);
            if (code != null) return code;
        }
        var ui = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        return string.IsNullOrEmpty(ui) || ui == "iv" ? "en" : ui.ToLowerInvariant();
    }

    // "de_DE.UTF-8" -> "de"; "C" and "POSIX" say nothing about a language.
    static string? CodeOf(string locale)
    {
        var end = locale.IndexOfAny(['_', '-', '.', '@']);
        var lang = (end < 0 ? locale : locale[..end]).Trim().ToLowerInvariant();
        if (lang is "c" or "posix" || lang.Length < 2 || lang.Length > 3 || !lang.All(char.IsAsciiLetterLower)) return null;
        return lang;
    }

    internal static void Reset()
    {
        QuitRequested = false;
        IsEditor = false;
        HasFocus = true;
        CursorCaptured = false;
        ActionPrompt = false;
        SystemLanguageOverride = null;
    }
}
