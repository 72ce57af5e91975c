/*
 * Rides a lift from x = 10 to an upper floor at x = 50 and checks the arrival, the doors and their
 * sound, the screen cover, the HUD and who may ride. Build lays out the scene, Enter brings the
 * player into the lift's volume, and Steps moves time on by 0.02 s a step, so the step counts
 * stand for moments of the ride. The doors open at about 1.5 s, and the lift object goes with its
 * cover by then. The constructor resets the engine because its state is shared between tests.
 */
using System.Numerics;
using Duskholm.Game.Interactions;
using Duskholm.Game.UI;
using Duskholm.Platform;
using Duskholm.Platform.UI;
using static Duskholm.Game.Tests.Interactions.InteractionLevel;

namespace Duskholm.Game.Tests.Interactions;

public sealed class LiftTests
{
    readonly Texture _black = new("black", 1, 1, [0, 0, 0, 255]);

    public LiftTests() => Engine.Reset();

    sealed record Ride(InteractionLevel Level, LiftTrigger Lift, Transform Destination, DoorMotion D1, DoorMotion D2, AudioSource Sound);

    Ride Build()
    {
        var level = new InteractionLevel();
        // The upper floor: a wall stands between the lift and its destination.
        new SceneObject("Upper").AddComponent(new BoxCollider { Size = new Vector3(20, 1, 20) }).Transform.Position = new Vector3(50, 9.5f, 0);
        // Spans x from 29.5 to 30.5 and y from -10 to 20, so a player swept through the level from
        // 10 to 50 would be stopped here; only being placed directly at the destination gets past.
        new SceneObject("Wall").AddComponent(new BoxCollider { Size = new Vector3(1, 30, 30) }).Transform.Position = new Vector3(30, 5, 0);
        var destination = new SceneObject("Arrival").Transform;
        // The upper floor's top is at 9.5 + 0.5 = 10 and this point lies 0.9 above it, which is
        // why the feet are later expected near 10.
        destination.Position = new Vector3(50, 10.9f, 2);
        destination.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var d1 = new SceneObject("LiftDoorL").AddComponent(new DoorMotion());
        var d2 = new SceneObject("LiftDoorR").AddComponent(new DoorMotion { yRSpeed = -100 });
        var lift = Volume("Lift", 10, new LiftTrigger { fadeTexture = _black, v3 = destination, d1 = d1.SceneObject, d2 = d2.SceneObject });
        var sound = lift.GetComponent<AudioSource>()!;
        sound.Clip = new AudioClip("arrive", new float[4800], 48000);
        // Gives the new components one step before a test brings the player in.
        Steps(1);
        return new Ride(level, lift, destination, d1, d2, sound);
    }

