using Varlo.Rules;

namespace Varlo.SelfPlay;

/// <summary>Makes a team's strategy for one round.</summary>
public delegate IStrategy StrategyFactory(VarloRound round, Trick trick, Random random);

/// <summary>Everything that a seat is asked in a round. No cards means a pass, or no bomb.</summary>
public interface IStrategy
{
    bool CallsGrand(Player seat);

    List<Card> Push(Player seat);

    List<Card> Lead(Player seat, out bool callsSmall);

    List<Card> Reply(Player seat, out bool callsSmall);

    List<Card> BombOutOfTurn(Player seat);

    int Wish(Player seat);

    int DragonRecipient(Player seat);

    void Learn(Player seat, RoundEvent happening, int playerId);
}
