/*
 * Runs the executable in-process three times around one pistol fight on a tiny level that stands
 * in for S_01. The first run stops after the shooting so that the zombie and the magazine can be
 * read; the second repeats the shots and walks to the exit; the third starts another level from
 * the saved data. The runs share a data directory, and the second is measured against the first,
 * so those two need the same seed and shots.
 */
using System.Text.Json;
using Duskholm.Content.Levels;

namespace Duskholm.EndToEnd.Tests;

public sealed class WeaponRunTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("duskholm-weapons-").FullName;

    public void Dispose()
    {
        // The replacement is static and would otherwise outlast this test.
        LevelLibrary.Replace("S_01", null);
        Directory.Delete(_dir, recursive: true);
    }

    // A corridor: the pistol lies at the start, a zombie waits down the corridor, the exit behind it.
    const string Range = """
        name: S_01
        startYaw: 90
        floors:
          - grid: |
              ##########
              #P.......#
              ##########
        objects:
          - { kind: weaponPickup, at: [1, 1], weapon: pistolet }
          - { kind: zombie, id: target, at: [6, 1], yaw: -90 }
          - { kind: exit, at: [8, 1] }
        """;

    // Only a shipped level file can stand in for a later level, so the first one is replaced again.
    const string NextLevel = """
        name: S_01
        floors:
          - grid: |
              #####
              #P..#
              #####
        """;

    string Script(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    static JsonElement Weapons(RunResult run) => run.State.GetProperty("weapons");

    [Fact]
    public void Pick_up_the_pistol_shoot_a_zombie_dead_finish_and_the_next_level_starts_with_the_pistol_s_rounds()
    {
        LevelLibrary.Replace("S_01", Range);
        var data = Path.Combine(_dir, "data");

        // The eyes are above a zombie's head: look some 8 degrees down, then one shot every
        // 0.4 s until the zombie lies still, then walk through to the exit.
        var lines = new List<string> { "1 axis Mouse Y -1", "41 axis Mouse Y 0" };
        // Six taps, at frames 45, 69, 93, 117, 141 and 165.
        for (var f = 45; f <= 165; f += 24) lines.Add($"{f} tap AttackButton");
        // Kept last so that the first run can drop it with lines[..^1]; that run ends at frame 185
        // anyway.
        lines.Add("190 axis Vertical 1");
        var shot = RunResult.Of("--scene", "S_01", "--headless", "--seed", "5", "--frames", "185", "--data-dir", data,
            "--input-script", Script("shoot.txt", string.Join('\n', lines[..^1])));
        Assert.Equal(0, shot.Code);
        // Single also demands that the level holds exactly one enemy.
        var dead = shot.State.GetProperty("enemies").EnumerateArray().Single();
        Assert.Equal("dead", dead.GetProperty("state").GetString());
        var carried = Weapons(shot).GetProperty("carried").EnumerateArray().ToList();
        Assert.Equal(["Knife", "Pistolet"], carried.Select(w => w.GetProperty("name").GetString()));
        Assert.Equal("Pistolet", Weapons(shot).GetProperty("heldName").GetString());
        var magazine = carried[1].GetProperty("magazine").GetInt32();
        // Six taps spend at most six of the 12 rounds, and at least three must have been fired,
        // which leaves 6 to 9.
        Assert.InRange(magazine, 12 - 6, 12 - 3);

        var finished = RunResult.Of("--scene", "S_01", "--headless", "--seed", "5", "--frames", "420", "--data-dir", data,
            "--input-script", Script("finish.txt", string.Join('\n', lines)));
        Assert.Equal(0, finished.Code);
        Assert.Equal("C_02", finished.State.GetProperty("scene").GetString());
        var settings = finished.State.GetProperty("settings");
        // The saved figure is magazine plus reserve: 6 left in the magazine gives 105.
        Assert.Equal(magazine + 99, settings.GetProperty("pistolet").GetInt32());
        // Matches the pistol's index in the carried list, after the knife at 0.
        Assert.Equal(1, settings.GetProperty("cWeapon").GetInt32());
        Assert.Equal(2, settings.GetProperty("level").GetInt32());

        // Swapped only after the second run, since both levels go by the name S_01. This one has
        // no pickup, so the pistol can only come from the saved data.
        LevelLibrary.Replace("S_01", NextLevel);
        var next = RunResult.Of("--scene", "S_01", "--headless", "--frames", "5", "--data-dir", data);
        Assert.Equal(0, next.Code);
        var held = Weapons(next);
        Assert.Equal("Pistolet", held.GetProperty("heldName").GetString());
        var pistol = held.GetProperty("carried")[1];
        // A full magazine and 99 in reserve make 111, while the saved total was 105 to 108: the
        // start of a level does not merely split the saved figure.
        Assert.Equal((12, 99), (pistol.GetProperty("magazine").GetInt32(), pistol.GetProperty("reserve").GetInt32()));
        Assert.Equal("12 / 99", next.State.GetProperty("hud").GetProperty("ammo").GetString());
    }
}
