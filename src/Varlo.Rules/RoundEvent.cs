namespace Varlo.Rules;

/// <summary>What happens at the table that computer seats are told about.</summary>
public enum RoundEvent
{
    StartRound,
    PlayerGoesOut,
    VarloCalled,
    BombFired,
    InitialDraw,
    Overtrump,
    TakeTrick,
}
