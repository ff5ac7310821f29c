/*
 * Hands out the cards of a new round through a command that runs on every seat. DistributeCards
 * stores the shuffle, meets the other seats, raises the GotFirst8Cards flag and, on the master,
 * sends the deal. PickupFirst8Cards receives it, fills the hands and clears the flag that
 * DistributeCards waits for. Both look at Round.DiscardRound after waiting, since the round can be
 * given up meanwhile.
 */
using System.Text.Json;
using Varlo.Game.Messaging;
using Varlo.Game.Records;
using Varlo.Game.Table;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>Opens a round: the master deals, and every seat picks up its first eight cards.</summary>
public sealed class Dealing(
    LiveTable table, GameLoop loop, TableMessaging messaging, UserInput screen, MatchRecorder recorder,
    SingleChoices choices, ITableCore core)
{
    private const int DealLimit = 50_000;
    /// <summary>
    /// Bounds the wait of a deal that reaches a seat before its own DistributeCards has raised the
    /// flag.
    /// </summary>
    private const int EarlyDealLimit = 5000;

    private Func<List<Card>[]> shuffle = () => [];

    private VarloRound Round => table.Round;

    public async Task DistributeCards(Func<List<Card>[]> shuffle)
    {
        this.shuffle = shuffle;
        Round.RoundNumber++;
        messaging.Seats.NoteMaster();
        table.Match.RoundLogs.Add(new RoundInfo(Round));
        await messaging.Sync.Synchronize(new Syncpoint(S_Points.RoundReset, $"{Round.RoundNumber}"));
        if (Round.DiscardRound)
            return;

        var seats = table.players.Where(player => !player.IsAI).Select(player => player.PlayerId);
        table.MetForDeal = (Round.RoundNumber, [.. seats]);
        // Raised before the deal goes out, because PickupFirst8Cards waits for this flag and
        // clears it at its end.
        Round.setWaitFlag(WaitFor.GotFirst8Cards);
        if (messaging.Seats.IsMaster)
        {
            await Deal();
            await loop.Delay(TableTimes.DelaySomeMoments, table.ctDestroy);
        }

        // A timeout does not return here: the seat still goes to the next syncpoint, and the check
        // behind it ends the method.
        if (!await messaging.Flags.WaitUntilCleared(WaitFor.GotFirst8Cards, DealLimit))
            core.launchDiscardRound("GotFirst8Cards timeout");
        await messaging.Sync.Synchronize(new Syncpoint(S_Points.PickupFirst8Cards));
        if (Round.DiscardRound)
            return;

        if (!table.gameStartSuccessfull)
            screen.Start.EnablePlayGame();
        table.gameStartSuccessfull = true;
        recorder.NewRound();
    }

    public Task Deal() => messaging.Sender.AllPlayersRun(
        Commands.PickupFirst8Cards, JsonSerializer.Serialize(shuffle().Select(cards => cards.ToIds())));

    /// <param name="allFourteen">The seats take up their other six cards at once.</param>
    public async Task PickupFirst8Cards(RpcInfo rpc, bool allFourteen)
    {
        await messaging.Flags.WaitUntilWaitStateEquals(WaitFor.GotFirst8Cards, EarlyDealLimit);
        if (Round.DiscardRound || !await choices.Accept(rpc))
            return;

        var deal = JsonSerializer.Deserialize<string[]>(rpc.Value)!;
        foreach (var player in table.players)
        {
            var seat = player.Index;
            var eight = Round.First8Cards[seat].Generate(deal[seat], sort: false);
            // The deal holds the first eights of all seats, then their sixes: with four seats,
            // seat 1 takes deal[1] and adds deal[5] for its fourteen.
            var fourteen = Round.All14Cards[seat].Generate(deal[seat] + deal[seat + Seats.Count], sort: false);
            table.Match.RoundLogs[^1].First8Cards[seat] = deal[seat];
            player.HandCards = CardDeck.WithBombs(allFourteen ? fourteen : eight);
            player.NumberOfCards = player.HandCards.Count();
        }

        screen.Layout.SortAndDisplayHandCards();
        Round.clearWaitFlag(WaitFor.GotFirst8Cards);
    }
}
