/*
 * Checks when trigger enter, stay and leave are reported, to which objects and in what order. Zone
 * and Player build the two sides and give both a Listener, which writes the step number, its own
 * name, the event and the other's name to a shared list. Tests compare those lines, so they fix
 * the step of an event as well as its kind. The constructor resets the engine, and with it the
 * step count, but not the list, which each test clears for itself.
 */
using System.Numerics;
using Duskholm.Platform;
using static Duskholm.Platform.Tests.Physics.Fixture;

namespace Duskholm.Platform.Tests.Physics;

public class TriggerTests
{
    public TriggerTests() => Engine.Reset();

    /// <summary>
    /// Static, so its lines outlive a test. Sharing it works because xUnit runs the tests of one
    /// class one after another.
    /// </summary>
    static readonly List<string> Log = [];

    sealed class Listener : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => Log.Add($"{Engine.StepCount} {Name} enter {other.Name}");

        protected internal override void OnTriggerStay(Collider other) => Log.Add($"{Engine.StepCount} {Name} stay {other.Name}");

        protected internal override void OnTriggerLeave(Collider other) => Log.Add($"{Engine.StepCount} {Name} leave {other.Name}");
    }

    /// <summary>
    /// Overrides only the frame hook, so it stands for a component that has no interest in
    /// triggers.
    /// </summary>
    sealed class Silent : Component
    {
        public int Calls;

        protected internal override void OnFrame() => Calls++;
    }

    /// <summary>
    /// Built solid and switched to a trigger before the first step, so it is never simulated as
    /// solid.
    /// </summary>
    static BoxCollider Zone(Vector3 at)
    {
        var zone = Box("Zone", at, new Vector3(2, 2, 2));
        zone.IsTrigger = true;
        zone.SceneObject.AddComponent(new Listener());
        return zone;
    }

    static CharacterMover Player(Vector3 feet)
    {
        var m = Walker(feet, "Player");
        m.SceneObject.AddComponent(new Listener());
        return m;
    }

    [Fact]
    public void EnterThenStayEachStepThenLeaveOnBothObjects()
    {
        Log.Clear();
        // Covers z from 2 to 4, so the player at the origin starts outside and the first step logs
        // nothing.
        Zone(new Vector3(0, 1, 3));
        var player = Player(Vector3.Zero);
        Steps(1);
        Assert.Empty(Log);

        player.Transform.Position += new Vector3(0, 0, 3); // inside
        Steps(3);
        player.Transform.Position += new Vector3(0, 0, 5); // out again
        // The first step reports the leave; the second shows that it is not repeated.
        Steps(2);

        // The whole list is compared in order: within a step, the zone hears of the event before
        // the player does.
        Assert.Equal(
        [
            "2 Zone enter Player", "2 Player enter Zone",
            "3 Zone stay Player", "3 Player stay Zone",
            "4 Zone stay Player", "4 Player stay Zone",
            "5 Zone leave Player", "5 Player leave Zone",
        ], Log);
    }

    [Theory]
    [InlineData("disable trigger")]
    [InlineData("disable mover")]
    [InlineData("deactivate player")]
    [InlineData("destroy zone")]
    public void SwitchingEitherSideOffEndsTheOverlapWithALeave(string how)
    {
        Log.Clear();
        var zone = Zone(new Vector3(0, 1, 0));
        var player = Player(Vector3.Zero);
        Steps(2);
        // The enter of step 1 and the stay of step 2 are dropped, leaving only what follows the
        // switch.
        Log.Clear();
        switch (how)
        {
            case "disable trigger": zone.Enabled = false; break;
            case "disable mover": player.Enabled = false; break;
            case "deactivate player": player.SceneObject.SetActive(false); break;
            default: SceneObject.DestroyNow(zone.SceneObject); break;
        }
        Steps(2);
        // The side still live hears the leave, once; a side that is gone hears nothing.
        string[] expected = how switch
        {
            "deactivate player" => ["3 Zone leave Player"],
            "destroy zone" => ["3 Player leave Zone"],
            _ => ["3 Zone leave Player", "3 Player leave Zone"],
        };
        Assert.Equal(expected, Log);

        // Switched back on around the player: a fresh enter.
        if (how == "destroy zone") return;
        Log.Clear();
        // Sets all three switches, which undoes whichever case ran without another switch
        // statement.
        zone.Enabled = true;
        player.Enabled = true;
        player.SceneObject.SetActive(true);
        Steps(1);
        // Four steps have run by now, so the enter carries the number 5.
        Assert.Contains("5 Zone enter Player", Log);
    }

    [Fact]
    public void ATriggerSpawnedAroundABodyEntersAndStillThingsNeverTrigger()
    {
        Log.Clear();
        Floor();
        var player = Player(Vector3.Zero);
        var crate = Box("Crate", new Vector3(5, 1, 0), Vector3.One); // still: no events for it
        // The player and the crate are in the scene a step before the zones, so the enter must
        // come from a trigger appearing round a body that did not move.
        Steps(1);
        Zone(new Vector3(0, 1, 0));
        // This zone surrounds the crate and has a Listener. The new name would tell its lines
        // apart from those of the zone round the player.
        Zone(new Vector3(5, 1, 0)).SceneObject.Name = "CrateZone";
        Steps(1);
        Assert.Equal(["2 Zone enter Player", "2 Player enter Zone"], Log);
        _ = (player, crate);
    }

    [Fact]
    public void IgnoredLayersAndComponentsWithoutHooksHearNothing()
    {
        Log.Clear();
        var zone = Zone(Vector3.Zero);
        // Feet at -0.9 put the walker's centre at the zone's. It comes from Walker and not Player,
        // so it has no Listener and only the zone can log.
        var player = Walker(new Vector3(0, -0.9f, 0), "Player");
        var silent = player.SceneObject.AddComponent(new Silent());
        zone.SceneObject.Layer = 3;
        player.SceneObject.Layer = 4;
        Platform.Physics.IgnoreLayerCollision(3, 4);
        Steps(2);
        Assert.Empty(Log);
        Platform.Physics.IgnoreLayerCollision(3, 4, ignore: false);
        Steps(1);
        // Lifting the ignore rule starts the overlap without any movement, and it counts as an
        // enter, not a stay.
        Assert.Equal(["3 Zone enter Player"], Log);
        Assert.Equal(3, silent.Calls); // plain frames only
    }

    [Fact]
    public void AHandlerThatDestroysTheOtherSideLeavesTheStepConsistent()
    {
        Log.Clear();
        var zone = Zone(new Vector3(0, 1, 0));
        // Added after the zone's Listener. It destroys the visitor in the middle of event
        // delivery, so the step has to go on with one side gone.
        zone.SceneObject.AddComponent(new Eater());
        var player = Player(Vector3.Zero);
        var other = Player(new Vector3(0.5f, 0, 0));
        other.SceneObject.Name = "Other";
        Steps(3);
        // Both were eaten on their first step inside; no stay or leave reaches the destroyed ones.
        Assert.True(player.SceneObject.IsDestroyed);
        Assert.DoesNotContain(Log, l => l.Contains("stay"));
        // A line begins with the step and the object that heard the event, so these prefixes would
        // mean that a destroyed player was still being called.
        Assert.DoesNotContain(Log, l => l.StartsWith("2 Player") || l.StartsWith("2 Other") || l.StartsWith("3 Player") || l.StartsWith("3 Other"));
        _ = other;
    }

    sealed class Eater : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => SceneObject.DestroyNow(other.SceneObject);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // carried by a body: filed in the moving grid
    public void A_collider_made_a_trigger_or_solid_while_live_is_reported_as_it_is_now(bool carried)
    {
        Log.Clear();
        var zone = Box("Zone", new Vector3(0, 1, 3), new Vector3(2, 2, 2), isStatic: !carried);
        zone.SceneObject.AddComponent(new Listener());
        // Kinematic and without gravity, the body puts the zone among the moving things yet leaves
        // it in place.
        if (carried) zone.SceneObject.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        var player = Player(new Vector3(0, 0, 3));
        player.Transform.Position += new Vector3(0, 0.2f, 0);
        Steps(2);
        // The player stands inside the zone, but a solid collider must raise no enter.
        Assert.DoesNotContain(Log, l => l.Contains("enter"));
        zone.IsTrigger = true;
        Steps(1);
        Assert.Contains(Log, l => l.EndsWith("Zone enter Player"));
        Log.Clear();
        // Turning solid ends the overlap with a leave, though neither side has moved or been
        // switched off. The last step shows that it comes only once.
        zone.IsTrigger = false;
        Steps(1);
        Assert.Contains(Log, l => l.EndsWith("Zone leave Player"));
        Log.Clear();
        Steps(1);
        Assert.Empty(Log);
    }
}
