using Varlo.Game.Messaging;
using Varlo.Game.Records;
using Varlo.Platform.Scenes;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>The same match on a fixed deal, whose first two rounds leave out some of the opening.</summary>
/// <param name="deal">Each seat's first eight cards, then each seat's other six; none for the tutorial's own.</param>
public sealed class Tutorial(Device device, Scene scene, List<Card>[]? deal = null) : VarloCore(device, scene)
{
    private const int RoundsWithFullDeal = 2;

    // Each seat gets one whole suit and one special card.
    private static readonly string[] Deal =
        ["aeimquyC", "bfjnrvzD", "cgkoswAE", "dhlptxBF", "GKOSW3", "HLPTX4", "IMQU15", "JNRV26"];

    public override Task DistributeCards() =>
        Steps.Dealing.DistributeCards(() => deal ?? [.. Deal.Select(CardFunctions.cardIdsToList)]);

    public override Task PickupFirst8Cards(RpcInfo rpc) =>
        Steps.Dealing.PickupFirst8Cards(rpc, allFourteen: Table.Round.RoundNumber <= RoundsWithFullDeal);

    /// <summary>A round that was left unfinished is dealt afresh.</summary>
    public override bool RestoreLastRound()
    {
        Table.Match.RoundLogs.RemoveAll(round => !round.IsFinished());
        return base.RestoreLastRound();
    }

    public override Task ExchangeStep()
    {
        if (Table.Round.RoundNumber > 1)
            return base.ExchangeStep();
        foreach (var player in Table.players)
            player.UnknownCards = [.. CardFunctions.allCards.Except(player.HandCards.Cards)];
        return Task.CompletedTask;
    }
}
