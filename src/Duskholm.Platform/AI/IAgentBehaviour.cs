namespace Duskholm.Platform;

/// <summary>What an agent does each physics step with what its working memory holds.</summary>
public interface IAgentBehaviour
{
    /// <summary>Runs once per physics step while the agent is enabled.</summary>
    void Step(AIAgent agent, float dt);
}
