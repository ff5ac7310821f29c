using System.Globalization;

namespace Varlo.Rules;

/// <summary>The running round. Arrays have one entry for each seat, or for each team where they say so.</summary>
public sealed class VarloRound(Seats seats)
{
    /// <summary>The rank of a seat that has not gone out.</summary>
    public const int StillPlaying = 4;

    /// <summary>A seat pushes one card to each of the others and gets one from each.</summary>
    public const int CardsExchanged = 3;

    public const int FullHand = 14;

    /// <summary>What each partner is credited for a double win, both as card points and as extra points.</summary>
    public const int DoubleWinShare = 50;

    public event Action<Severity, string>? Logged;

    public Seats Seats => seats;

    public string MatchId { get; set; } = "";
    public int RoundNumber { get; set; }

    /// <summary>The seats that still hold cards.</summary>
    public int NumberOfPlayers { get; set; }

    public bool RoundIsFinished { get; set; }

    /// <summary>The round is being thrown away; every loop and wait ends on it.</summary>
    public bool DiscardRound { get; set; }

    /// <summary>1 to 3 in the order of going out, else <see cref="StillPlaying"/>.</summary>
    public int[] Ranking { get; } = new int[Seats.Count];

    /// <summary>The round's points for each team.</summary>
    public int[] Points { get; } = new int[2];

    /// <summary>The milliseconds that a computer seat waits before it leads.</summary>
    public int Delay { get; set; }

    /// <summary>The wished value, or 0.</summary>
    public int MahjongRequest { get; set; }

    public VarloRoundType Type { get; set; }

    public PlaySteps PlayStep
    {
        get;
        set
        {
            if (value != field)
                Logged?.Invoke(Severity.Info, $"PlayStep = {value}");
            field = value;
        }
    }

    /// <summary>One entry for each <see cref="WaitFor"/>.</summary>
    public bool[] WaitFlag { get; } = new bool[20];

    /// <summary>The name of the state last given to the action buttons.</summary>
    public string CurrentButtonState { get; set; } = "";

    public List<Card>[] First8Cards { get; } = CardFunctions.initializeCardListArray(Seats.Count);
    public List<Card>[] All14Cards { get; } = CardFunctions.initializeCardListArray(Seats.Count);

    /// <summary>What each seat pushes to its left opponent, its partner and its right opponent.</summary>
    public List<Card>[] ExchangeCards { get; } = CardFunctions.initializeCardListArray(Seats.Count);

    /// <summary>What each seat gets from its left opponent, its partner and its right opponent.</summary>
    public Card?[,] ReceiveCards { get; } = new Card?[Seats.Count, CardsExchanged];

    /// <summary>The hands after the exchange.</summary>
    public List<Card>[] StartCards { get; } = CardFunctions.initializeCardListArray(Seats.Count);

    public Syncpoint? CurrentSyncPoint
    {
        get;
        set
        {
            if (!ReferenceEquals(value, field))
                Logged?.Invoke(Severity.Info, $"CurrentSyncPoint = {value}");
            field = value;
        }
    }

    /// <summary>The seat that is bombing out of turn, or 0.</summary>
    public int BomberId { get; set; }

    public bool[] ReadyToStartPlayers { get; } = new bool[Seats.Count];
    public bool ReadyToStart { get; set; }
    public int DragonRecipientId { get; set; }

    /// <summary>The categories of the start hands.</summary>
    public string[] Category { get; } = Seats.ForEach("");

    /// <summary>One line for each finished trick.</summary>
    public List<string> TricksHistory { get; } = [];

    /// <summary>
    /// A play is being stored or a trick taken; a play that arrives meanwhile is turned away and comes again.
    /// </summary>
    public bool GetDrawTakeTrickInProgress { get; set; }

    /// <summary>Prepares the record for a new table.</summary>
    public void Initialize()
    {
        DiscardRound = false;
        RoundNumber = 0;
        Type = VarloRoundType.Undefined;
        Restart(firstSyncPoint: null);
    }

    /// <summary>Prepares the record and the seats for a new deal.</summary>
    public void Reset()
    {
        Logged?.Invoke(Severity.Info, "RoundReset");
        BomberId = 0;
        GetDrawTakeTrickInProgress = false;
        Restart(new Syncpoint(S_Points.RoundReset, RoundNumber.ToString(CultureInfo.InvariantCulture)));
        foreach (var player in seats.Players)
        {
            player.RoundPoints = 0;
            player.NumberOfCards = 0;
            player.Bet = Bets.Unanswered;
            Array.Clear(player.Flags);
            Probabilities.Reset(player);
            First8Cards[player.Index].Clear();
            All14Cards[player.Index].Clear();
            ExchangeCards[player.Index].Clear();
            StartCards[player.Index].Clear();
            Category[player.Index] = "";
        }

        // A log taken before the exchange would otherwise show the last deal's received cards.
        Array.Clear(ReceiveCards);
    }

    /// <summary>Settles the card points and the calls once the ranks are final, and credits the teams.</summary>
    public void Score() => RoundScoring.Score(this);

    public bool IsReady() =>
        seats.AreTaken && seats.Players.All(player => player.IsAI || ReadyToStartPlayers[player.Index]);

    /// <summary>Whether the seat and its partner went out first and second.</summary>
    public bool IsDoubleWinOf(Player player) => Ranking[player.Index] + Ranking[player.PartnerId - 1] == 1 + 2;

    /// <summary>The cards that the seat got in the exchange, from its left opponent round to its right one.</summary>
    public List<Card> CardsReceivedBy(Player player) =>
        [.. Enumerable.Range(0, CardsExchanged).Select(slot => ReceiveCards[player.Index, slot]).OfType<Card>()];

    public void setWaitFlag(WaitFor flag)
    {
        WaitFlag[(int)flag] = true;
        Logged?.Invoke(Severity.Info, $"Waitflag {flag} set");
    }

    public void clearWaitFlag(WaitFor flag)
    {
        WaitFlag[(int)flag] = false;
        Logged?.Invoke(Severity.Info, $"Waitflag {flag} cleared");
    }

    public bool hasWaitFlag(WaitFor flag) => WaitFlag[(int)flag];

    public void clearAllWaitFlags()
    {
        Array.Clear(WaitFlag);
        Logged?.Invoke(Severity.Info, "All waitflags cleared");
    }

    private void Restart(Syncpoint? firstSyncPoint)
    {
        RoundIsFinished = false;
        NumberOfPlayers = Seats.Count;
        PlayStep = PlaySteps.WaitForCards;
        Array.Fill(Ranking, StillPlaying);
        Array.Clear(Points);
        Delay = 0;
        MahjongRequest = 0;
        CurrentSyncPoint = firstSyncPoint;
        TricksHistory.Clear();
        Array.Clear(ReadyToStartPlayers);
        clearAllWaitFlags();
    }
}
