/*
 * Checks that UiText.Translated answers in the language stored under "cgl" once GameSetup.Install
 * has run, and otherwise returns the English text handed to it.
 */
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.EndToEnd.Tests;

// The texts the desktop backend draws itself (the video card, the touch fire button) follow the player's language.
public sealed class BackendTextTests
{
    /// <summary>
    /// The last case has a key that no language knows: the caller's English comes back although
    /// German is set.
    /// </summary>
    [Theory]
    [InlineData(0, "aBtnFire", "FIRE")]
    [InlineData(1, "aBtnFire", "ОГОНЬ")]
    [InlineData(2, "aBtnFire", "FEUER")]
    [InlineData(1, "aTextAdTitle", "Короткая передача радио выживших")]
    [InlineData(2, "aTextAdReward", "Deine Belohnung kommt in")]
    [InlineData(1, "aTextAdSkip", "Если закрыть сейчас, награды не будет")]
    [InlineData(2, "noSuchKey", "English")]
    public void The_backend_texts_come_in_the_stored_language(int language, string key, string expected)
    {
        Engine.Reset();
        Log.EchoToStderr = false;
        Settings.SetInt("cgl", language);
        GameSetup.Install();
        Assert.Equal(expected, UiText.Translated(key, "English"));
    }

    [Fact]
    public void Without_the_game_the_backend_keeps_its_english()
    {
        // Reset without Install leaves no game texts to look in, so the second argument is
        // returned as it is.
        Engine.Reset();
        Assert.Equal("FIRE", UiText.Translated("aBtnFire", "FIRE"));
    }
}
