using Varlo.Game.Engine;
using Varlo.Game.Table;
using Varlo.Rules;

namespace Varlo.Game.Records;

/// <summary>
/// Offers to play a round on, live, from where its log ends. Nothing played this way enters the history.
/// </summary>
public sealed class DebugRestart(
    Device device, LiveTable table, UserInput screen, MatchResume resume, HistoryWriter history,
    ReplayHandover handover, ITableCore core)
{
    private const int QuestionMilliseconds = 30_000;

    private VarloRound Round => table.Round;

    public async Task DebugRound(RoundInfo log)
    {
        var isDealOnly = Round.PlayStep != PlaySteps.TrickByTrick;
        HandSeatToPlayer();
        var playsOn = await Ask();
        if (Round.DiscardRound)
            return;

        if (playsOn)
        {
            history.IsSwitchedOff = true;
            table.RestoreRoundForReplay = false;
            await (isDealOnly ? RestartMatch(log) : PlayTricks());
        }

        // An ordinary match follows, on a fresh table, which knows nothing of this round's points and seats.
        if (table.exitGame)
            return;
        handover.SetMode(doReplay: false, runDebug: false);
        core.ExitGame(SceneNames.Table, debugLog: false);
    }

    /// <summary>
    /// The seat shown at the bottom becomes the player's, and the computer gets the rest without any notice.
    /// </summary>
    private void HandSeatToPlayer()
    {
        Round.Type = VarloRoundType.Regular;
        table.UserResponse.Reset();
        foreach (var player in table.players)
            (player._isAI, player.IsAbsent, player.NumberOfCards) =
                (player != table.me, false, player.HandCards.Count());
        screen.Layout.SortAndDisplayHandCards();
    }

    private async Task<bool> Ask()
    {
        screen.Buttons.SetButton(screen.Buttons.Varlo, ButtonLabels.Varlo, "", false);
        await device.Loop.NextFrame(table.ctDestroy);
        screen.Tooltips.Show(device.Texts[RecordTexts.DebugQuestion], QuestionMilliseconds);
        screen.Buttons.SetButtons(ButtonSteps.YesNo);
        await core.WaitForInteraction();
        screen.Tooltips.Hide();

        var yes = !table.UserResponse.Pass;
        table.UserResponse.Reset();
        return yes;
    }

    private Task RestartMatch(RoundInfo log)
    {
        var match = table.Match;
        match.Load(match.MatchId, [.. match.RoundLogs.TakeWhile(earlier => earlier != log), DealOf(log)]);
        resume.TakeUpMatch();
        screen.Display.ShowHeader("");
        screen.Display.ShowGameObject(TableObjects.DisplayPoints);
        handover.SetMode(doReplay: false, runDebug: false);
        return core.PlayMatch(callerIsDebug: true);
    }

    /// <summary>
    /// A log written before the grand calls holds eight cards a seat, so the other six are dealt now.
    /// </summary>
    private RoundInfo DealOf(RoundInfo log)
    {
        var rest = CardFunctions.allCardIds.Except(string.Concat(log.First8Cards)).ToArray();
        device.Random.Shuffle(rest);
        var sixes = rest.Chunk(rest.Length / Seats.Count).Select(ids => new string(ids));
        return new RoundInfo(Round)
        {
            MatchId = log.MatchId,
            First8Cards = log.First8Cards,
            All14Cards = log.All14Cards[0].Length > 0
                ? log.All14Cards
                : [.. log.First8Cards.Zip(sixes, string.Concat)],
        };
    }

    private async Task PlayTricks()
    {
        // Before the first trick the Mah Jong leads; afterwards the lead lies where the last stored trick left it.
        var beginner = table.Trick.CurrentPlayer ?? table.FindMahjong()
            ?? throw new FormatException("Nobody holds the Mah Jong.");
        core.TakeUpStoredCalls();
        await device.Loop.NextFrame(table.ctDestroy);
        await core.PlayRound(beginner.NumberOfCards > 0 ? beginner : beginner.GetNextPlayer(Round.Seats));
    }
}
