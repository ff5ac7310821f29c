using Varlo.Game.Messaging;
using Varlo.Game.Records;
using Varlo.Game.Table;
using Varlo.Platform.Storage;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>Plays rounds until the match is decided. Every seat runs it on its own copy of the table.</summary>
public sealed class MatchLoop(
    LiveTable table, StoredSettings settings, TableMessaging messaging, UserInput screen, TableRecords records,
    Exchange exchange, BombRequests bombs, MatchEnd matchEnd, VarloCore core)
{
    private VarloRound Round => table.Round;

    private Match Match => table.Match;

    /// <param name="callerIsDebug">The match record already holds the match, whose last round is to be played.</param>
    public async Task PlayMatch(bool callerIsDebug)
    {
        var skipDistribution = callerIsDebug || Open();
        Match.PopulateMatchObj(table.Seats, table.me);
        while (!table.exitGame && (skipDistribution || !table.IsMatchOver))
        {
            await PlayOrDiscard(skipDistribution);
            skipDistribution = false;
        }

        if (table.exitGame)
            return;
        messaging.Log.Debug2("Game over");
        try
        {
            await matchEnd.DisplayAndStoreResults();
        }
        catch (Exception failure) when (failure is not OperationCanceledException)
        {
            messaging.Log.LogFailure($"GameEnd Exception: {failure.Message}{failure.StackTrace}", failure);
        }
    }

    /// <summary>Whether the match goes on with a stored round.</summary>
    private bool Open()
    {
        if (table.singleplayerMode && records.Resume.ResumeSuspendedMatch())
            return core.RestoreLastRound();

        (Round.MatchId, Round.RoundNumber) = (Match.MatchId, 0);
        Match.Reset(Match.MatchId);
        records.Recorder.NewMatch();
        return false;
    }

    private async Task PlayOrDiscard(bool skipDistribution)
    {
        try
        {
            await OneSingleRound(skipDistribution);
        }
        catch (Exception failure) when (failure is not OperationCanceledException)
        {
            messaging.Log.LogException(nameof(OneSingleRound), failure);
            core.launchDiscardRound($"OneSingleRound Exeption:{failure.Message}");
        }

        if (!Round.DiscardRound || table.exitGame)
            return;
        bombs.Reset();
        await core.Recovery.HandleDiscardRound();

        // The discarded round may have been scored already, so the score is worked out anew from the others.
        records.Resume.TakeUpMatch();
    }

    private async Task OneSingleRound(bool skipDistribution)
    {
        messaging.Log.Debug2("Start of Round");
        Round.Reset();
        table.Trick.Reset();
        table.UserResponse.Reset();
        table.PlayWithOpenCards = settings.GetBool(SettingKeys.PlayWithOpenCards);
        await screen.Display.CleanUI();

        var skipExchange = skipDistribution && records.Resume.RestoreCardsFromDB();
        if (!skipDistribution)
            await core.DistributeCards();
        if (Round.DiscardRound)
            return;

        screen.Layout.SortAndDisplayHandCards();
        screen.Buttons.Varlo.Interactable = true;
        await (skipExchange ? exchange.RedoExchangeFromDB() : core.ExchangeStep());
        if (Round.DiscardRound)
            return;

        BeginTricks();
        await core.PlayRound(table.FindMahjong() ?? throw new InvalidOperationException("Nobody holds the Mah Jong."));

        // Once scored, a round is over on every seat that took its last play, and the others may have stored it
        // already: a discard that comes now is one of the next deal, and this round is stored as it ended.
        if (Round.DiscardRound && Round.PlayStep != PlaySteps.RoundEnd)
            return;

        Match.RoundLogs[^1].SaveRoundInfo(Round, isReadable: false);
        await records.Recorder.SaveRound();
        if (!Round.DiscardRound)
            CountRound();
    }

    private void BeginTricks()
    {
        screen.Buttons.SetButtons(ButtonSteps.NotMyTurn);
        screen.Rings.HideAll();
        AnalyzeAndLogStartCards();
        if (table.singleplayerMode)
            records.Recorder.UpdateRound();
        screen.Buttons.DisplayOwnBombs(allowBomb: false);
        Round.PlayStep = PlaySteps.TrickByTrick;
    }

    private void AnalyzeAndLogStartCards()
    {
        foreach (var player in table.players)
        {
            var (seat, hand) = (player.Index, player.HandCards);
            Round.Category[seat] = StartHand.Analyze(hand);
            Match.RoundLogs[^1].StartCards[seat] = Round.StartCards[seat].Generate(hand.Cards, sort: true).ToIds();
            messaging.Log.Debug2($"Player {player.PlayerId}: {hand.Print(readable: true)}; {hand.Cards.ToIds()}");
        }
    }

    private void CountRound()
    {
        if (table.singleplayerMode && table.leaveTable)
            core.ExitGame(SceneNames.MainMenu, debugLog: false);
        if (table.KiProposals)
        {
            settings.SetInt(SettingKeys.KiProposalOkCounter, table.KiProposalOkCounter);
            settings.SetInt(SettingKeys.KiProposalFailedCounter, table.KiProposalFailedCounter);
        }

        screen.Rings.HideAll();
        foreach (var player in table.players)
            player.Statistic.TrackPlayersPerfomance(player, Round);
        (Match.PointsTeam1, Match.PointsTeam2) = (table.bothTeams[0].TeamPoints, table.bothTeams[1].TeamPoints);
        records.MatchInfo.AddRoundInfoToPointTable(Match.RoundLogs[^1], table.me.PlayerId);
        messaging.Log.Debug2("End of Round");
    }
}
