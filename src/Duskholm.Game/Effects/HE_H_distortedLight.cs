namespace Duskholm.Game.Effects;

/// <summary>A lamp whose light jumps to a distorted colour and back at random intervals.</summary>
public sealed class HE_H_distortedLight : JumpingLight;
