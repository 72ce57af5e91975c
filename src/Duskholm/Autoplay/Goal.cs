using Duskholm.Platform;

namespace Duskholm.Autoplay;

/// <summary>How a goal is met once the bot stands in one of its cells.</summary>
public enum GoalAction
{
    /// <summary>Being there is enough (weapons, rounds, batteries, lifts, the exit).</summary>
    Walk,

    /// <summary>Press the take button.</summary>
    Take,

    /// <summary>Press the use button.</summary>
    Use,
}

/// <summary>
/// The order goals are taken in: everything that can be done where the bot stands first, then the way out,
/// and a one-way lift only when nothing else is left on this side of it.
/// </summary>
public enum GoalStage
{
    Here,
    Finish,
    OneWay,
}

/// <summary>Something in the level worth walking to: the component that does it, where to stand and what to press.</summary>
public sealed record Goal(string Name, Component Piece, IReadOnlyCollection<int> Cells, GoalAction Action, GoalStage Stage)
{
    /// <summary>True once the piece has done its work (taken, opened, turned, ridden).</summary>
    public bool Done => Piece.State == ComponentState.Destroyed || !Piece.SceneObject.ActiveInHierarchy || Piece switch
    {
        Game.Interactions.KeyPickup k => k.t,
        Game.Interactions.CanisterPickup c => c.t,
        Game.Interactions.ValveHandlePickup v => v.t,
        Game.Interactions.CanisterSwitch s => s.t,
        Game.Interactions.LiftTrigger l => l.startLift,
        _ => false,
    };

    /// <summary>Nice to have (weapons, rounds, batteries): no level needs it done.</summary>
    public bool Optional => Piece is Game.Weapons.WeaponPickup or Game.Weapons.AmmoPickup or Game.Player.BatteryPickup;

    /// <summary>A stable name for progress lines and for remembering failures.</summary>
    public string Key => $"{Name}@{string.Join(",", Cells.Order())}";
}
