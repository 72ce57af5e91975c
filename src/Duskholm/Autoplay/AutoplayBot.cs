using System.Globalization;
using Duskholm.Game.Player;
using Duskholm.Game.UI;
using Duskholm.Platform;
using Duskholm.Platform.Ads;

namespace Duskholm.Autoplay;

/// <summary>
/// The game playing itself through the player's own input: a new game from the menu, the comics paged
/// through, every level played to its end, continue or try again after a death, until "S_TheEnd".
/// Each goal reached is a line on the progress writer: "autoplay: SCENE GOAL frame N".
/// </summary>
public sealed class AutoplayBot : IInputSource
{
    /// <summary>Game seconds without a new goal after which a level counts as a softlock.</summary>
    public const float SoftlockSeconds = 120f;

    const float PageSeconds = 2.5f;
    const float EndSeconds = 8f;

    // Continues a level gets before the bot starts it again instead.
    const int ContinuesPerLevel = 3;

    readonly Pad _pad = new();
    readonly TextWriter _progress;
    readonly Random _random;
    readonly int _difficulty;
    readonly string? _until;
    readonly bool _attract;
    readonly List<LevelRun> _runs = [];
    string _scene = "";
    bool _loaded;
    int _sceneFrame;
    int _waitUntil;
    LevelPlayer? _level;
    LevelRun? _run;
    float _lastGoalAt;
    int _continues;
    int _goalsAtStart;
    float _nextPageAt;
    int _deathFrame = -1;
    int _continuedFrame = -1;

    /// <param name="progress">where the progress lines go (stderr)</param>
    /// <param name="seed">the bot's own random source, apart from the game's</param>
    /// <param name="difficulty">the stored mode a new game is started with</param>
    /// <param name="until">a scene at which the bot stops the game, or null for the end</param>
    /// <param name="attract">in a window: after the end screen, back to the menu and a new game, for ever</param>
    public AutoplayBot(TextWriter progress, int seed, int difficulty, string? until, bool attract = false)
    {
        _attract = attract && until == null;
        _progress = progress;
        _random = new Random(seed);
        _difficulty = difficulty;
        _until = until;
        Scenes.Loaded += _ => _loaded = true;
    }

    /// <summary>What happened in each level played, in order.</summary>
    public IReadOnlyList<LevelRun> Runs => _runs;

    /// <summary>"finished" once the last scene is reached, "softlock" when a level stalled, else "playing".</summary>
    public string Result { get; private set; } = "playing";

    /// <summary>The state line's section.</summary>
    public object Report() => new Dictionary<string, object?>
    {
        ["result"] = Result,
        ["goal"] = _level?.GoalName,
        ["levels"] = _runs.Select(r => new Dictionary<string, object?>
        {
            ["scene"] = r.Scene, ["finished"] = r.Finished, ["deaths"] = r.Deaths, ["frames"] = r.Frames, ["goals"] = r.Goals,
        }).ToList(),
    };

    public void Sample()
    {
        var frame = Time.FrameCount;
        if (_loaded || Scenes.ActiveName != _scene)
        {
            _loaded = false;
            SceneChanged(Scenes.ActiveName, frame);
        }
        if (Result is "softlock" or "stopped" || frame < _waitUntil) return;
        switch (_scene)
        {
            case "Boot":
                break;
            case "S_MainMenu":
                Menu();
                break;
            case "S_TheEnd":
                // The end screen is shown for a while, then the show starts over.
                if (_attract && Time.RealTime >= _nextPageAt) Pad.Click("mBtnExit");
                break;
            default:
                if (_scene.StartsWith("C_", StringComparison.Ordinal)) Comic();
                else if (_level != null) Level(frame);
                break;
        }
    }

    void SceneChanged(string name, int frame)
    {
        _pad.Idle();
        var sameLevel = name == _scene && _run != null;
        if (_run != null && !sameLevel)
        {
            _run.Frames = frame - _run.StartFrame;
            _run.Finished = name.StartsWith("C_", StringComparison.Ordinal) || name == "S_TheEnd";
            if (_run.Finished) Say($"{_run.Scene} finished frame {frame} deaths {_run.Deaths}");
            _run = null;
        }
        _scene = name;
        _sceneFrame = frame;
        _waitUntil = frame + 30;
        _level = null;
        _deathFrame = -1;
        _continuedFrame = -1;
        if (NavigationGrid.Current is { } grid && SceneObject.Find("FPSPlayer") != null)
        {
            _level = new LevelPlayer(_pad, grid, _random, Reached);
            // Starting over is a fresh chance only when the last attempt got somewhere new.
            if (!sameLevel || _run!.Goals > _goalsAtStart) _lastGoalAt = Time.GameTime;
            _goalsAtStart = _run?.Goals ?? 0;
            if (!sameLevel)
            {
                _run = new LevelRun(name, frame);
                _runs.Add(_run);
                _continues = 0;
                Say($"{name} start frame {frame}");
                _lastGoalAt = Time.GameTime;
                _goalsAtStart = 0;
            }
        }
        if (name == "S_TheEnd")
        {
            Result = "finished";
            Say($"{name} reached frame {frame}");
            _nextPageAt = Time.RealTime + EndSeconds;
        }
        else if (name == "S_MainMenu" && _attract)
        {
            Result = "playing";
        }
        if (name == _until || (name == "S_TheEnd" && !_attract))
        {
            if (Result == "playing") Result = "stopped";
            App.Quit();
        }
    }

