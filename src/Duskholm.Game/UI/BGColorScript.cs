using Duskholm.Platform;
using Duskholm.Platform.Tweening;
using Duskholm.Platform.UI;

namespace Duskholm.Game.UI;

/// <summary>Pulses a loading overlay between two dark reds, on real time so it goes on while the game is frozen.</summary>
public sealed class BGColorScript : Component
{
    Color colorStart;
    Color colorFinal;

    /// <summary>Seconds of one sweep from one red to the other.</summary>
    public float t = 1;

    /// <summary>Starts the endless pulse on the overlay's image, if it has one.</summary>
    protected override void OnStart()
    {
        colorStart = new Color(0.573f, 0, 0, 1);
        colorFinal = new Color(0.369f, 0, 0, 1);
        var image = GetComponent<Image>();
        if (image == null) return;
        ColorTween.Start(SceneObject, colorStart, colorFinal, t, pingPong: true, unscaled: true, c => image.Color = c);
    }
}
