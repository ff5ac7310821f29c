using Varlo.Game.Messaging;
using Varlo.Game.Table;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>The wait for the local player that ends every question of the table.</summary>
public sealed class Interaction(
    LiveTable table, GameLoop loop, UserInput screen, CommandSender sender, DiagnosticsLog log, BombRequests bombs,
    ITableCore core)
{
    private const float RingStaysFullUntil = 0.66f;

    private VarloRound Round => table.Round;

    private bool IsAway => table.me.IsAbsent || table.me.IsAI;

    /// <summary>False when the time ran out, which happens online only.</summary>
    /// <param name="proposal">Whether the question shows a proposal of the computer, which the player may check.</param>
    public async Task<bool> WaitForInteraction(int maxWaitTime = TableTimes.mSecondsDrawWaitTime, bool proposal = false)
    {
        // A check of the proposal counts for the question during which it was made, and for no other.
        table.UserResponse.Debug = false;
        if (Round.DiscardRound || (IsAway && await AnswerForAbsentPlayer()))
            return true;

        screen.Buttons.OfferCheck(proposal);
        Round.setWaitFlag(WaitFor.UserInput);
        var answered = await WaitForAnswer(maxWaitTime);
        Round.clearWaitFlag(WaitFor.UserInput);
        if (answered)
        {
            screen.Rings.Hide(TablePosition.Bottom);
            table.me.IsSlow = false;
            return true;
        }

        if (table.me.IsSlow)
        {
            screen.Buttons.SetButtons(ButtonSteps.NowAI);
            await sender.AllPlayersRun(Commands.AutoPlayer, AutoPlay.AwayFromPhone);
        }

        log.Debug2("Timeout in Routine WaitForInteraction", LogLevel.Warning);
        table.me.IsSlow = true;

        // A check that the player never answered ends with its question: the time-out's own choice is played.
        table.UserResponse.Debug = false;
        return false;
    }

    /// <summary>
    /// Whether the player has asked to check a proposal and then turned it down; null if there was no check.
    /// </summary>
    public bool? TakeVerdictOnProposal()
    {
        if (!table.KiProposals || !table.UserResponse.Debug)
            return null;
        table.UserResponse.Debug = false;
        return table.UserResponse.Pass;
    }

    private async Task<bool> AnswerForAbsentPlayer()
    {
        var bomberBefore = bombs.Admitted;
        await loop.Delay(TableTimes.MinimumWaitTimeBetweenDraws, table.ctDestroy);
        if (Round.DiscardRound || bombs.Admitted != bomberBefore)
            return true;
        if (!IsAway)
            return false;
        await core.clientIsAbsent();
        return true;
    }

    private async Task<bool> WaitForAnswer(int limit)
    {
        bool IsAnswered() => !Round.hasWaitFlag(WaitFor.UserInput) || Round.DiscardRound;
        if (table.singleplayerMode)
            return await loop.Until(IsAnswered, Timeout.Infinite, table.ctDestroy);

        var began = loop.Elapsed;
        using var ring = loop.EachFrame(
            () => ShowTimeLeft(1 - (float)(loop.Elapsed - began).TotalMilliseconds / limit), table.ctDestroy);
        return await loop.Until(IsAnswered, limit, table.ctDestroy);
    }

    private void ShowTimeLeft(float share) =>
        screen.Rings.SetFill(
            TablePosition.Bottom, share > RingStaysFullUntil ? 1 : MathF.Max(share * 1.51f - 0.05f, 0));
}
