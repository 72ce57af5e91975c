using System.Numerics;

namespace Duskholm.Raylib.Audio;

// The namespace Duskholm.Raylib would hide the raylib bindings without this.
using Raylib = Raylib_cs.Raylib;

/// <summary>How loud and where a positioned sound is heard from the listener.</summary>
internal static class AudioMath
{
    /// <summary>Within this distance a sound plays at full volume.</summary>
    public const float NearDistance = 2f;

    /// <summary>Beyond this distance a sound is silent.</summary>
    public const float FarDistance = 40f;

    /// <summary>
    /// Gain and pan (−1 left … +1 right) of a source for a listener at <paramref name="listener"/>
    /// whose right axis is <paramref name="listenerRight"/>. <paramref name="spatialBlend"/> 0 is plain
    /// stereo, 1 fully positioned; in between blends both.
    /// </summary>
    public static (float Gain, float Pan) Spatialise(Vector3 source, Vector3 listener, Vector3 listenerRight, float spatialBlend)
    {
        var blend = Math.Clamp(spatialBlend, 0f, 1f);
        if (blend <= 0) return (1, 0);
        var offset = source - listener;
        var d = offset.Length();
        // Inverse distance past the near radius, then faded out so the far edge is not a step.
        var gain = NearDistance / Math.Max(d, NearDistance);
        gain *= Math.Clamp((FarDistance - d) / (FarDistance * 0.25f), 0f, 1f);
        var pan = d > 1e-4f ? Vector3.Dot(offset / d, listenerRight) * 0.8f : 0f;
        return (1 + (gain - 1) * blend, pan * blend);
    }

    /// <summary>Our pan as raylib 5.5 wants it: 0.5 centre, 1 left, 0 right.</summary>
    public static float ToRaylibPan(float pan) => Math.Clamp(0.5f - pan * 0.5f, 0f, 1f);
}
