using System.Diagnostics;
using Duskholm.Content.Levels;
using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

/// <summary>
/// While the menu shows, makes what the first level will need, so that load is short: pictures and
/// sounds on the maker thread (see <see cref="MakeAllAhead"/>), and on the main thread, a few
/// milliseconds a frame, the level files read and checked and the materials.
/// Everything made here is what the level would make anyway, kept by the same caches.
/// </summary>
public sealed class AssetPreload : Component
{
    static int _begun;
    static int _pending;

    /// <summary>Real milliseconds a frame the preload may take (one piece may run over).</summary>
    public float BudgetMs = 6f;

    /// <summary>Frames the menu shows before the preload begins, so its first picture comes at once.</summary>
    public int WaitFrames = 10;

    readonly Queue<Action> _work = new();
    bool _started;

    /// <summary>True once everything is made.</summary>
    public bool Done => _started && _work.Count == 0 && AllMadeAhead;

    /// <summary>True once every picture and sound <see cref="MakeAllAhead"/> started is made.</summary>
    public static bool AllMadeAhead => Volatile.Read(ref _begun) == 1 && Volatile.Read(ref _pending) == 0;

    /// <summary>
    /// Starts making every generated texture, icon and sound on <see cref="MakeAheadThreads"/>, once
    /// per run. A level build calls this first (the menu once its first frames are shown): what it then
    /// asks for is made, or being made by the maker and waited for, or made by itself if the maker has
    /// not come to it yet. The pictures and sounds are the same whichever thread paints them.
    /// </summary>
    public static void MakeAllAhead()
    {
        if (Interlocked.Exchange(ref _begun, 1) == 1) return;
        // Every kit's recipes, so the names are known; registering makes nothing.
        Sounds.Register();
        AtmosphereSounds.Register();
        WeaponSounds.Register();
        ZombieSounds.Register();
        MachineSounds.Register();
        UiSounds.Register();
        // The long loops last, music before the beds: a build asks for them late, or for one of them,
        // and the short clips it asks for early are then made already.
        string[] music = ["musicMenu", "musicComic"];
        var clips = AudioClips.Names.Except(AtmosphereSounds.Beds).Except(music).Concat(music).Concat(AtmosphereSounds.Beds).ToArray();
        Interlocked.Add(ref _pending, Textures.Names.Count() + Textures.DecalNames.Count() + Icons.AheadNames.Length + UiIcons.Names.Length + clips.Length);
        static void Made(string _) => Interlocked.Decrement(ref _pending);
        // Pictures first: a level's first need is its materials and HUD; its sounds come later in the build.
        Textures.MakeAhead(Made);
        Icons.MakeAhead(Made);
        UiIcons.MakeAhead(Made);
        AudioClips.MakeAhead(clips, Made);
    }

    protected override void OnStart()
    {
        _started = true;
        foreach (var level in LevelLibrary.Names) _work.Enqueue(() => LevelLibrary.Plan(level));
        foreach (var m in Materials.Names) _work.Enqueue(() => Materials.Get(m));
    }

    protected override void OnFrame()
    {
        if (WaitFrames > 0)
        {
            WaitFrames--;
            return;
        }
        // Not at the menu's build: the makers would take the cores the window and driver start on.
        MakeAllAhead();
        var start = Stopwatch.GetTimestamp();
        while (_work.Count > 0 && Stopwatch.GetElapsedTime(start).TotalMilliseconds < BudgetMs)
        {
            var next = _work.Dequeue();
            try
            {
                next();
            }
            catch (ContentException)
            {
                // A broken level file is reported when that level is loaded, with its line and column.
            }
        }
    }
}
