/*
 * Spawns the real player prefab on a solid floor, runs two headless frames and checks what the
 * other systems rely on: its tag and name, capsule height, footstep clip and child camera. The
 * scene is global, so it is reset first, and the player and camera are then found through static
 * lookups.
 */
using System.Numerics;
using Duskholm.Content.Prefabs;
using Duskholm.Game.Player;
using Duskholm.Platform;

namespace Duskholm.Content.Tests.Prefabs;

public class PlayerPrefabTests
{
    [Fact]
    public void The_player_has_its_capsule_controller_footsteps_and_eye_level_camera()
    {
        Engine.Reset();
        // A box 1 high centred at y = -0.5 has its top at y = 0, the height the player is spawned
        // at.
        var floor = new SceneObject("floor") { IsStatic = true };
        floor.Transform.Position = new Vector3(4, -0.5f, 6);
        floor.AddComponent(new BoxCollider { Size = new Vector3(20, 1, 20) });
        var player = PlayerPrefab.Spawn(new Vector3(4, 0, 6), 90);
        new HeadlessHost().Run(2);

        Assert.Same(player, SceneObject.FindWithTag("Player"));
        Assert.Equal("FPSPlayer", player.Name);
        var mover = player.GetComponent<CharacterMover>()!;
        Assert.Equal(Vector3.Zero, mover.Center);
        // Feet on the floor, so the eyes are 1.87 above it.
        Assert.Equal(0f, player.Transform.Position.Y - mover.Height / 2, 1);
        Assert.Equal(1.871f, player.Transform.Position.Y + PlayerPrefab.EyeHeight, 1);
        Assert.NotNull(player.GetComponent<InputAxes>());

        var fpc = player.GetComponent<FirstPersonController>()!;
        var source = player.GetComponent<AudioSource>()!;
        Assert.Equal("footstep", fpc.footstepSound?.Name);
        // The controller and the audio source must share one clip object, not two equal ones.
        Assert.Same(fpc.footstepSound, source.Clip);

        var camera = Camera.Main!;
        Assert.Equal("Main Camera", camera.Name);
        Assert.Same(player.Transform, camera.Transform.Parent);
        Assert.Equal(new Vector3(0, 0.871f, 0), camera.Transform.LocalPosition);
        Assert.Equal(55f, camera.FieldOfView);
        Assert.InRange(camera.NearClip, 0.01f, 0.1f);
    }
}
