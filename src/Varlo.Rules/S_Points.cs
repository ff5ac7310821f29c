namespace Varlo.Rules;

/// <summary>
/// The moments at which all seats meet. A positive value is also the watchdog's interval in milliseconds.
/// </summary>
public enum S_Points
{
    RoundReset = 20000,
    BeforeExchange = 50000,
    PickupFirst8Cards = 50001,
    StartRound = 50002,
    GetDraw = 50003,
    TakeTrick = 50004,
    Mahjong = 50005,
    DragonRecipient = 50006,
    BombInterruptSelected = 50007,
    BombInterrupt = 50008,
    DiscardDone = 50009,
    GVarloAnswers = 80000,
    SynchronizationOK = -1,
    VarloCalled = -2,
    resend = -3,
}
