using System.Numerics;
using Duskholm.Content.Levels;
using Duskholm.Game.Enemies;
using Duskholm.Game.Interactions;
using Duskholm.Platform;

namespace Duskholm.EndToEnd.Tests.Enemies;

public sealed class ClosedDoorTests
{
    static Vector3 At(LevelPlan plan, int x, int row) => plan.Level.CellCenter(0, x, row) + new Vector3(0, 0.9f, 0);

    // A zombie woken on the far side of a locked door from the player, who waits where it can see the door.
    [Theory]
    [InlineData("S_08", 23, 14, 26, 18, 20, 14)]
    [InlineData("S_09", 26, 7, 28, 7, 23, 7)]
    public void A_zombie_chasing_across_a_closed_door_never_stands_in_its_cell(string scene, int doorX, int doorRow, int zombieX, int zombieRow, int playerX, int playerRow)
    {
        Engine.Reset();
        Log.EchoToStderr = false;
        GameSetup.Install();
        Rand.Seed(1);
        Scenes.LoadNow(scene);
        var plan = LevelLibrary.Plan(scene);
        var host = new HeadlessHost();
        host.Run(1);
        var player = SceneObject.Find("FPSPlayer")!;
        player.Transform.Position = At(plan, playerX, playerRow);
        var zombies = new List<EnemyAI>();
        SceneObject.FindComponents(zombies);
        var zombie = zombies.OrderBy(z => Vector3.Distance(z.Transform.Position, At(plan, zombieX, zombieRow))).First();
        zombie.SetAI();
        var door = At(plan, doorX, doorRow);
        var half = plan.Level.CellSize / 2;
        var worst = float.PositiveInfinity;
        host.RunUntil(() =>
        {
            var p = zombie.Transform.Position;
            worst = MathF.Min(worst, MathF.Max(MathF.Abs(p.X - door.X), MathF.Abs(p.Z - door.Z)));
            return false;
        }, 60 * 12);
        Assert.True(worst >= half, $"came {worst:0.00} from the door's centre; ended at {zombie.Transform.Position}");
        // It came as near as it could and waits there, in sight once the door opens.
        Assert.True(worst < 3 * half, $"stayed {worst:0.00} from the door's centre");

        // The door opens: the one waiting behind it is in sight and a shot at it hits it.
        var doors = new List<LockedDoor>();
        SceneObject.FindComponents(doors);
        doors.OrderBy(d => Vector3.Distance(d.Transform.Position, door)).First().OpenDoor();
        host.RunSeconds(1.1f);
        var eye = player.Transform.Position + new Vector3(0, 0.6f, 0);
        Assert.True(Physics.Raycast(eye, zombie.Transform.Position - eye, out var hit, 30f));
        Assert.Equal("Enemy", hit.SceneObject.Tag);
    }
}
