using Duskholm.Platform;

namespace Duskholm.Game.Localisation;

/// <summary>Puts the text of its object's key into its label, in the cached language.</summary>
public sealed class LocalizedLabel : Component
{
    public static int cgl = -1;
}
