/*
 * Holds one round's arrays by seat and by team, and checks their shape by length and null entries
 * alone, not by what the texts or numbers say.
 */
namespace Varlo.Server.Matches;

/// <summary>A round as the app reports it, with the members that a replay reads.</summary>
internal sealed record RoundLog(
    int RoundNumber,
    string[] First8Cards,
    string[] All14Cards,
    string[] SentExchangeCards,
    string[] ReceivedExchangeCards,
    string[] StartCards,
    string[] Category,
    string[] Bet,
    int[] CardPoints,
    int[] RoundResult,
    int[] ExtraPoints,
    int[] Rank,
    int[] Bombs,
    string[] TricksHistory,
    string[]? AiState = null)
{
    /// <summary>
    /// RankedTables also requires this many different players in a seat list.
    /// </summary>
    public const int Seats = 4;
    public const int Teams = 2;

    /// <summary>
    /// TricksHistory may have any length, even zero, but no null entry; AiState may be null and is
    /// not looked at.
    /// </summary>
    public bool IsWellFormed()
    {
        string[][] seatTexts =
            [First8Cards, All14Cards, SentExchangeCards, ReceivedExchangeCards, StartCards, Category, Bet];
        int[][] seatNumbers = [CardPoints, Rank, Bombs];
        return seatTexts.All(texts => texts.Length == Seats)
            && seatTexts.Append(TricksHistory).All(texts => texts.All(text => text is not null))
            && seatNumbers.All(numbers => numbers.Length == Seats)
            && RoundResult.Length == Teams
            && ExtraPoints.Length == Teams;
    }
}
