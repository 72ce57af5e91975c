using System.Diagnostics;
using Duskholm.Content.Levels;
using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

/// <summary>
/// While the menu shows, makes what the first level will need (level files read and checked,
/// materials and their textures, icons, sounds) a few milliseconds a frame, so that load is short.
/// Everything made here is what the level would make anyway, kept by the same caches.
/// </summary>
public sealed class AssetPreload : Component
{
    /// <summary>Real milliseconds a frame the preload may take (one piece may run over).</summary>
    public float BudgetMs = 6f;

    /// <summary>Frames the menu shows before the preload begins, so its first picture comes at once.</summary>
    public int WaitFrames = 10;

    readonly Queue<Action> _work = new();
    bool _started;

    /// <summary>True once everything is made.</summary>
    public bool Done => _started && _work.Count == 0;

    protected override void OnStart()
    {
        _started = true;
        foreach (var level in LevelLibrary.Names) _work.Enqueue(() => LevelLibrary.Plan(level));
        foreach (var m in Materials.Names) _work.Enqueue(() => Materials.Get(m));
        foreach (var i in Icons.Names) _work.Enqueue(() => Icons.Get(i));
        foreach (var c in AudioClips.Names.ToArray()) _work.Enqueue(() => AudioClips.Load(c));
    }

    protected override void OnFrame()
    {
        if (WaitFrames > 0)
        {
            WaitFrames--;
            return;
        }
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
