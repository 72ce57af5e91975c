using Duskholm.Platform;

namespace Duskholm.Game.Effects;

/// <summary>Colour equality of the light effects: squared differences summed below 1e-10.</summary>
public static class LightColors
{
    public static bool Same(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }
}
