using Varlo.Rules;

namespace Varlo.Ai;

/// <summary>Keeps a seat's flags up to date with the calls that are made and the seats that go out.</summary>
public static class RoundFlags
{
    private static readonly Flag[] CallFlags =
    [
        Flag.AnyVarlo, Flag.MyVarlo, Flag.PartnerVarlo, Flag.LeftOpponentVarlo, Flag.RightOpponentVarlo,
        Flag.MyDuel, Flag.PartnerDuel, Flag.GrandVarlo,
    ];

    /// <param name="caller">A seat whose bet already holds its call.</param>
    public static void AdjustRoundFlags(Player myself, Player caller)
    {
        myself.SetFlag(Flag.AnyVarlo);
        if (caller.Bet == Bets.GrandVarlo)
            myself.SetFlag(Flag.GrandVarlo);

        if (caller.PlayerId == myself.PlayerId)
        {
            myself.SetFlag(Flag.MyVarlo);
            myself.Role = Role.Varloer;
        }
        else if (caller.PlayerId == myself.PartnerId)
        {
            myself.SetFlag(Flag.PartnerVarlo);
            myself.Role = Role.StrongSupporter;
        }
        else
        {
            myself.SetFlag(caller.PlayerId == myself.LeftOpponentId ? Flag.LeftOpponentVarlo : Flag.RightOpponentVarlo);
            myself.StrongOpponentId = caller.PlayerId;
            if (myself.Role is not (Role.Varloer or Role.StrongSupporter))
                myself.Role = Role.Stopper;
        }

        var opponentCalled = myself.AnyFlag(Flag.LeftOpponentVarlo, Flag.RightOpponentVarlo);
        if (opponentCalled && myself.HasFlag(Flag.MyVarlo))
            myself.SetFlag(Flag.MyDuel);
        if (opponentCalled && myself.HasFlag(Flag.PartnerVarlo))
            myself.SetFlag(Flag.PartnerDuel);
    }

    /// <param name="round">A round that already counts the finisher as out.</param>
    public static void AdjustRoundFlagsAtEnd(Player myself, Player finisher, VarloRound round)
    {
        if (finisher.PlayerId == myself.PlayerId)
            return;

        myself.SetFlag(
            finisher.PlayerId == myself.PartnerId ? Flag.PartnerFinished
            : finisher.PlayerId == myself.LeftOpponentId ? Flag.LeftOpponentFinished
            : Flag.RightOpponentFinished);

        if (round.NumberOfPlayers == 3)
        {
            // The first seat out settles every call; what is left to play for is the double win.
            Array.ForEach(CallFlags, myself.ClearFlag);
            myself.SetFlag(myself.HasFlag(Flag.PartnerFinished) ? Flag.TryDoublewin : Flag.AvoidDoublewin);
        }
        else if (round.NumberOfPlayers == 2)
        {
            myself.ClearFlag(Flag.TryDoublewin);
            myself.ClearFlag(Flag.AvoidDoublewin);
            myself.SetFlag(Flag.LastTwoPlayers);
        }
    }
}
