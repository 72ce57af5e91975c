/*
 * Plays S_01 live with a steering input source, then replays the recorded input through the
 * executable and compares the outcome. Fighter's Sample picks the nearest visible threat, turns
 * and aims at it and shoots, or follows the route when there is none; RouteWalker writes down each
 * input with its frame number. The replay must start from the same seed, since the script holds
 * only inputs. A last run on the same data directory checks that the pistol is carried over.
 */
using System.Globalization;
using System.Numerics;
using Duskholm.Game.Ads;
using Duskholm.Game.Enemies;
using Duskholm.Game.Player;
using Duskholm.Platform;
using Duskholm.Platform.Ads;

namespace Duskholm.EndToEnd.Tests;

// The whole of S_01 as a player would play it: take the pistol by the start, shoot the dead that
// come, walk out through the gate. Recorded as an input script, then played through the executable.
public sealed class WeaponRouteTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("duskholm-fight-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    sealed class Fighter(List<Vector3> route) : RouteWalker(route)
    {
        /// <summary>
        /// Scratch list, refilled on each search; _targeted instead remembers each enemy ever aimed
        /// at.
        /// </summary>
        readonly List<EnemyAI> _enemies = [];
        readonly HashSet<EnemyAI> _targeted = [];
        float _look = float.NaN;
        /// <summary>
        /// Far enough back that the 20-frame wait between shots cannot hold up the first one.
        /// </summary>
        int _lastShot = -100;

        public int Shots { get; private set; }

        /// <summary>
        /// Counts over the remembered enemies rather than the scene, so it can still be asked after
        /// S_01 has been left.
        /// </summary>
        public int Killed => _targeted.Count(e => e.animState == 5);

        public override void Sample()
        {
            var player = SceneObject.Find("FPSPlayer");
            var controller = player?.GetComponent<FirstPersonController>();
            if (player == null || controller == null || Time.TimeScale == 0) return;
            var eye = Camera.Main!.Transform.Position;
            var p = player.Transform.Position;
            var target = NearestThreat(p);
            Vector3 goal;
            if (target != null)
            {
                _targeted.Add(target);
                goal = target.Transform.Position + new Vector3(0, 0.3f, 0);
            }
            else goal = NextPoint(p);
            var yawError = YawError(player, goal);
            // The player stands still while there is a target and walks the route otherwise.
            Steer(yawError, walk: target == null);
            // Pitch: positive looks down; the look axis raises the view.
            var wantPitch = target == null ? 0 : MathF.Atan2(eye.Y - goal.Y, Flat(goal - eye).Length()) * 180 / MathF.PI;
            // An eye 1 above a goal 5 away wants a pitch of about 11.3 degrees; from a level view
            // that gives -11.3 / 4, rounded to -2.8. Rounding also spares script lines, as Set
            // skips unchanged values.
            Set("Mouse Y", ref _look, MathF.Round(Math.Clamp((controller.cameraRotateX - wantPitch) / 4f, -12f, 12f), 1));
            // Both angles must be within 3 degrees, and shots lie at least 21 frames apart.
            if (target != null && MathF.Abs(yawError) < 3 && MathF.Abs(controller.cameraRotateX - wantPitch) < 3 && Time.FrameCount - _lastShot > 20)
            {
                _lastShot = Time.FrameCount;
                Shots++;
                Tap("AttackButton");
            }
        }

        EnemyAI? NearestThreat(Vector3 p)
        {
            _enemies.Clear();
            SceneObject.FindComponents(_enemies);
            EnemyAI? best = null;
            // Doubles as the sight limit: an enemy 14 or more away is ignored, and each visible
            // nearer one lowers the bound.
            var bestDistance = 14f;
            foreach (var e in _enemies)
            {
                if (!e.playerDetect || e.animState == 5 || !e.IsActiveAndEnabled) continue;
                var d = Vector3.Distance(e.Transform.Position, p);
                // Tested before the ray is cast, so farther enemies cost no raycast. The ray stops
                // 0.6 short of the enemy: at distance 5 it reaches 4.4.
                if (d >= bestDistance) continue;
                // Only what can be seen: nothing but another of the dead between us.
                var blocked = Physics.Raycast(p, Vector3.Normalize(e.Transform.Position - p), out var hit, d - 0.6f) && hit.SceneObject.Tag != "Enemy";
                if (!blocked) (best, bestDistance) = (e, d);
            }
            return best;
        }
    }

    [Fact]
    public void Taking_the_pistol_shooting_the_dead_and_leaving_S_01_carries_the_pistol_into_the_next_level()
    {
        Engine.Reset();
        Log.EchoToStderr = false;
        GameSetup.Install();
        // The same start the executable makes for --scene S_01 --seed 1.
        Rand.Seed(1);
        AdNetworks.Configure(AdsConfig.Defaults);
        AdNetworks.Seed(1);
        AdsManager.Init();
        Scenes.LoadNow("S_01");
        // The scene must be loaded first, because ToExit looks up the player, the exit and the
        // walk grid in it.
        var fighter = new Fighter(RouteWalker.ToExit());
        InputSources.Add(fighter);
        var host = new HeadlessHost();
        // A time scale of zero also ends the run, so the result alone does not prove an exit; the
        // scene name is checked with it.
        var left = host.RunUntil(() => Scenes.ActiveName != "S_01" || Time.TimeScale == 0, 60 * 180);
        Assert.True(left && Scenes.ActiveName == "C_02",
            $"did not get out: at {SceneObject.Find("FPSPlayer")?.Transform.Position}, health {SceneObject.FindComponent<PlayerHealth>()?.currentHealth}, shots {fighter.Shots}");
        Assert.True(fighter.Killed > 0, $"shots {fighter.Shots}, health {SceneObject.FindComponent<PlayerHealth>()?.currentHealth}, frame {Time.FrameCount}");
        // Read before the replay, which runs in this same process. The default of -1 fails the
        // range check if nothing was saved.
        var pistol = Settings.GetInt("pistolet", -1);
        Assert.InRange(pistol, 1, 99 + 12);

        var script = Path.Combine(_dir, "fight.txt");
        File.WriteAllText(script, "# S_01: pistol, the dead, the gate; recorded by the fighting walker\n" + fighter.Script);
        // Ten frames more than the recording took, so the replay is not cut off just as it leaves
        // the level.
        var frames = Time.FrameCount + 10;
        var data = Path.Combine(_dir, "play");
        var played = RunResult.Of("--scene", "S_01", "--headless", "--seed", "1", "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--input-script", script, "--data-dir", data);
        Assert.Equal(0, played.Code);
        Assert.Equal("C_02", played.State.GetProperty("scene").GetString());
        Assert.Equal(pistol, played.State.GetProperty("settings").GetProperty("pistolet").GetInt32());

        // The next level played starts with the pistol in hand and its rounds.
        var nextLevel = Duskholm.Content.Levels.LevelLibrary.Has("S_02") ? "S_02" : "S_01";
        // No input script here: the pistol has to come from what the replay left in the data
        // directory.
        var next = RunResult.Of("--scene", nextLevel, "--headless", "--frames", "5", "--data-dir", data);
        var weapons = next.State.GetProperty("weapons");
        Assert.Equal("Pistolet", weapons.GetProperty("heldName").GetString());
    }
}
