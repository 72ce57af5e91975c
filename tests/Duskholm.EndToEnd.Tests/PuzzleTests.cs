using System.Numerics;
using Duskholm.Content.Levels;
using Duskholm.Content.Prefabs;
using Duskholm.Game.Effects;
using Duskholm.Game.Enemies;
using Duskholm.Game.Interactions;
using Duskholm.Game.Player;
using Duskholm.Game.UI;
using Duskholm.Platform;

namespace Duskholm.EndToEnd.Tests;

// The second level played through as a player would, stepping from one piece of the puzzle to the next.
public sealed class PuzzleTests
{
    readonly HeadlessHost _host = new();
    readonly LevelData _level;

    public PuzzleTests()
    {
        Engine.Reset();
        Log.EchoToStderr = false;
        GameSetup.Install();
        App.SystemLanguageOverride = "en";
        App.IsEditor = false;
        _level = LevelLibrary.Plan("S_02").Level;
        Assert.True(Scenes.LoadNow("S_02"));
        _host.Run(3);
    }

    static GameMenu Menu => SceneObject.FindComponent<GameMenu>()!;

    static SceneObject Player => SceneObject.Find("FPSPlayer")!;

    static bool Shown(string element) => SceneObject.Find(element) is { ActiveInHierarchy: true };

    // Stands the player in a cell, as if walked there, long enough for the volumes there to notice.
    void Go(int floor, int column, int row)
    {
        Player.Transform.Position = _level.CellCenter(floor, column, row) + new Vector3(0, PlayerPrefab.Height / 2 + 0.01f, 0);
        _host.Run(4);
    }

    // A tap on the take or use button, then long enough for the flag to drop and motions to finish.
    void Press(int frames = 20)
    {
        Menu.AButton();
        _host.Run(frames);
    }

    static T? Find<T>(string objectName) where T : class => SceneObject.Find(objectName)?.GetComponent<T>();

