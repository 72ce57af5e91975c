using Duskholm.Platform;

namespace Duskholm.Game.Player;

/// <summary>Samples the four move and look axes every frame: desktop axes in the editor, touch controls elsewhere.</summary>
public sealed class InputAxes : Component
{
    public float h;
    public float v;
    public float mouseX;
    public float mouseY;

    protected override void OnFrame()
    {
        if (App.IsEditor)
        {
            h = DesktopInput.GetAxis("Horizontal");
            v = DesktopInput.GetAxis("Vertical");
            mouseX = DesktopInput.GetAxis("Mouse X");
            mouseY = DesktopInput.GetAxis("Mouse Y");
        }
        else
        {
            h = TouchControls.GetAxis("Horizontal");
            v = TouchControls.GetAxis("Vertical");
            mouseX = TouchControls.GetAxis("Mouse X");
            mouseY = TouchControls.GetAxis("Mouse Y");
        }
    }
}
