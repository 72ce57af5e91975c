using System.Numerics;
using System.Runtime.InteropServices;
using Duskholm.Platform;
using Duskholm.Raylib.Rendering;
using Raylib_cs;

namespace Duskholm.Raylib.Audio;

// The namespace Duskholm.Raylib would hide the raylib bindings without this.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Sources through raylib's mixer. A clip becomes one sound, loaded once; each source plays its
/// clip through its own alias, and one-shots take turns through a small pool of aliases per clip
/// so quick repeats overlap instead of cutting each other off.
/// NOTE: LoadSoundAlias on an invalid sound crashes, and without a device every sound is invalid:
/// the host installs this backend only when the device is ready.
/// </summary>
internal sealed unsafe class AudioBackend : IAudioBackend
{
    const int OneShotPool = 4;
    readonly Dictionary<AudioSource, Voice> _voices = [];
    readonly List<AudioSource> _gone = [];
    int _loaded, _started;

    /// <summary>Opens the device; null (logged once) when there is none and the game runs silent.</summary>
    public static AudioBackend? Open()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            Log.Info("audio device open");
            return new AudioBackend();
        }
        Log.Warning("no audio device: the game runs silent");
        return null;
    }

    /// <summary>
    /// Picks up sources that began before the device was there (a scene built before the window
    /// opened): the caller passes those still playing by the engine's clock, and they start sounding now.
    /// </summary>
    public void Resume(IEnumerable<AudioSource> playing)
    {
        foreach (var s in playing) Play(s);
    }

    /// <inheritdoc/>
    public void Play(AudioSource source)
    {
        if (source.Clip == null) return;
        var voice = VoiceOf(source);
        if (voice.Clip != source.Clip)
        {
            if (voice.Clip != null) Raylib.StopSound(voice.Sound);
            if (voice.Clip != null) Raylib.UnloadSoundAlias(voice.Sound);
            voice.Clip = null;
            var baseSound = Loaded(source.Clip);
            if (baseSound == null) return;
            voice.Sound = Raylib.LoadSoundAlias(baseSound.Sound);
            voice.Clip = source.Clip;
        }
        Apply(source, voice.Sound, 1f);
        Raylib.PlaySound(voice.Sound);
        _started++;
        voice.Looping = source.Loop;
    }

    /// <inheritdoc/>
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        var loaded = Loaded(clip);
        if (loaded == null) return;
        var sound = loaded.NextShot();
        Apply(source, sound, Math.Max(0, volume));
        Raylib.PlaySound(sound);
        _started++;
    }

    /// <inheritdoc/>
    public void Stop(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var voice) || voice.Clip == null) return;
        voice.Looping = false;
        Raylib.StopSound(voice.Sound);
    }

    /// <inheritdoc/>
    public bool IsPlaying(AudioSource source) =>
        _voices.TryGetValue(source, out var v) && v.Clip != null && (v.Looping || Raylib.IsSoundPlaying(v.Sound));

    /// <summary>Once a frame: volumes, positions and loops follow their sources; dead sources let go.</summary>
    public void Update()
    {
        foreach (var (source, voice) in _voices)
        {
            if (source.State == ComponentState.Destroyed)
            {
                _gone.Add(source);
                continue;
            }
            if (voice.Clip == null) continue;
            if (voice.Looping && !source.Loop) voice.Looping = false;
            var playing = Raylib.IsSoundPlaying(voice.Sound);
            if (!playing && voice.Looping) Raylib.PlaySound(voice.Sound);
            if (playing || voice.Looping) Apply(source, voice.Sound, 1f);
        }
        foreach (var s in _gone)
        {
            var v = _voices[s];
            if (v.Clip != null)
            {
                Raylib.StopSound(v.Sound);
                Raylib.UnloadSoundAlias(v.Sound);
            }
            _voices.Remove(s);
        }
        _gone.Clear();
    }

    static void Apply(AudioSource source, Sound sound, float scale)
    {
        var (gain, pan) = (1f, 0f);
        var camera = Camera.Main;
        if (camera != null && source.SpatialBlend > 0)
        {
            var listener = DrawTransforms.Of(camera.Transform);
            var right = Vector3.Normalize(new Vector3(listener.M11, listener.M12, listener.M13));
            (gain, pan) = AudioMath.Spatialise(source.Transform.Position, listener.Translation, right, source.SpatialBlend);
        }
        Raylib.SetSoundVolume(sound, Platform.Audio.Heard(source.Volume, source.Channel) * scale * gain);
        Raylib.SetSoundPan(sound, AudioMath.ToRaylibPan(pan));
    }

    Voice VoiceOf(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) _voices[source] = v = new Voice();
        return v;
    }

    LoadedClip? Loaded(AudioClip clip)
    {
        if (clip.BackendHandle is LoadedClip done) return done.Valid ? done : null;
        var loaded = new LoadedClip();
        clip.BackendHandle = loaded;
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0) return null;
        // 16-bit is what every device mixes happily; floats are clamped on the way.
        var pcm = (short*)NativeMemory.Alloc((nuint)clip.Samples.Length, sizeof(short));
        try
        {
            for (var i = 0; i < clip.Samples.Length; i++)
                pcm[i] = (short)(Math.Clamp(float.IsFinite(clip.Samples[i]) ? clip.Samples[i] : 0f, -1f, 1f) * short.MaxValue);
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = pcm };
            loaded.Sound = Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            NativeMemory.Free(pcm);
        }
        if (!Raylib.IsSoundValid(loaded.Sound))
        {
            Log.Warning($"sound '{clip.Name}' could not be loaded");
            return null;
        }
        loaded.Valid = true;
        _loaded++;
        for (var i = 0; i < OneShotPool; i++) loaded.Shots[i] = Raylib.LoadSoundAlias(loaded.Sound);
        return loaded;
    }

    /// <summary>Stops everything and closes the device.</summary>
    public void Close()
    {
        foreach (var v in _voices.Values)
            if (v.Clip != null) Raylib.StopSound(v.Sound);
        _voices.Clear();
        Raylib.CloseAudioDevice();
        Log.Info($"audio device closed: {_loaded} sounds loaded, {_started} played");
    }

    sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        public bool Looping;
    }

    sealed class LoadedClip
    {
        public Sound Sound;
        public bool Valid;
        public readonly Sound[] Shots = new Sound[OneShotPool];
        int _next;

        public Sound NextShot()
        {
            var s = Shots[_next];
            _next = (_next + 1) % Shots.Length;
            return s;
        }
    }
}