    [Fact]
    public void The_whole_puzzle_is_solved_and_the_final_door_ends_the_level()
    {
        var flashlight = SceneObject.FindComponent<Flashlight>()!;

        // The store door is locked and says it wants a key.
        Go(0, 3, 10);
        Assert.True(Shown("keyImage"));
        Assert.False(Shown("useButton"));
        Press();
        Assert.NotNull(Find<LockedDoor>("Door"));

        // Up the dead corridor: its lamp dies on the way, a battery lies in the dark.
        Assert.NotNull(SceneObject.Find("WallLamp"));
        Go(0, 2, 6);
        Assert.Null(SceneObject.Find("WallLamp"));
        Go(0, 2, 4);
        Assert.Equal(220f, flashlight.batteryPercentage, 0);

        // The key room: the key and the valve handle.
        Go(0, 1, 1);
        Assert.True(Shown("takeButton"));
        Press();
        Assert.True(Shown("itemKey"));
        Go(0, 3, 1);
        Press();
        Assert.True(Shown("itemKran"));

        // The key opens the store door; the hall's emergency lamp comes on as the player steps in.
        Go(0, 3, 10);
        Assert.True(Shown("useButton"));
        Press(80);
        Assert.False(Shown("itemKey"));
        Assert.False(Shown("useButton"));
        Go(0, 5, 10);
        Assert.NotNull(SceneObject.Find("WallLamp")?.Transform.Find("LampLight")?.SceneObject.GetComponent<PulsingLight>());

        // The hall door wants power; the lever has none until the generator runs.
        Go(0, 8, 7);
        Assert.True(Shown("energyImage"));
        Go(0, 9, 7);
        Assert.True(Shown("energyImage"));
        Press();
        Assert.False(SceneObject.FindComponent<LeverSwitch>()!.generator);

        Go(0, 11, 11);
        Press();
        Assert.True(Shown("itemKanistra"));
        Go(0, 6, 7);
        Assert.True(Shown("useButton"));
        Press();
        Assert.False(Shown("itemKanistra"));
        Assert.True(SceneObject.FindComponent<LeverSwitch>()!.generator);

        Go(0, 9, 7);
        Assert.True(Shown("useButton"));
        Assert.NotNull(SceneObject.Find("Halo"));
        Press(50);
        Assert.False(SceneObject.Find("Halo") is { ActiveInHierarchy: true });
        Assert.Null(SceneObject.FindComponent<LeverSwitch>());

        Go(0, 8, 7);
        Assert.True(Shown("useButton"));
        Press(80);
        var leaves = new[] { SceneObject.Find("LeafLeft")!, SceneObject.Find("LeafRight")! };
        Assert.All(leaves, l => Assert.True(MathF.Abs(Vector3.Dot(l.Transform.Right, Vector3.UnitX)) < 0.1f, "the hall door's leaves stand open"));

        // The valve shuts the steam.
        Go(0, 10, 4);
        Assert.True(Shown("useButton"));
        Press(90);
        Assert.False(Shown("itemKran"));
        Assert.Null(SceneObject.FindComponent<DeathZone>());
        Assert.True(SceneObject.Find("Handwheel") is { ActiveInHierarchy: true });

        // Through the spent steam to the lift; the lamp passes to the ground floor's lights on the way.
        Go(0, 8, 3);
        Go(0, 8, 2);
        Assert.True(SceneObject.FindComponent<PlayerHealth>()!.currentHealth > 0);
        Go(0, 8, 1);
        Go(0, 7, 1);
        Assert.Equal("FloorLights_lowerLights", SceneObject.Find("WallLamp")!.Transform.Parent!.SceneObject.Name);
        Player.Transform.Position = _level.CellCenter(0, 6, 1) + new Vector3(0, PlayerPrefab.Height / 2 + 0.01f, 0);
        _host.Run(2);
        var stop = SceneObject.Find("LiftStop")!.Transform.Find("Destination")!;
        Assert.True(Vector3.Distance(stop.Position, Player.Transform.Position) < 0.05f, $"the player is at {Player.Transform.Position}");
        Assert.NotNull(SceneObject.Find("LiftDoorLeft")!.GetComponent<DoorMotion>());
        _host.RunSeconds(2.8f);
        Assert.Null(SceneObject.Find("LiftDoorLeft")!.GetComponent<DoorMotion>());
        Assert.Null(SceneObject.Find("Lift"));

        // Out of the cage: the upper floor's lights come on and the ground floor's go out.
        Go(1, 10, 2);
        Assert.NotNull(SceneObject.Find("FloorLights_upperLights"));
        Assert.Null(SceneObject.Find("FloorLights_lowerLights"));

        // The last canister feeds the inlet by the iron door, and the iron door ends the level.
        Go(1, 1, 3);
        Assert.True(Shown("energyImage"));
        Go(1, 9, 3);
        Press();
        Go(1, 2, 3);
        Press();
        Assert.Equal("S_02", Scenes.ActiveName);
        Go(1, 1, 3);
        Assert.True(Shown("useButton"));
        Menu.AButton();
        Assert.True(_host.RunUntil(() => Scenes.ActiveName == "C_03", 120));
        Assert.Equal(3, Settings.GetInt("level", 0));
    }

    [Fact]
    public void The_steam_kills_while_its_valve_is_open()
    {
        Go(0, 8, 3);
        Assert.True(SceneObject.FindComponent<PlayerHealth>()!.currentHealth <= 0);
        Assert.False(Shown("continueButton"));
    }

    [Fact]
    public void Torches_flicker_in_orange_within_their_bounds()
    {
        var torch = SceneObject.FindComponent<TorchFlicker>()!;
        var light = torch.TorchLight!.GetComponent<Light>()!;
        var i = torch.IntensityLight;
        var seen = new HashSet<float>();
        for (var f = 0; f < 30; f++)
        {
            _host.Step();
            Assert.InRange(light.Intensity, 1.5f * i - 0.1f - 1e-4f, 1.5f * i + 0.1f + 1e-4f);
            seen.Add(MathF.Round(light.Intensity, 3));
        }
        Assert.True(seen.Count > 3, "the light does not flicker");
        Assert.Equal(TorchFlicker.FireColor(i), light.Color);
        Assert.NotEmpty(torch.MainFlame!.GetComponent<ParticleSystem>()!.Particles.ToArray());
    }
}
