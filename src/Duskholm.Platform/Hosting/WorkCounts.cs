namespace Duskholm.Platform;

/// <summary>
/// What the crowd's share of the engine has done so far, summed since the process began: the bodies'
/// solver, the agents' separation and the path planner. Two readings apart, divided by zombies and
/// frames, tell a crowd with more to do per zombie from the same work run slower.
/// </summary>
public readonly record struct WorkCounts(
    long Solves,    // a body's gather and solver passes, once per sub-step
    long Columns,   // moving-grid columns a gather looked in
    long Entries,   // column entries scanned
    long Kept,      // candidates a gather kept
    long Passes,    // solver passes
    long Pairs,     // own shape and candidate whose bounds met, over all passes
    long Contacts,  // of them, pushes
    long Looks,     // separation looks
    long LookCells, // cells whose chain a look walked
    long LookFiled, // agents met in those chains
    long InReach,   // of them, near enough to push
    long Plans,     // paths planned
    long Closed)    // cells the planner's searches closed
{
    /// <summary>The sums now.</summary>
    public static WorkCounts Now
    {
        get
        {
            var b = PhysicsWorld.Work;
            var l = AgentGrid.Work;
            return new(b.Solves, b.Columns, b.Entries, b.Kept, b.Passes, b.Pairs, b.Contacts,
                l.Looks, l.Cells, l.Filed, l.InReach, NavPathfinder.Plans, NavPathfinder.Closed);
        }
    }
}
