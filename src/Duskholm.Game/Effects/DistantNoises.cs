using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Game.Effects;

/// <summary>
/// Now and then a noise somewhere out of sight: a door far off, glass, a groan just behind the player.
/// One source is moved to where each noise comes from, so it is heard from there.
/// </summary>
public sealed class DistantNoises : Component
{
    /// <summary>What may be heard; the clip named like "…Groan" comes from close behind, the rest from far.</summary>
    public AudioClip[] clips = [];

    /// <summary>Seconds between noises, drawn between these two.</summary>
    public float minGap = 14f, maxGap = 30f;

    /// <summary>Loudness of each noise at the source.</summary>
    public float volume = 0.6f;

    AudioSource? _source;
    float _wait;

    /// <summary>How many noises have been heard (tests listen this way).</summary>
    public int Heard { get; private set; }

    protected override void OnStart()
    {
        var emitter = new SceneObject("Distant noise", SceneObject);
        _source = emitter.AddComponent(new AudioSource { Volume = volume, SpatialBlend = 1f });
        _wait = Rand.Range(minGap * 0.5f, maxGap * 0.5f);
    }

    protected override void OnFrame()
    {
        if (clips.Length == 0 || _source == null) return;
        _wait -= Time.DeltaTime;
        if (_wait > 0) return;
        _wait = Rand.Range(minGap, maxGap);
        var listener = Camera.Main?.Transform;
        if (listener == null) return;
        var clip = clips[Rand.Range(0, clips.Length)];
        _source.Transform.Position = listener.Position + Where(clip.Name, listener.Forward);
        _source.PlayOneShot(clip, 1f);
        Heard++;
    }

    // A groan close behind; anything else far off to one side or ahead.
    static Vector3 Where(string clip, Vector3 forward)
    {
        var flat = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z) + new Vector3(1e-4f, 0, 0));
        if (clip.EndsWith("Groan", StringComparison.Ordinal))
            return -flat * Rand.Range(3f, 5f) + new Vector3(0, 0.3f, 0);
        var angle = Rand.Range(-2.2f, 2.2f);
        var (sin, cos) = MathF.SinCos(angle);
        var dir = new Vector3(flat.X * cos - flat.Z * sin, 0, flat.X * sin + flat.Z * cos);
        return dir * Rand.Range(12f, 24f);
    }
}

/// <summary>Short musical cues over everything: the dead waking, a key taken.</summary>
public static class Stingers
{
    /// <summary>A stinger does not repeat sooner than this, so a waking crowd gives one cue.</summary>
    public const float Cooldown = 20f;

    // Room for every cue there is, so the first of each mid-play makes nothing.
    static readonly Dictionary<string, double> LastPlayed = new(8, StringComparer.Ordinal);

    /// <summary>Plays the named clip unpositioned, unless it played within the cooldown; true when it plays.</summary>
    public static bool Play(string clipName, float volume = 0.7f)
    {
        var now = (double)Time.RealTime;
        if (LastPlayed.TryGetValue(clipName, out var last) && now - last < Cooldown && now >= last) return false;
        var clip = AudioClips.Load(clipName);
        if (clip == null) return false;
        LastPlayed[clipName] = now;
        Source().PlayOneShot(clip, volume);
        return true;
    }

    /// <summary>Makes what plays the cues in this scene ahead of its first cue (the dead waking, mid-play).</summary>
    public static void Prepare()
    {
        Source();
        // Touched here so its first use, a zombie waking, does not set the class up mid-walk.
        _ = LastPlayed.Count;
    }

    static AudioSource Source()
    {
        var holder = SceneObject.Find("Stingers") ?? new SceneObject("Stingers");
        return holder.GetComponent<AudioSource>() ?? holder.AddComponent(new AudioSource { SpatialBlend = 0f, Channel = AudioChannel.Music });
    }

    /// <summary>Forgets when each stinger last played (a new run, a test).</summary>
    public static void Reset() => LastPlayed.Clear();
}
