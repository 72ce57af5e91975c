using Duskholm.Content.Prefabs;

namespace Duskholm.Content.Tests.Prefabs;

public class ZombieControllerTests
{
    // Every zombie's controller holds the same state and transition objects: what one zombie does must
    // not show in another's.
    [Fact]
    public void Zombies_sharing_states_and_transitions_each_keep_their_own_state_time_and_blend()
    {
        var a = ZombiePrefab.Controller(null);
        var b = ZombiePrefab.Controller(null);
        a.SetInteger("a", 3);
        a.Advance(0.5f);
        b.SetInteger("a", 2);
        b.Advance(0.2f);
        b.Advance(0.2f);
        a.SetInteger("a", 4);
        a.Advance(0.1f);

        Assert.Equal(("flinch", "attack", "chase", "idle"), (a.Current!.Name, a.Previous!.Name, b.Current!.Name, b.Previous!.Name));
        Assert.Equal(0.1f, a.StateTime, 5);
        Assert.Equal(0.4f, b.StateTime, 5);
        Assert.Equal(0.5f, a.PreviousTime, 5);
        Assert.Equal(1f, b.BlendWeight);
        Assert.True(a.BlendWeight < 1f);
    }
}
