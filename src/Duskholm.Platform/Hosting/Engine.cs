namespace Duskholm.Platform;

/// <summary>
/// Runs one frame in a fixed order:
/// 1. input is sampled, main-thread callbacks run, a scene load requested earlier replaces the scene;
/// 2. components that went live since the last frame get their before-first-frame call;
/// 3. physics: scaled time accumulates; each 0.02 s step runs the per-step calls, moves bodies, raises triggers,
///    at most 8 steps a frame (the time owed beyond that is dropped);
/// 4. per-frame calls, then the widget system (tweens, fades, focus keys); 5. timed sequences resume;
/// 6. delayed calls and timed destroys fire;
/// 7. render: 3D view, immediate-mode GUI pass, UI widgets;
/// 8. end of frame: destroys and component removals take effect.
/// </summary>
public static class Engine
{
    const int MaxStepsPerFrame = 8;
    static double _stepAccumulator;

    /// <summary>The renderer of the running host, or null when headless.</summary>
    public static IRenderBackend? Renderer { get; set; }

    /// <summary>Physics steps run so far.</summary>
    public static long StepCount { get; private set; }

    /// <summary>Runs one frame of <paramref name="unscaledDt"/> real seconds.</summary>
    public static void Frame(float unscaledDt)
    {
        Time.Advance(unscaledDt);

        // 1
        InputSources.Sample();
        MainThread.Drain();
        Scenes.ApplyPending();

        // 2
        World.RunStarts();

        // 3
        _stepAccumulator += Time.FrameDeltaTime;
        var steps = 0;
        while (_stepAccumulator + 1e-9 >= Time.FixedDeltaTime && steps < MaxStepsPerFrame)
        {
            _stepAccumulator -= Time.FixedDeltaTime;
            steps++;
            StepCount++;
            Time.InPhysicsStep = true;
            try
            {
                Dispatch(World.StepList, static c => c.OnPhysicsStep());
                PhysicsWorld.Step(Time.FixedDeltaTime);
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
        }
        if (steps == MaxStepsPerFrame) _stepAccumulator = Math.Min(_stepAccumulator, Time.FixedDeltaTime);
        Time.StepBlend = (float)Math.Clamp(_stepAccumulator / Time.FixedDeltaTime, 0, 1);

        // 4
        Dispatch(World.FrameList, static c => c.OnFrame());
        UI.UiSystem.Frame();

        // 5
        Sequences.Resume();

        // 6
        Delayed.Fire();
        World.RunTimedDestroys();

        // 7
        if (Renderer != null) Animator.ApplyPoses();
        Renderer?.DrawWorld();
        Gui.BeginPass();
        Dispatch(World.GuiList, static c => c.OnGui());
        Gui.EndPass();
        Renderer?.DrawWidgetsAndPresent();

        // 8
        World.RunEndOfFrame();
    }

    static void Dispatch(DispatchList list, Action<Component> call)
    {
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null || !c.IsLive) continue;
            try
            {
                call(c);
            }
            catch (Exception e) when (!Strict)
            {
                Fault(c, e);
            }
        }
        list.Compact();
    }

    // Static constructors register here, and they run on whichever thread first touches their class.
    static readonly List<Action> ResetHooks = [];

    /// <summary>
    /// Adds a call that runs on every <see cref="Reset"/>: the game's statics that live for one run (its
    /// registries of live objects, the difficulty, the cached language) start over through it, each
    /// registering once from its static constructor. A test process runs the game many times.
    /// </summary>
    public static void OnReset(Action hook)
    {
        lock (ResetHooks)
            if (!ResetHooks.Contains(hook)) ResetHooks.Add(hook);
    }

    /// <summary>
    /// True (the default, and under the tests): an exception in a hook ends the frame, loudly.
    /// False (in play): it is logged once with its stack, the component is disabled, and the game goes on.
    /// </summary>
    public static bool Strict { get; set; } = true;

    // One faulty zombie must not cost the player the level.
    internal static void Fault(Component c, Exception e)
    {
        var obj = c.SceneObject;
        Log.Error($"{c.GetType().Name} on '{obj.Name}' failed and was switched off: {e}");
        Sequences.StopAll(c);
        try
        {
            c.Enabled = false;
        }
        catch (Exception again) when (!Strict)
        {
            Log.Error($"{c.GetType().Name} on '{obj.Name}' also failed while being switched off: {again.Message}");
        }
    }

    /// <summary>Forgets every object, clock, input and pending call; <paramref name="keepCatalogue"/> keeps the registered scenes.</summary>
    public static void Reset(bool keepCatalogue = false)
    {
        lock (ResetHooks)
            foreach (var hook in ResetHooks) hook();
        World.Reset();
        Sequences.Reset();
        Delayed.Reset();
        Time.Reset();
        Scenes.Reset(keepCatalogue);
        TouchControls.Reset();
        DesktopInput.Reset();
        InputSources.Reset();
        MainThread.Reset();
        PhysicsWorld.Reset();
        AIAgentComponent.Reset();
        Audio.Reset();
        RenderSettings.Reset();
        RenderRegistry.Reset();
        App.Reset();
        Log.Reset();
        Gui.Reset();
        UI.UiSystem.Reset();
        Renderer = null;
        Strict = true;
        Settings.Store = new SettingsStore();
        Options.Store = new OptionsStore();
        Ads.AdNetworks.Reset();
        _stepAccumulator = 0;
        StepCount = 0;
    }
}
