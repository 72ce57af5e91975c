using Duskholm.Platform;

namespace Duskholm.Game.Player;

/// <summary>Samples the four move and look axes every frame.</summary>
public sealed class InputAxes : Component
{
    public float h;
    public float v;
    public float mouseX;
    public float mouseY;
}
