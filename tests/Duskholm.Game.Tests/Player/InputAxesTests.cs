/*
 * Checks which source feeds the public axis values: the touch controls normally, the desktop axes
 * inside the editor. Each test sets the static axis inputs, runs one frame and reads the
 * component's fields.
 */
using Duskholm.Game.Player;
using Duskholm.Platform;
using static Duskholm.Game.Tests.Player.PlayerScene;

namespace Duskholm.Game.Tests.Player;

public class InputAxesTests
{
    public InputAxesTests() => Engine.Reset();

    [Fact]
    public void ReleasingTheControlsZeroesAllFourInTheSameFrame()
    {
        var axes = new SceneObject("Input").AddComponent(new InputAxes());
        // Four different values, two of them negative, would reveal swapped axes or a lost sign.
        Axes(0.4f, -1, 2.5f, -0.7f);
        Steps(1);
        Assert.Equal((0.4f, -1f, 2.5f, -0.7f), (axes.h, axes.v, axes.mouseX, axes.mouseY));
        Axes();
        Steps(1);
        Assert.Equal((0f, 0f, 0f, 0f), (axes.h, axes.v, axes.mouseX, axes.mouseY));
    }

    [Fact]
    public void InsideTheEditorTheDesktopAxesServeAndTheTouchControlsAreIgnored()
    {
        App.IsEditor = true;
        var scene = new PlayerScene();
        var axes = scene.Player.AddComponent(new InputAxes());
        Axes(1, 1, 1, 1);
        DesktopInput.SetAxis("Horizontal", -0.5f);
        DesktopInput.SetAxis("Vertical", 0.25f);
        // The desktop "Mouse Y" is left unset, so the expected 0 beside a touch value of 1 shows
        // that nothing leaks across.
        DesktopInput.SetAxis("Mouse X", 3);
        Steps(1);
        Assert.Equal((-0.5f, 0.25f, 3f, 0f), (axes.h, axes.v, axes.mouseX, axes.mouseY));
        // The controller reads the touch controls itself, in the editor too.
        Assert.Equal((1f, 1f, 1f, 1f), (scene.Controller.h, scene.Controller.v, scene.Controller.mouseX, scene.Controller.mouseY));
    }
}
