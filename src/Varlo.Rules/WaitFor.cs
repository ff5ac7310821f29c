namespace Varlo.Rules;

/// <summary>What a round can wait for: the waiting side raises the flag, and whoever delivers clears it.</summary>
public enum WaitFor
{
    Unknown,
    UserInput,
    GotFirst8Cards,
    GVarloAnswers,
    GotAll14Cards,
    ReadyForExchange,
    StartRound,
    GotDraw,
    BombInterruptChecked,
    BombSelected,
    GotMahjongRequest,
    DragonGifted,
    GotReconnectState,
}
