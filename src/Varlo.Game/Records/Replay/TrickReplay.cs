/*
 * Replays the logged tricks: Show parses each line into plays, Lay puts each one on the table, and
 * Take hands the pile to its winner. The shared Trick carries the owner, the challenge and the
 * cards from one Lay to the next, and Show resets it before each line. Hands must already be those
 * after the exchange, because Lay refuses cards that a player does not hold.
 */
using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Game.Table;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Records;

/// <summary>Plays a stored round's tricks on the table, through the same steps as lay down a live play.</summary>
public sealed class TrickReplay(
    LiveTable table, UserInput screen, GameLoop loop, ReplayPace pace, DiagnosticsLog diagnostics, ITableCore core)
{
    private Trick Trick => table.Trick;

    private Seats Seats => table.Round.Seats;

    public async Task Show(RoundInfo log)
    {
        table.Round.PlayStep = PlaySteps.TrickByTrick;
        foreach (var line in log.TricksHistory)
        {
            var plays = TrickLine.Parse(line);
            Trick.Reset();
            foreach (var play in plays)
            {
                await Lay(play, log);
                await pace.waitForNext();
            }

            await Take(plays[^1]);
        }
    }

    private void checkAndDisplayAbsence(Player player) =>
        diagnostics.Debug2($"SetText(AI_{player.TablePosition}, '{(player.IsAbsent ? "AI" : "")}')");

    private async Task Lay(LoggedPlay play, RoundInfo log)
    {
        var player = Seats[play.Seat];
        if (play.Cards.Except(player.HandCards.Cards).Any())
            throw new FormatException($"Seat {play.Seat} does not hold '{play.Cards.ToIds()}'.");

        player.IsAbsent = play.ByComputer;
        checkAndDisplayAbsence(player);
        // A full hand means the player has laid nothing yet, which is when a plain Varlo call is
        // shown.
        if (player.NumberOfCards == VarloRound.FullHand && log.Bet[player.Index] == Bets.Varlo)
        {
            player.Bet = Bets.Varlo;
            screen.Display.ShowCall(player);
        }

        FollowWish(play);
        // Runs before Owner and Challenge are overwritten below, since it needs the play being
        // beaten.
        if (Trick.Owner is { } beaten)
            screen.Layout.ArrangeDrawOnTable(
                beaten, Trick.Challenge, Trick.CountPlayersDraws(beaten.PlayerId, drawIsConfirmed: true), 1);

        (Trick.Owner, Trick.Challenge) = (player, play.Cards);
        Trick.Participants += play.Seat;
        Trick.CardsOnTable.AddRange(play.Cards);
        await core.PlayCards(play.Seat, play.Cards, drawIsConfirmed: true);
    }

    private void FollowWish(LoggedPlay play)
    {
        if (play.Wish > 0)
        {
            table.Round.MahjongRequest = play.Wish;
            screen.Display.ShowWish(play.Wish);
        }
        else if (play.FulfilsWish)
        {
            table.Round.MahjongRequest = 0;
            screen.Display.HideWish();
        }
    }

    private async Task Take(LoggedPlay last)
    {
        var owner = Seats[last.Seat];
        var isDog = last.Cards.Contains(Card.Dog);
        // With a DragonRecipient of 3, seat 3 gets the points but the owner becomes the current
        // player. With no recipient, a Dog gives both to the owner's partner.
        var taker = last.DragonRecipient > 0 ? Seats[last.DragonRecipient] : isDog ? Seats[owner.PartnerId] : owner;
        taker.RoundPoints += Trick.CardPoints;
        Trick.CurrentPlayer = isDog ? taker : owner;

        await screen.Motion.RemoveCardsFromTable(Trick.CardsOnTable, TableObjects.WonCards(taker.TablePosition));
        // Show resets the trick for the next line, so the pile must come to rest first; its first
        // card stands for all of it.
        await loop.Until(() => !screen.Cards[Trick.CardsOnTable[0]].inMove, table.ctDestroy);
        foreach (var player in table.players)
            player.UnknownCards.RemoveCards(Trick.CardsOnTable);
    }
}
