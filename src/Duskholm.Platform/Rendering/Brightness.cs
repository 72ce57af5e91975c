namespace Duskholm.Platform;

/// <summary>The player's brightness as a gamma curve: the lighting shader's last step, and the same on the CPU.</summary>
public static class Brightness
{
    /// <summary>The exponent colours are raised to: below 1 lifts the shadows, above 1 deepens them.</summary>
    public static float Exponent(float brightness) => 1f / Math.Clamp(float.IsFinite(brightness) ? brightness : 1f, 0.1f, 10f);

    /// <summary>One channel (0 … 1) through the curve.</summary>
    public static float Apply(float channel, float brightness) => MathF.Pow(Math.Clamp(channel, 0f, 1f), Exponent(brightness));

    /// <summary>A colour through the curve; alpha is kept.</summary>
    public static Color Apply(Color c, float brightness) => new(Apply(c.R, brightness), Apply(c.G, brightness), Apply(c.B, brightness), c.A);
}
