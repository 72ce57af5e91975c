/*
 * Sums frame time and swaps the lamp's colour when the sum reaches blinkFrequency, which is thus a
 * wait in seconds, not a rate.
 */
using Duskholm.Platform;

namespace Duskholm.Game.Effects;

/// <summary>A lamp that jumps between its own colour and a distorted one at random intervals.</summary>
public abstract class JumpingLight : Component
{
    public Color distortColor = Color.White;
    Color baseColor;
    public float blinkFrequency = 1f;
    float blinkIterator;
    Light? myLight;

    protected override void OnStart()
    {
        myLight = GetComponent<Light>();
        if (myLight != null) baseColor = myLight.Color;
    }

    protected override void OnFrame()
    {
        if (myLight == null) return;
        blinkIterator += Time.DeltaTime;
        if (blinkIterator < blinkFrequency) return;
        // Restarts part-way to vary the wait: with blinkFrequency 1 the timer resumes between 0
        // and 0.5, so the next jump comes about 0.5 to 1 second later.
        blinkIterator = Rand.Range(0f, blinkFrequency) * 0.5f;
        myLight.Color = LightColors.Same(myLight.Color, distortColor) ? baseColor : distortColor;
    }
}
