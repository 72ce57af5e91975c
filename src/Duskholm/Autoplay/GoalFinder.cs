/*
 * Turns the live pieces of the scene into goals the bot can walk to now. Find scans one component
 * type after another and passes each piece that is ready to the local Add, which turns its
 * position into grid cells and keeps the goal only if a cell is open and the work isn't done.
 * Openness comes from the map, so WalkMap.Refresh has to run first, as LevelPlayer.Step does
 * before planning. Reachability isn't tested here; the planner finds that out with FindPath.
 */
using System.Numerics;
using Duskholm.Game.Interactions;
using Duskholm.Game.Player;
using Duskholm.Game.Weapons;
using Duskholm.Platform;

namespace Duskholm.Autoplay;

/// <summary>Reads the level's pieces as they stand now and lists what can be done with them.</summary>
public static class GoalFinder
{
    public static List<Goal> Find(WalkMap map)
    {
        var goals = new List<Goal>();
        void Add(string name, Component piece, GoalAction action, GoalStage stage, params Vector3[] at)
        {
            var cells = new HashSet<int>();
            foreach (var p in at)
            {
                // Raised by 0.3 as WalkMap.Mark does, so a piece sunk slightly below its floor
                // still finds it: with a floor at 3, a point at 2.2 becomes 2.5 and passes the 2.4
                // limit.
                var c = map.CellOf(p + new Vector3(0, 0.3f, 0));
                // What is only nice to have is not worth a walk into smoke.
                if (c >= 0 && map.Open(c)) cells.Add(c);
            }
            var goal = new Goal(name, piece, cells, action, stage);
            if (cells.Count > 0 && !goal.Done) goals.Add(goal);
        }

        foreach (var k in WalkMap.Scan<KeyPickup>()) Add("take key", k, GoalAction.Take, GoalStage.Here, k.Transform.Position);
        foreach (var c in WalkMap.Scan<CanisterPickup>()) Add("take canister", c, GoalAction.Take, GoalStage.Here, c.Transform.Position);
        foreach (var v in WalkMap.Scan<ValveHandlePickup>()) Add("take valve handle", v, GoalAction.Take, GoalStage.Here, v.Transform.Position);
        foreach (var w in WalkMap.Scan<WeaponPickup>()) Add($"take {w.weaponName}", w, GoalAction.Walk, GoalStage.Here, w.Transform.Position);
        foreach (var a in WalkMap.Scan<AmmoPickup>()) Add($"take {a.ammoType} rounds", a, GoalAction.Walk, GoalStage.Here, a.Transform.Position);
        foreach (var b in WalkMap.Scan<BatteryPickup>()) Add("take battery", b, GoalAction.Walk, GoalStage.Here, b.Transform.Position);
        // Goal.Done has no case for levers, so this field is what holds back one that isn't ready.
        foreach (var l in WalkMap.Scan<LeverSwitch>())
            if (l.generator) Add("pull lever", l, GoalAction.Use, GoalStage.Here, l.Transform.Position);
        foreach (var s in WalkMap.Scan<CanisterSwitch>())
            if (s.kanistra) Add(s.SceneObject.Name == "Generator" ? "fuel generator" : "fuel inlet", s, GoalAction.Use, GoalStage.Here, s.Transform.Position);
        foreach (var v in WalkMap.Scan<ValveSwitch>())
            if (v.kran) Add("turn valve", v, GoalAction.Use, GoalStage.Here, v.Transform.Position);
        foreach (var d in WalkMap.Scan<LockedDoor>())
        {
            if (!d.doorKey) continue;
            // The door's own cell is shut; its button shows from the cells before and behind it.
            var step = d.Transform.Forward * map.Grid.CellSize;
            var p = d.Transform.Position;
            // Either side will do: with cells of 0.5, a door at Z 4 facing +Z gives 4.5 and 3.5,
            // and FindPath ends at the cheaper.
            Add(d.finalDoor ? "open final door" : "open door", d, GoalAction.Use, d.finalDoor ? GoalStage.Finish : GoalStage.Here, p + step, p - step);
        }
        foreach (var l in WalkMap.Scan<LiftTrigger>())
            if (!l.startLift) Add("ride lift", l, GoalAction.Walk, GoalStage.OneWay, l.Transform.Position);
        // Offered only while the exit's collider is a trigger.
        if (SceneObject.Find("LevelExit") is { } exit && exit.GetComponent<Collider>() is { IsTrigger: true } && exit.GetComponent<Game.Flow.LevelManager>() is { } manager)
            Add("reach exit", manager, GoalAction.Walk, GoalStage.Finish, exit.Transform.Position);
        return goals;
    }
}
