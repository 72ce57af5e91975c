namespace Duskholm.Platform;

/// <summary>One state of an animation controller: a named pose over time.</summary>
public sealed class AnimatorState(string name, float length = 1f, bool loop = true)
{
    /// <summary>The state's name.</summary>
    public string Name { get; } = name;

    /// <summary>Seconds of one run through the state.</summary>
    public float Length { get; } = length;

    /// <summary>Loops; otherwise it holds its last pose, or moves to <see cref="Next"/>.</summary>
    public bool Loop { get; } = loop;

    /// <summary>The state a non-looping state moves on to when it ends, or null to hold.</summary>
    public string? Next { get; init; }
}

/// <summary>A move between states when its condition holds or its trigger was fired.</summary>
public sealed class AnimatorTransition
{
    /// <summary>The state it leaves, or null for any state.</summary>
    public string? From { get; init; }

    /// <summary>The state it enters.</summary>
    public required string To { get; init; }

    /// <summary>A trigger parameter that fires it (consumed when taken), or null.</summary>
    public string? Trigger { get; init; }

    /// <summary>A condition on the parameters, or null.</summary>
    public Func<Animator, bool>? When { get; init; }

    /// <summary>Seconds the old pose blends into the new one.</summary>
    public float Blend { get; init; } = 0.15f;
}

/// <summary>
/// Poses a model from the controller's state; called every frame while the controller is enabled (with
/// <see cref="Animator.PoseWhenDrawn"/>, before a frame is drawn and when code asks).
/// </summary>
public interface IAnimationPose
{
    /// <summary>Sets the model's transforms for the current state, blending out of the previous one.</summary>
    void Apply(Animator animator);
}

/// <summary>
/// An animation controller: integer, boolean and trigger parameters drive transitions between
/// states; a pose object turns the state and its time into transforms. Disabled, it freezes.
/// </summary>
public sealed class Animator : Component
{
    // Room made with the controller: its first state change may come mid-play.
    readonly Dictionary<string, int> _ints = new(1, StringComparer.Ordinal);
    readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    readonly List<AnimatorTransition> _transitions = [];
    // Which transitions can leave the current state, in order: found again only when the state changes
    // (or a transition is added), not tested name by name every frame. Held here rather than as indices
    // into the list, so a frame's look reaches each transition without going through two lists.
    AnimatorTransition[] _leaving = [];
    int _leavingCount;
    AnimatorState? _leavingFrom;

    /// <summary>What poses the model, or null for a controller that only tracks state.</summary>
    public IAnimationPose? Pose;

    /// <summary>
    /// The model is only looked at when a frame is drawn, or by code that asks for its pose first
    /// (<see cref="ApplyPose"/>): the engine's frames then move the state on and leave the posing to
    /// the drawing, so a crowd nobody draws (headless) costs no limb transforms.
    /// </summary>
    public bool PoseWhenDrawn;

    static readonly List<Animator> Unposed = [];
    bool _unposed; // the state moved on since the model was last posed
    bool _listed;  // in Unposed

    // Animators in being: the unposed list has room for each as it is made, so a zombie brought in or
    // first moving mid-walk joins it without growing it.
    static int _made;

    static Animator() => Engine.OnReset(() =>
    {
        Unposed.Clear();
        _made = 0;
    });

    /// <summary>Makes an animator with no states.</summary>
    public Animator() => Unposed.EnsureCapacity(++_made);

    /// <inheritdoc/>
    protected internal override void OnDestroy() => _made--;

    /// <summary>Sets every pose the engine's frames left to the drawing; called before a frame is drawn.</summary>
    public static void ApplyPoses()
    {
        for (var i = 0; i < Unposed.Count; i++)
        {
            Unposed[i]._listed = false;
            Unposed[i].ApplyPose();
        }
        Unposed.Clear();
    }

    /// <summary>Sets the model's pose now if the frames left it for the drawing.</summary>
    public void ApplyPose()
    {
        if (!_unposed) return;
        _unposed = false;
        Pose?.Apply(this);
    }

    /// <summary>The state playing now.</summary>
    public AnimatorState? Current { get; private set; }

    /// <summary>The state blending out, or null.</summary>
    public AnimatorState? Previous { get; private set; }

    /// <summary>Seconds spent in the current state.</summary>
    public float StateTime { get; private set; }

    /// <summary>Seconds the previous state had run when it was left.</summary>
    public float PreviousTime { get; private set; }

    /// <summary>0 … 1: how far the blend from the previous state has come (1 when none).</summary>
    public float BlendWeight { get; private set; } = 1f;

