namespace Varlo.Rules;

/// <summary>What makes the computer player review a seat's role.</summary>
public enum RoleEvent
{
    StartRound,
    PlayerGoesOut,
    VarloCalled,
    BombFired,
    LongCombination,
    Dog,
    TakeTrick,
}
