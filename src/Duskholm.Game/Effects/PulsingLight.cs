/*
 * Moves a blend factor up or down each frame, mixes the two colours by it, and turns round when
 * the mix matches either end.
 */
using Duskholm.Platform;

namespace Duskholm.Game.Effects;

/// <summary>A lamp that fades back and forth between its own colour and a second one.</summary>
public sealed class PulsingLight : Component
{
    public Color distortColor = Color.White;
    Color baseColor;
    public float blinkFrequency = 1f;
    float lerper;
    Light? myLight;
    int direction = 1;

    protected override void OnStart()
    {
        myLight = GetComponent<Light>();
        if (myLight != null) baseColor = myLight.Color;
    }

    protected override void OnFrame()
    {
        if (myLight == null) return;
        // blinkFrequency is blend per second here: at 0.5 a one-way fade takes about 2 seconds.
        if (direction > 0) lerper += blinkFrequency * Time.DeltaTime;
        else if (direction < 0) lerper -= blinkFrequency * Time.DeltaTime;
        // Clamping makes the mix land exactly on an end colour when a step overshoots, say 1.02 to
        // 1, so the match below is met at any frame rate.
        var k = Math.Clamp(lerper, 0f, 1f);
        myLight.Color = new Color(
            baseColor.R + (distortColor.R - baseColor.R) * k,
            baseColor.G + (distortColor.G - baseColor.G) * k,
            baseColor.B + (distortColor.B - baseColor.B) * k,
            baseColor.A + (distortColor.A - baseColor.A) * k);
        if (LightColors.Same(myLight.Color, distortColor)) direction = -1;
        if (LightColors.Same(myLight.Color, baseColor)) direction = 1;
    }
}
