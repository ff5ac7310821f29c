namespace Varlo.Rules;

/// <summary>The trick on the table.</summary>
public sealed class Trick(VarloRound round, Draw draw, Match match)
{
    public event Action<Severity, string>? Logged;

    /// <summary>Something that computer seats learn from has happened to the seat with that number.</summary>
    public event Action<RoundEvent, int>? Happened;

    /// <summary>
    /// The <see cref="Challenge"/> of the <see cref="Owner"/> is about to be beaten, and is to step back on screen.
    /// </summary>
    public event Action? Overtrumping;

    /// <summary>The code of the combination to beat.</summary>
    public string Combination { get; set; } = CombinationCode.NoLead;

    public int CombinationValue { get; set; }

    /// <summary>The code of the lead.</summary>
    public string InitialCombination { get; set; } = "";

    /// <summary>The seat that played the combination to beat.</summary>
    public Player? Owner { get; set; }

    public Player? CurrentPlayer { get; set; }

    /// <summary>The cards to beat.</summary>
    public List<Card> Challenge { get; set; } = [];

    public List<Card> CardsOnTable { get; } = [];

    public int CardPoints => CardsOnTable.GetCardPoints();

    /// <summary>
    /// One digit for each play: the seat number, plus 4 when the seat was absent or run by the computer.
    /// </summary>
    public string Participants { get; set; } = "";

    /// <summary>One entry for each play: its card ids, a bomb's in brackets, then any notes in parentheses.</summary>
    public List<string> History { get; } = [];

    /// <summary>What each seat has put into the trick, which lets a replay step back.</summary>
    public List<Card>[] PlayersTrickCards { get; } = CardFunctions.initializeCardListArray(Seats.Count);

    /// <summary>The seat number that a digit of <see cref="Participants"/> stands for.</summary>
    public static int SeatOfDigit(char digit) => ((digit - '1') % Seats.Count) + 1;

    public void Reset()
    {
        Combination = CombinationCode.NoLead;
        Owner = null;
        CurrentPlayer = null;
        Challenge = [];
        CardsOnTable.Clear();
        Participants = "";
        History.Clear();
        foreach (var cards in PlayersTrickCards)
            cards.Clear();
        Logged?.Invoke(Severity.Info, "Trick Reset");
        draw.Reset();
    }

    public void InitialDraw(int beginnerId, List<Card> challenge)
    {
        var beginner = round.Seats[beginnerId];
        Lay(beginner, challenge);
        Participants = DigitOf(beginner).ToString();
        InitialCombination = Combination = challenge.GetCombination(out var value);
        CombinationValue = value;
        if (challenge.IsBomb())
            CountBomb(beginner);
        AddToHistory(round.Type == VarloRoundType.KI_Tester);
        Happened?.Invoke(RoundEvent.InitialDraw, beginnerId);
    }

    public void Overtrump(int newOwnerId, List<Card> overtrump)
    {
        var beaten = Owner ?? throw new InvalidOperationException("Nobody has led a trick to beat.");
        if (round.Type is not (VarloRoundType.KI_Tester or VarloRoundType.SkipToRoundEnd))
            Overtrumping?.Invoke();

        var newOwner = round.Seats[newOwnerId];
        Lay(newOwner, overtrump);
        var code = overtrump.GetCombination(out var value);
        if (CombinationCode.IsBomb(code))
        {
            Combination = code;
            SetCurrentPlayer(newOwner);
            CountBomb(newOwner);
        }

        // The Phoenix beats a single by a hair: the next one must beat the card below it.
        if (!overtrump.IsLonePhoenix())
            CombinationValue = value;
        if (beaten.NumberOfCards < 0)
            beaten.NumberOfCards = 0;

        Participants += DigitOf(newOwner);
        AddToHistory(round.Type == VarloRoundType.KI_Tester);
        if (overtrump.Count > 3)
            Happened?.Invoke(RoundEvent.Overtrump, beaten.PlayerId);
    }

    public void Pass(int playerId) => Logged?.Invoke(Severity.Info, $"Player {playerId} pass");

    public void SetOwner(Player? p)
    {
        if (IsGiven(p, nameof(SetOwner)))
            Owner = p;
    }

    public void SetCurrentPlayer(Player? p)
    {
        if (!IsGiven(p, nameof(SetCurrentPlayer)))
            return;
        CurrentPlayer = p;
        Logged?.Invoke(Severity.Info, $"Current player is now Id {p?.PlayerId}");
    }

    public void AddToHistory(bool readable)
    {
        var entry = Challenge.Print(readable, markBomb: false, sort: true);
        History.Add(CombinationCode.IsBomb(Combination) ? $"[{entry}]" : entry);
    }

    public void ModifyLastHistoryEntry(string additionalInfo)
    {
        if (History.Count > 0)
            History[^1] += $"({additionalInfo})";
        else
            Logged?.Invoke(Severity.Warning, $"ModifyLastHistoryEntry({additionalInfo}), but Trick.History is empty");
    }

    /// <summary>
    /// How often the seat has played into the trick, leaving out its last play when that is confirmed.
    /// </summary>
    public int CountPlayersDraws(int playerId, bool drawIsConfirmed) =>
        Participants.Count(digit => SeatOfDigit(digit) == playerId) - (drawIsConfirmed ? 1 : 0);

    /// <summary>
    /// Credits the trick's points to its owner, even when a Dragon's gift sends the cards to another seat.
    /// </summary>
    public void Take(Player cardsReceiver)
    {
        var owner = Owner ?? throw new InvalidOperationException("Nobody has led a trick to take.");
        Logged?.Invoke(Severity.Info, $"Begin of Take {cardsReceiver.PlayerId}");
        owner.RoundPoints += CardPoints;
    }

    /// <summary>Adds the trick to the round's history, as in <c>2|16|XW;43;</c>.</summary>
    public void Log() =>
        round.TricksHistory.Add(
            $"{InitialCombination}|{Participants}|{string.Concat(History.Select(entry => entry + ';'))}");

    private static char DigitOf(Player player) =>
        (char)('0' + player.PlayerId + (player.IsAbsent || player.IsAI ? Seats.Count : 0));

    private void Lay(Player player, List<Card> cards)
    {
        Owner = player;
        Challenge = cards;
        CardsOnTable.AddRange(cards);
    }

    private void CountBomb(Player bomber)
    {
        // A replayed round may have no log of its own.
        match.RoundLogs.LastOrDefault()?.IncreaseBombCounter(bomber);
        Happened?.Invoke(RoundEvent.BombFired, bomber.PlayerId);
    }

    private bool IsGiven(Player? player, string operation)
    {
        if (player is null)
        {
            Logged?.Invoke(Severity.Warning, $"{operation} called with player <null>");
            Logged?.Invoke(Severity.Error, Environment.StackTrace);
        }

        return player is not null;
    }
}
