/*
 * Tests InputScript, which turns lines of frame number, command and arguments into input played
 * back while a host runs. Malformed text must throw from Parse with the source name and line
 * number. A valid script is added to InputSources, and the test then advances the host a frame at
 * a time and reads what that frame should show.
 */
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.Platform.Tests.Input;

public sealed class InputScriptTests
{
    public InputScriptTests() => Engine.Reset();

    [Theory]
    [InlineData("x axis Horizontal 1", 1, "frame number")]
    [InlineData("5 jump", 1, "unknown command")]
    [InlineData("# comment\n5 axis Horizontal", 2, "needs a name and a value")]
    [InlineData("5 axis Horizontal fast", 1, "not a number")]
    [InlineData("5 key NoSuchKey", 1, "unknown key")]
    [InlineData("1 quit\n\n3 press", 3, "needs a name")]
    [InlineData("7", 1, "command must follow")]
    public void Bad_lines_are_errors_with_their_line_number(string text, int line, string what)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "walk.txt"));
        Assert.StartsWith($"walk.txt:{line}:", e.Message);
        Assert.Contains(what, e.Message);
    }

    [Fact]
    public void Commands_drive_axes_buttons_keys_clicks_and_quit_on_their_frames()
    {
        var clicks = 0;
        var button = new SceneObject("BtnGo").AddComponent(new Button());
        button.OnClick(() => clicks++);
        var script = InputScript.Parse("""
            1 axis Mouse X 0.5   # names may hold spaces
            2 tap AttackButton
            2 key E
            3 click BtnGo
            5 quit
            """);
        InputSources.Add(script);
        var host = new HeadlessHost();

        host.Run(1);
        Assert.Equal(0.5f, TouchControls.GetAxis("Mouse X"));
        host.Run(1);
        Assert.True(TouchControls.GetButtonDown("AttackButton"));
        Assert.True(DesktopInput.GetKeyDown(Key.E));
        host.Run(1);
        Assert.False(TouchControls.GetButton("AttackButton"));
        Assert.False(DesktopInput.GetKeyDown(Key.E));
        Assert.Equal(1, clicks);
        // Three frames have run and quit stands on frame 5, so Run stops after frames 4 and 5 and
        // returns 2, not 100.
        Assert.Equal(2, host.Run(100));
        Assert.True(App.QuitRequested);
    }
}
