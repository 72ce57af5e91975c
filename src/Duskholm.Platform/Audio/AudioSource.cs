namespace Duskholm.Platform;

/// <summary>Sound samples made by code: mono floats −1 … 1.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    /// <summary>The clip's name, also its key among the built-in resources.</summary>
    public string Name { get; } = name;

    /// <summary>Mono samples.</summary>
    public float[] Samples { get; } = samples;

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; } = sampleRate;

    /// <summary>Length in seconds.</summary>
    public float Length => SampleRate == 0 ? 0 : Samples.Length / (float)SampleRate;

    /// <summary>The backend's handle once loaded.</summary>
    public object? BackendHandle { get; set; }
}

/// <summary>The game's built-in sound resources, made on first request by registered factories; safe across threads.</summary>
public static class AudioClips
{
    static readonly Lock Gate = new();
    static readonly Dictionary<string, Func<AudioClip>> Factories = new(StringComparer.Ordinal);
    static readonly MadeOnce<AudioClip> Made = new(Make);

    /// <summary>Registers how to make a clip, throwing away one made before under the name.</summary>
    public static void Register(string name, Func<AudioClip> factory)
    {
        lock (Gate) Factories[name] = factory;
        Made.Forget(name);
    }

    /// <summary>
    /// Registers how to make a clip unless the name is known already; false when it was. Makes
    /// nothing: builders call this for every object they make, and asking <see cref="Load"/>
    /// instead would synthesise every clip of the kit each time.
    /// </summary>
    public static bool RegisterOnce(string name, Func<AudioClip> factory)
    {
        lock (Gate) return Factories.TryAdd(name, factory);
    }

    /// <summary>The names clips can be made for, as they are now.</summary>
    public static IReadOnlyCollection<string> Names
    {
        get
        {
            lock (Gate) return [.. Factories.Keys];
        }
    }

    /// <summary>The clip of that name, or null when there is none.</summary>
    public static AudioClip? Load(string name) => Made.Get(name);

    /// <summary>Starts making these clips on worker threads, so a later <see cref="Load"/> finds them made.</summary>
    public static void MakeAhead(IEnumerable<string> names, Action<string>? whenMade = null) => Made.MakeAhead(names, whenMade);

    static AudioClip? Make(string name)
    {
        Func<AudioClip>? make;
        lock (Gate) make = Factories.GetValueOrDefault(name);
        return make?.Invoke();
    }
}

/// <summary>Plays sounds through the audio device; the headless host has none.</summary>
public interface IAudioBackend
{
    /// <summary>Starts (or restarts) a source's clip.</summary>
    void Play(AudioSource source);

    /// <summary>Plays a clip once over whatever the source plays.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);

    /// <summary>Stops a source.</summary>
    void Stop(AudioSource source);

    /// <summary>True while the source's own clip still sounds.</summary>
    bool IsPlaying(AudioSource source);
}

/// <summary>A sound emitter on an object.</summary>
public sealed class AudioSource : Component
{
    double _playUntil;

    /// <summary>The clip that <see cref="Play"/> starts.</summary>
    public AudioClip? Clip;

    /// <summary>Source volume 0 … 1, times the master volume.</summary>
    public float Volume = 1f;

    /// <summary>The player's volume option this source follows.</summary>
    public AudioChannel Channel;

    /// <summary>Repeats the clip until stopped.</summary>
    public bool Loop;

    /// <summary>Starts playing when the object loads.</summary>
    public bool PlayOnLoad;

    /// <summary>0 plain stereo, 1 fully positioned in the world.</summary>
    public float SpatialBlend = 1f;

    /// <summary>How many times <see cref="Play"/> ran (tests listen to sounds this way).</summary>
    public int PlayCount { get; private set; }

    /// <summary>How many one-shot clips were played.</summary>
    public int OneShotCount { get; private set; }

    /// <summary>The device, or null when silent.</summary>
    public static IAudioBackend? Backend { get; set; }

    /// <summary>True while the clip plays.</summary>
    public bool IsPlaying => Backend?.IsPlaying(this) ?? (Clip != null && (Loop ? _playUntil > 0 : Time.RealTimeExact < _playUntil));

    /// <summary>Plays the clip from the start.</summary>
    public void Play()
    {
        PlayCount++;
        _playUntil = Clip == null ? 0 : Time.RealTimeExact + Clip.Length;
        Backend?.Play(this);
        if (Clip != null) Played?.Invoke(this, Clip);
    }

    /// <summary>Makes <paramref name="clip"/> the source's clip and plays it from the start, cutting what played before.</summary>
    public void Play(AudioClip? clip)
    {
        Clip = clip;
        Play();
    }

    /// <summary>Raised when any source starts a clip (captions listen here), with or without a sound device.</summary>
    public static event Action<AudioSource, AudioClip>? Played;

    internal static void ResetPlayed() => Played = null;

    /// <summary>Plays a clip once at a volume scale, without stopping the source's clip.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        OneShotCount++;
        Backend?.PlayOneShot(this, clip, volumeScale);
        Played?.Invoke(this, clip);
    }

    /// <summary>Stops the clip.</summary>
    public void Stop()
    {
        _playUntil = 0;
        Backend?.Stop(this);
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        if (PlayOnLoad) Play();
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => Stop();
}