    // Goals met again after starting the level over are no progress against a softlock.
    void Reached(Goal goal)
    {
        if (_run != null && _run.Met.Add(goal.Key))
        {
            _lastGoalAt = Time.GameTime;
            _run.Goals++;
        }
        Say($"{_scene} {goal.Name} frame {Time.FrameCount}");
    }

    void Say(string line)
    {
        _progress.WriteLine("autoplay: " + line);
        _progress.Flush();
    }

    void Menu()
    {
        var mode = _difficulty switch { 0 => "mBtnEasy", 2 => "mBtnHard", _ => "mBtnNormal" };
        if (!Pad.Click(mode)) Pad.Click("mBtnNewGame");
        _waitUntil = Time.FrameCount + 20;
    }

    // A page stays up long enough to be read by someone watching.
    void Comic()
    {
        if (Time.RealTime < _nextPageAt) return;
        if (!Pad.Click("cx_BtnStart")) Pad.Click("cx_BtnRight");
        _nextPageAt = Time.RealTime + PageSeconds;
    }

    void Level(int frame)
    {
        var menu = SceneObject.FindComponent<GameMenu>();
        var player = SceneObject.Find("FPSPlayer");
        if (menu == null || player == null) return;
        if (menu.gameOverPanel is { ActiveSelf: true })
        {
            Dead(menu, player, frame);
            return;
        }
        if (_deathFrame >= 0)
        {
            _deathFrame = -1;
            _continuedFrame = -1;
            _level!.Restart();
        }
        if (menu.pausePanel is { ActiveSelf: true } || menu.settingsPanel is { ActiveSelf: true })
        {
            _pad.Idle();
            if (!Pad.Click("BtnResume")) Pad.Click("BtnCloseSettings");
            _waitUntil = frame + 30;
            return;
        }
        if (SceneObject.FindComponent<PlayerHealth>() is { currentHealth: <= 0 })
        {
            _pad.Idle();
            return;
        }
        if (Time.GameTime - _lastGoalAt > SoftlockSeconds)
        {
            var p = player.Transform.Position;
            Say(string.Create(CultureInfo.InvariantCulture, $"{_scene} softlock frame {frame} at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0}) goal {_level!.GoalName ?? "none"}"));
            if (_run != null) _run.Softlock = true;
            Result = "softlock";
            _pad.Idle();
            App.Quit();
            return;
        }
        _level!.Step(player, Time.GameTime);
    }

    // The game-over panel: the video for a continue while there are continues left, else start again.
    void Dead(GameMenu menu, SceneObject player, int frame)
    {
        _pad.Idle();
        if (_deathFrame < 0)
        {
            _deathFrame = frame;
            if (_run != null) _run.Deaths++;
            var p = player.Transform.Position;
            Say(string.Create(CultureInfo.InvariantCulture, $"{_scene} died frame {frame} at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})"));
            _waitUntil = frame + 60;
            return;
        }
        if (AdOverlay.Current is { } video)
        {
            // Watched to the end, then closed as a viewer would.
            if (video.Remaining <= 0 && video.CanClose) video.Close();
            _waitUntil = frame + 10;
            return;
        }
        if (_continuedFrame < 0 && _continues < ContinuesPerLevel && menu.continueButton is { ActiveInHierarchy: true } && Pad.Click("BtnContinue"))
        {
            _continues++;
            _continuedFrame = frame;
            _waitUntil = frame + 30;
            return;
        }
        // No video came (or none is allowed any more): the level from its start.
        if (_continuedFrame < 0 || frame - _continuedFrame > 60 * 12)
        {
            Pad.Click("BtnTryAgain");
            _continuedFrame = -1;
            _waitUntil = frame + 60;
        }
    }
}
