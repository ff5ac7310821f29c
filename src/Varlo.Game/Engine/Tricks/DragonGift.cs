/*
 * Lets the winner of a Dragon trick give it to an opponent, and keeps the devices in step while
 * that happens. Make raises a wait flag, has the device in charge of the winner's seat choose and
 * send the recipient, and waits for the flag to clear. DragonRecipient handles the arriving
 * command: it checks the gift, moves the points, stores the recipient in the round and clears the
 * flag, which lets Make go on.
 */
using Varlo.Game.Messaging;
using Varlo.Game.Table;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>A trick won with the Dragon goes to an opponent of the winner's choice.</summary>
public sealed class DragonGift(
    LiveTable table, GameLoop loop, TableMessaging messaging, UserInput screen, Interaction interaction,
    ComputerSeats computer, CardPlay cardPlay, SingleChoices choices, ITableCore core)
{
    private const int AnswerLimit = 15_000;
    /// <summary>
    /// Longer than the 50 seconds of Overdue, so a gift already counts as kept back before this
    /// wait gives up and discards the round.
    /// </summary>
    private const int ArrivalLimit = 60_000;
    private const int EarlyGiftLimit = 50_000;
    private const int NoticeMilliseconds = 2000;

    private readonly OwnersChoice owed =
        new(table, loop, messaging, WaitFor.DragonGifted, Commands.DragonRecipient);

    private VarloRound Round => table.Round;

    /// <summary>How long a gift may be awaited before it counts as kept back: longer than its seat has for it.</summary>
    public static TimeSpan Overdue => TimeSpan.FromMilliseconds(EarlyGiftLimit);

    /// <summary>The seat that gets the trick.</summary>
    public async Task<Player> Make(Player owner)
    {
        // Cleared before the flag is raised: a command that came early is released by the flag,
        // and its recipient must not be wiped afterwards.
        Round.DragonRecipientId = 0;
        Round.setWaitFlag(WaitFor.DragonGifted);
        Round.PlayStep = PlaySteps.Dragon;
        if (computer.Owns(owner))
        {
            var recipient = owner.IsAI ? await ComputersChoice(owner) : await SetDragonRecipient();
            await messaging.Sender.AllPlayersRun(Commands.DragonRecipient, recipient, owner.PlayerId);
        }

        owed.Await();
        try
        {
            if (!await messaging.Flags.WaitUntilCleared(WaitFor.DragonGifted, ArrivalLimit))
            {
                // A zero wait accepts a seat however briefly it has owed the gift. A result above
                // 0 is blamed for the discard; 0 discards the round without blame.
                if (OverdueSeat(TimeSpan.Zero) is > 0 and var seat)
                    core.launchDiscardRound("DragonNotGifted", brokenBy: seat);
                else
                    core.launchDiscardRound("DragonNotGifted");
            }
        }
        finally
        {
            owed.Done();
        }

        await messaging.Sync.Synchronize(new Syncpoint(S_Points.DragonRecipient));
        Round.PlayStep = PlaySteps.TrickByTrick;
        // The id is still 0 if no gift was taken, as after a discard; the left opponent then
        // stands in so that the caller gets a seat.
        return table.Seats[Round.DragonRecipientId == 0 ? owner.LeftOpponentId : Round.DragonRecipientId];
    }

    /// <summary>The seat that owes the gift, once this device has waited for it this long; 0 for none.</summary>
    public int OverdueSeat(TimeSpan waited) => owed.OverdueSeat(waited);

    public async Task DragonRecipient(RpcInfo rpc)
    {
        // A repeat of the same choice stops here, so the points cannot be moved twice.
        if (!await choices.Accept(rpc))
            return;
        // The command can arrive before this device has reached Make, so it waits for the flag to
        // be raised.
        if (!await messaging.Flags.WaitUntilWaitStateEquals(WaitFor.DragonGifted, EarlyGiftLimit) || Round.DiscardRound)
            return;

        var (owner, recipient) = (table.Seats[rpc.SenderId], table.Seats[rpc.Number]);
        // The team check also rules out the owner as recipient.
        if (owner != table.Trick.Owner || recipient.TeamId == owner.TeamId)
        {
            core.launchDiscardRound(
                $"Player {owner.PlayerId} may not give the trick to player {recipient.PlayerId}",
                brokenBy: owner.PlayerId);
            return;
        }

        // Taking the trick credits its owner, so the points are moved ahead of that.
        owner.RoundPoints -= table.Trick.CardPoints;
        // With 25 points in the trick, the owner drops by 25 here and the later credit evens that
        // out, while the recipient keeps 25.
        recipient.RoundPoints += table.Trick.CardPoints;
        table.Trick.ModifyLastHistoryEntry(rpc.Value);
        messaging.Log.Debug2($"Dragon to Player {recipient.PlayerId}");
        if (table.singleplayerMode && recipient == table.me)
            screen.Tooltips.Show(Tips.DragonToYou, NoticeMilliseconds);
        else
            screen.Tooltips.Show(Tips.DragonTo, recipient.PlayerName, NoticeMilliseconds);
        // Stored before the flag is cleared, because Make reads it once released.
        Round.DragonRecipientId = recipient.PlayerId;
        Round.clearWaitFlag(WaitFor.DragonGifted);
        // CardPlay holds this back when a player's last play contains the Dragon, as the gift was
        // still theirs to choose.
        cardPlay.OpenCardsIfOut();
    }

    private async Task<int> ComputersChoice(Player owner)
    {
        await loop.Delay(TableTimes.AnimationTime, table.ctDestroy);
        return table.KI.setDragonRecipient(owner.PlayerId);
    }

    private async Task<int> SetDragonRecipient()
    {
        var me = table.me;
        // An opponent without cards is passed over, and the other one gets the trick without a
        // question.
        if (table.Seats[me.LeftOpponentId].NumberOfCards < 1)
            return me.RightOpponentId;
        if (table.Seats[me.RightOpponentId].NumberOfCards < 1)
            return me.LeftOpponentId;

        screen.Buttons.SetButtons(ButtonSteps.DragonRecip);
        screen.Tooltips.Show(Tips.DragonWhere, AnswerLimit);
        // Preset so that letting the 15 seconds run out still names an opponent.
        table.UserResponse.DragonRecipientId = me.LeftOpponentId;
        await interaction.WaitForInteraction(AnswerLimit);
        screen.Tooltips.Hide();
        screen.Buttons.SetButtons(ButtonSteps.NotMyTurn);
        return table.UserResponse.DragonRecipientId;
    }
}
