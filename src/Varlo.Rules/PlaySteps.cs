namespace Varlo.Rules;

/// <summary>How far the round has come.</summary>
public enum PlaySteps
{
    WaitForCards,
    First8Cards,
    SendExchangeCards,
    ExchangingCards,
    ReceiveExchangeCards,
    TrickByTrick,
    Mahjong,
    Dragon,
    BombInterrupt,
    RoundEnd,
    Stealing,
}