    [Fact]
    public void The_player_arrives_in_the_step_of_entering_facing_the_destination_way_with_the_mover_back_on()
    {
        var ride = Build();
        ride.Level.Enter(10);
        var player = ride.Level.Player;
        Assert.True(ride.Lift.startLift);
        Assert.Equal(ride.Destination.Position, player.Player.Transform.Position);
        Assert.Equal(ride.Destination.Rotation, player.Player.Transform.Rotation);
        // The mover must be on again for the ten steps below to settle the player on the floor.
        Assert.True(player.Mover.Enabled);
        Steps(10);
        Assert.InRange(player.Feet.X, 49.9f, 50.1f); // stands on the upper floor
        Assert.InRange(player.Feet.Y, 9.9f, 10.1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_destination_doors_open_after_one_and_a_half_seconds_of_game_time(bool pausedOnTheWay)
    {
        var ride = Build();
        ride.Level.Enter(10);
        if (pausedOnTheWay)
        {
            Time.TimeScale = 0;
            // Five seconds pass with game time stopped; a timer running on real time would have
            // opened the doors by now.
            new HeadlessHost().RunSeconds(5);
            Assert.False(ride.D1.doorAnim);
            Time.TimeScale = 1;
        }
        // With the step spent in Enter this makes 73 steps or 1.46 s, just short of 1.5 s; the
        // five steps below bring it to 1.56 s.
        Steps(72); // 1.44 s
        Assert.False(ride.D1.doorAnim);
        Assert.False(ride.D2.doorAnim);
        Assert.Equal(0, ride.Sound.OneShotCount);
        Steps(5);
        Assert.True(ride.D1.doorAnim);
        Assert.True(ride.D2.doorAnim);
        Assert.Equal(1, ride.Sound.OneShotCount);
        Assert.True(ride.Lift.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_arrival_sound_outlives_the_lift_that_plays_it()
    {
        var device = new AudioRecorder();
        AudioSource.Backend = device;
        try
        {
            var ride = Build();
            ride.Level.Enter(10);
            Steps(80);
            Assert.True(ride.Lift.SceneObject.IsDestroyed);
            Assert.Equal(["arrive"], device.OneShots);
            Assert.Empty(device.Played); // a source's own clip is stopped with its object
        }
        finally
        {
            // The backend is static, so it is taken out even when an assertion fails, or later
            // tests would play into this recorder.
            AudioSource.Backend = null;
        }
    }

    /// <summary>
    /// Keeps one-shots apart from a source's own clip, which is the difference the test is about.
    /// Play expects the source to have a clip and would throw without one.
    /// </summary>
    sealed class AudioRecorder : IAudioBackend
    {
        public readonly List<string> Played = [];
        public readonly List<string> OneShots = [];
        public void Play(AudioSource source) => Played.Add(source.Clip!.Name);
        public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => OneShots.Add(clip.Name);
        public void Stop(AudioSource source) { }
        public bool IsPlaying(AudioSource source) => false;
    }

    [Fact]
    public void The_ride_is_drawn_covered_and_ends_with_the_lift()
    {
        var ride = Build();
        var gui = new GuiRecorder();
        Steps(5);
        Assert.Empty(gui.Draws);

        ride.Level.Enter(10);
        Steps(50); // 1 s of GUI passes
        Assert.True(gui.LastCovers(_black));
        Assert.Equal(1f, gui.LastAlpha); // above 1 draws opaque
        // The cover's value starts at 2 and falls by 0.5 a second; 51 steps, the entering one
        // included, are 1.02 s and leave 1.49.
        Assert.Equal(2f - 0.5f * 1.02f, ride.Lift.t, 3);

        // Now 1.62 s into the ride. The value would still be about 1.19 and opaque, so an empty
        // list shows that the cover ended with the lift and not by fading out.
        Steps(30);
        gui.Draws.Clear();
        Steps(5);
        Assert.Empty(gui.Draws);
    }

    [Fact]
    public void The_hud_is_hidden_under_the_ride_and_back_when_the_lift_is_gone()
    {
        var hud = new SceneObject("hudElements").AddComponent(new Image { Color = new Color(0, 0, 0, 0) });
        hud.SceneObject.AddComponent(new HudReveal());
        var ride = Build();
        Steps(5);
        Assert.Equal(1f, hud.FadeAlpha);

        ride.Level.Enter(10);
        Steps(50);
        Assert.Equal(0f, hud.FadeAlpha);
        Steps(30); // the doors open and the lift, its cover with it, is gone
        Assert.True(ride.Lift.SceneObject.IsDestroyed);
        Assert.Equal(1f, hud.FadeAlpha);
    }

    [Fact]
    public void Only_the_player_rides_and_only_once()
    {
        var ride = Build();
        Stranger(10);
        Steps(5);
        Assert.False(ride.Lift.startLift);

        ride.Level.Enter(10);
        // Back into the volume while riding: no second ride.
        ride.Lift.Transform.Position = new Vector3(0, 1, 0);
        // A second ride would carry the player to x = 50 again, so feet that stay near 0, now and
        // 80 steps later, show that none began.
        ride.Level.Enter(0);
        Assert.Equal(0f, ride.Level.Player.Feet.X, 1);
        Steps(80);
        Assert.Equal(1, ride.Sound.OneShotCount);
        Assert.Equal(0f, ride.Level.Player.Feet.X, 1);
    }
}
