using Varlo.Game.Engine;
using Varlo.Game.Table;
using Varlo.Rules;

namespace Varlo.Simulator.Bots;

/// <summary>A bot's cards: always legal, roughly sensible, and varied enough to reach every kind of trick.</summary>
public sealed class PlayChoice(LiveTable table, Random random)
{
    private List<Card> Held => table.me.HandCards.Cards;

    /// <summary>Empty for a pass.</summary>
    public List<Card> Choose(PlayCheck check) => check.IsLead ? Lead(check) : Reply(check);

    /// <summary>A good card for the partner, a poor one for an opponent, and never one of a bomb.</summary>
    public Card Push(bool forPartner)
    {
        var spare = Held.Except(table.me.HandCards.Bombs).DefaultIfEmpty(Held[^1]).Sorted();
        var offset = random.Next(Math.Min(3, spare.Count));
        return forPartner ? spare[offset] : spare[^(offset + 1)];
    }

    private List<Card> Lead(PlayCheck check)
    {
        var hand = CardDeck.WithBombs(Held);
        hand.AssignCategory();
        List<Card> lowest = [hand.Cards[^1]];
        List<Card>[] ideas = [hand.FindCombinationWithMostCards(), hand.FindCardsByValue(lowest[0].Value), lowest];
        return ideas.Skip(random.Next(ideas.Length))
                .FirstOrDefault(cards => check.Fits(cards) && !check.BreaksWish(cards))
            ?? hand.FindCardsByValue(table.Round.MahjongRequest);
    }

    private List<Card> Reply(PlayCheck check)
    {
        var replies = check.LegalReplies(out var mustServeWish);
        var isPartners = table.Trick.Owner?.TeamId == table.me.TeamId;
        if (replies.Count == 0 || (!mustServeWish && random.NextDouble() < (isPartners ? 0.7 : 0.1)))
            return [];
        return replies[random.Next(5) == 0 ? random.Next(replies.Count) : 0];
    }
}