    /// <summary>Fraction of the current state's length played; grows past 1 for a held state.</summary>
    public float NormalizedTime => Current == null || Current.Length <= 0 ? 0 : StateTime / Current.Length;

    /// <summary>Raised when a state is entered, with its name.</summary>
    public event Action<string>? StateEntered;

    float _blendLength;

    /// <summary>Adds a state; the first one added is where the controller starts.</summary>
    public Animator AddState(AnimatorState state)
    {
        _states[state.Name] = state;
        Current ??= state;
        return this;
    }

    /// <summary>Adds a transition; earlier transitions win when several could fire.</summary>
    public Animator AddTransition(AnimatorTransition transition)
    {
        _transitions.Add(transition);
        // Room made now: a state change mid-play makes nothing.
        if (_leaving.Length < _transitions.Count) Array.Resize(ref _leaving, Math.Max(4, _leaving.Length * 2));
        _leavingFrom = null;
        return this;
    }

    /// <summary>Sets an integer parameter.</summary>
    public void SetInteger(string name, int value)
    {
        _ints[name] = value;
        _lastInt = null;
    }

    /// <summary>An integer parameter (0 when never set).</summary>
    public int GetInteger(string name)
    {
        // Every transition's condition asks for the same parameter each frame: the last answer is kept.
        if (ReferenceEquals(name, _lastInt)) return _lastIntValue;
        _lastIntValue = _ints.GetValueOrDefault(name);
        _lastInt = name;
        return _lastIntValue;
    }

    string? _lastInt;
    int _lastIntValue;

    /// <summary>Sets a boolean parameter.</summary>
    public void SetBool(string name, bool value) => _bools[name] = value;

    /// <summary>A boolean parameter (false when never set).</summary>
    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    /// <summary>Fires a trigger; it stays set until a transition takes it.</summary>
    public void SetTrigger(string name) => _triggers.Add(name);

    /// <summary>Clears a trigger that no transition took.</summary>
    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>True while the trigger is set.</summary>
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Jumps to a state at once, without a blend.</summary>
    public void Play(string state)
    {
        if (!_states.TryGetValue(state, out var s)) return;
        ApplyPose();
        Enter(s, 0f);
    }

    /// <inheritdoc/>
    protected internal override void OnFrame()
    {
        if (!PoseWhenDrawn || Pose == null)
        {
            Advance(Time.DeltaTime);
            return;
        }
        if (!MoveOn(Time.DeltaTime)) return;
        _unposed = true;
        if (_listed) return;
        _listed = true;
        Unposed.Add(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        // Frozen where it stands: the pose its state had reached.
        ApplyPose();
        if (!_listed) return;
        _listed = false;
        Unposed.RemoveSame(this);
    }

    /// <summary>Moves the controller on by <paramref name="dt"/> seconds and poses the model.</summary>
    public void Advance(float dt)
    {
        if (!MoveOn(dt)) return;
        _unposed = false;
        Pose?.Apply(this);
    }

    bool MoveOn(float dt)
    {
        if (Current == null) return false;
        if (_leavingFrom != Current) FindLeaving();
        for (var k = 0; k < _leavingCount; k++)
        {
            var t = _leaving[k];
            if (t.Trigger != null && !_triggers.Contains(t.Trigger)) continue;
            if (t.When != null && !t.When(this)) continue;
            if (!_states.TryGetValue(t.To, out var to)) continue;
            if (t.Trigger != null) _triggers.Remove(t.Trigger);
            Enter(to, t.Blend);
            break;
        }
        StateTime += dt;
        if (_blendLength > 0) BlendWeight = Math.Min(1f, BlendWeight + dt / _blendLength);
        if (!Current.Loop && StateTime >= Current.Length && Current.Next != null && _states.TryGetValue(Current.Next, out var next))
            Enter(next, 0.1f);
        return true;
    }

    void FindLeaving()
    {
        _leavingFrom = Current;
        _leavingCount = 0;
        for (var i = 0; i < _transitions.Count; i++)
        {
            var t = _transitions[i];
            if (t.From != null && t.From != Current!.Name) continue;
            if (t.From == null && t.To == Current!.Name && t.Trigger == null) continue;
            _leaving[_leavingCount++] = t;
        }
    }

    void Enter(AnimatorState state, float blend)
    {
        Previous = Current;
        PreviousTime = StateTime;
        Current = state;
        StateTime = 0;
        _blendLength = blend;
        BlendWeight = blend > 0 ? 0 : 1;
        StateEntered?.Invoke(state.Name);
    }

    /// <summary>Local time in a state, looped or held at its end.</summary>
    public static float LocalTime(AnimatorState state, float time) =>
        state.Loop && state.Length > 0 ? time % state.Length : Math.Min(time, state.Length);
}
