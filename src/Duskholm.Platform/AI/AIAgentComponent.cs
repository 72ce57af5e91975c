namespace Duskholm.Platform;

/// <summary>
/// The AI agent on an object: an <see cref="AIAgent"/> with its working memory, stepped by a
/// behaviour every physics step while the component is enabled. By default it follows the object
/// in "mTarget" at "mSpeed" while "mMove" is true.
/// </summary>
public sealed class AIAgentComponent : Component
{
    static readonly List<AIAgentComponent> Live = [];
    static int _serials;

    // Agents in being, live or built ahead: the live list and the agent grid have room for each as it is
    // made, so one brought in mid-walk (a spawn's zombie) joins them without growing them.
    static int _made;

    /// <summary>What the agent does each step; the default follows "mTarget".</summary>
    public IAgentBehaviour Behaviour = new FollowTarget();

    /// <summary>Radius the agent keeps from walls and other agents.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            // The agent grid files each agent's radius beside its place.
            AgentGrid.Changed();
        }
    }

    float _radius = 0.4f;

    /// <summary>Fastest turn, degrees per second.</summary>
    public float TurnSpeed = 360f;

    /// <summary>Horizontal distance to the target at which the agent stops walking.</summary>
    public float StoppingDistance = 0.9f;

    /// <summary>Speed of the push apart from crowding agents when the agent itself stands still.</summary>
    public float SeparationSpeed = 1f;

    /// <summary>The transform moved; null moves the component's own object.</summary>
    public Transform? Body
    {
        get => _body;
        set
        {
            _body = value;
            AgentGrid.Changed();
        }
    }

    Transform? _body;

    /// <summary>Creates the component with an empty working memory.</summary>
    public AIAgentComponent()
    {
        Agent = new AIAgent(this);
        Live.EnsureCapacity(++_made);
        AgentGrid.RoomFor(_made);
    }

    /// <summary>The agent: working memory and movement.</summary>
    public AIAgent Agent { get; }

    // Numbered when first live, not when made: one built ahead (a zombie a trigger brings in) then
    // staggers its first path plan as one built when it came in.
    internal int Serial { get; private set; }

    // Where this agent sits in the live list when the agent grid was last built.
    internal int GridSlot = -1;

    internal static List<AIAgentComponent> LiveList => Live;

    // The engine forgets its objects without disabling them; their agents go with them.
    internal static void Reset()
    {
        Live.Clear();
        _made = 0;
        AgentGrid.Reset();
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        if (Serial == 0) Serial = ++_serials;
        if (Live.HoldsSame(this)) return;
        Live.Add(this);
        AgentGrid.Changed();
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        if (Live.RemoveSame(this)) AgentGrid.Changed();
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy() => _made--;

    /// <inheritdoc/>
    protected internal override void OnPhysicsStep() => Behaviour.Step(Agent, Time.DeltaTime);
}
