using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Game.Records;
using Varlo.Game.Table;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Recovery;

/// <summary>
/// Hands a human's seat to the computer: the master decides it, and every device takes note. What the seat still owes
/// is left to <see cref="ComputerDuties"/>.
/// </summary>
internal sealed class TakeOver(
    GameLoop loop, LiveTable table, TableMessaging messaging, UserInput screen, LifeSigns lifeSigns)
{
    private string AiState => table.Round.PlayStep switch
    {
        <= PlaySteps.First8Cards => AiStates.BeforeGrandCall,
        PlaySteps.SendExchangeCards => AiStates.BeforeExchange,
        <= PlaySteps.ReceiveExchangeCards => AiStates.AfterExchange,
        _ => AiStates.DuringTricks,
    };

    public void ReplaceByAIMaster(int playerId)
    {
        var player = table.Seats[playerId];
        if (player.IsAI || !messaging.Seats.IsMaster || !lifeSigns.IsInTouch)
            return;
        (player.IsAI, player.NotResponding) = (true, false);
        Announce(player);
    }

    public void Announce(Player replaced) =>
        loop.Start(() => messaging.Sender.AllPlayersRun(Commands.ReplaceByAIClient, replaced.PlayerId));

    public async Task ReplaceByAIClient(RpcInfo rpc)
    {
        try
        {
            if (!(await messaging.Acks.SendAndWaitForAcknowledge(rpc)).Discard)
                MakeComputers(table.Seats[rpc.Number]);
        }
        catch (Exception failure) when (failure is not OperationCanceledException)
        {
            messaging.Log.LogFailure($"ReplaceByAIClient Exeption:{failure.Message}", failure);
        }
    }

    private void MakeComputers(Player player)
    {
        messaging.Log.Debug2($"ReplaceByAI: Player {player.PlayerId} is now an AI");

        // The seat's new mark tells the player's name, on the master already when it took the seat.
        (player.IsAI, player.NotResponding) = (true, false);
        foreach (var record in messaging.RPCs)
            record.StopWaitingFor(player.PlayerId);
        if (table.Round.DiscardRound)
            return;
        if (player.NumberOfCards > 0)
            screen.Layout.CollapseHandCards(player.PlayerId, player.HandCards.Cards, 0, sort: true);
        if (table.Match.RoundLogs is [.., var log] && !log.IsFinished())
            log.AiState[player.Index] = AiState;
        NoteInHistory($"(AI:{player.PlayerId})");
    }

    private void NoteInHistory(string note)
    {
        var (history, lastPlay) = (table.Trick.History, table.Trick.Challenge);

        // The wish and the Dragon's recipient are yet to be added to their play, so that must stay the last entry.
        if (history.Count > 0 && (lastPlay.Contains(Card.Dragon) || lastPlay.Contains(Card.Mahjong)))
            history.Insert(history.Count - 1, note);
        else if (table.Round.PlayStep is PlaySteps.TrickByTrick or PlaySteps.BombInterrupt)
            history.Add(note);
    }
}
