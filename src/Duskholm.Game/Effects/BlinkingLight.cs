namespace Duskholm.Game.Effects;

/// <summary>A blinking lamp: the same fields and behaviour as the distorted light, under its own name.</summary>
public sealed class BlinkingLight : JumpingLight;
