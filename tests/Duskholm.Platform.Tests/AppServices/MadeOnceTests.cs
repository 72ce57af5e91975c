/*
 * Tests MadeOnce, a cache that makes a thing by name when it is first asked for and then keeps it,
 * and the audio clip registry, which follows the same rule. The recipes given to the cache count
 * their own runs, so each test can tell a kept thing from one made again. The cases cover many
 * threads asking at once, making ahead in the background, names that have no recipe, and recipes
 * that throw.
 */
using Duskholm.Platform;

namespace Duskholm.Platform.Tests.AppServices;

public sealed class MadeOnceTests
{
    sealed class Thing(string name)
    {
        public string Name { get; } = name;
    }

    [Fact]
    public async Task Threads_asking_for_one_name_at_once_get_one_thing_made_once()
    {
        var makes = 0;
        using var gate = new ManualResetEventSlim();
        var cache = new MadeOnce<Thing>(n =>
        {
            // Counted atomically, since a cache that failed at its job would run this on several
            // threads at once.
            Interlocked.Increment(ref makes);
            // Holds the first make open so that other askers can arrive during it. The time limit
            // keeps a failing test from hanging.
            gate.Wait(TimeSpan.FromSeconds(5));
            return new Thing(n);
        });
        var askers = Enumerable.Range(0, 8).Select(_ => Task.Run(() => cache.Get("a"))).ToArray();
        // Every asker is waiting on the first one's make before it may finish.
        SpinWait.SpinUntil(() => Volatile.Read(ref makes) == 1, TimeSpan.FromSeconds(5));
        gate.Set();
        var things = await Task.WhenAll(askers);
        Assert.Equal(1, makes);
        Assert.All(things, t => Assert.Same(things[0], t));
    }

    [Fact]
    public void Made_ahead_things_are_not_made_again_and_unknown_names_are_not_remembered()
    {
        // Concurrent, because MakeAhead may run the recipe for different names on different
        // threads.
        var makes = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        var known = new HashSet<string> { "a", "b", "c" };
        var cache = new MadeOnce<Thing>(n =>
        {
            makes.AddOrUpdate(n, 1, (_, k) => k + 1);
            return known.Contains(n) ? new Thing(n) : null;
        });
        // Counts one signal for each of the three names; the test may only look at the cache once
        // all have finished.
        using var done = new CountdownEvent(3);
        cache.MakeAhead(["a", "b", "c"], _ => done.Signal());
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.All(known, n => Assert.True(cache.IsMade(n)));
        Assert.Equal("b", cache.Get("b")!.Name);
        // Still 1 for "b" as well, so the Get above took the thing already made.
        Assert.All(known, n => Assert.Equal(1, makes[n]));

        // A name without a recipe yet may get one later: asking again asks the recipe again.
        Assert.Null(cache.Get("d"));
        known.Add("d");
        Assert.Equal("d", cache.Get("d")!.Name);
        // One run returned null and the next made the thing. A null result is not stored, so the
        // recipe is asked again.
        Assert.Equal(2, makes["d"]);
    }

    [Fact]
    public void A_make_that_throws_leaves_nothing_made_and_is_tried_again()
    {
        var fail = true;
        var cache = new MadeOnce<Thing>(n => fail ? throw new InvalidOperationException("broken") : new Thing(n));
        // The exception reaches the caller, and the name stays unmade, so the next Get runs the
        // recipe afresh.
        Assert.Throws<InvalidOperationException>(() => cache.Get("a"));
        Assert.False(cache.IsMade("a"));
        fail = false;
        Assert.Equal("a", cache.Get("a")!.Name);
    }

    [Fact]
    public void Registering_a_known_clip_again_makes_nothing_and_keeps_the_first_recipe()
    {
        // Kits register their clips each time a builder runs; the check for a known name once
        // synthesised the clip, so every level build made every clip of every kit.
        var name = "madeOnceTest" + Guid.NewGuid().ToString("N");
        var first = 0;
        var second = 0;
        // Returns whether the name was new. Registering only stores the recipe, which is why both
        // counters are still 0 after three calls.
        Assert.True(AudioClips.RegisterOnce(name, () => { first++; return new AudioClip(name, [0f], 100); }));
        Assert.False(AudioClips.RegisterOnce(name, () => { second++; return new AudioClip(name, [1f], 100); }));
        Assert.False(AudioClips.RegisterOnce(name, () => { second++; return new AudioClip(name, [1f], 100); }));
        Assert.Equal((0, 0), (first, second));
        // The first recipe's sample is 0 and the later ones' is 1, so this shows which recipe was
        // kept.
        Assert.Equal(0f, AudioClips.Load(name)!.Samples[0]);
        Assert.Same(AudioClips.Load(name), AudioClips.Load(name));
        // Three loads have run the first recipe once and the refused ones not at all.
        Assert.Equal((1, 0), (first, second));
        Assert.Contains(name, AudioClips.Names);
    }
}
