using System.Text.Json.Serialization;

namespace Varlo.Rules;

/// <summary>One seat of the table. The members stand in the order of its record form.</summary>
public sealed class Player
{
    /// <summary>
    /// The card count of a seat that went out but whose last play has not been beaten or taken. It stays in the turn
    /// order; otherwise the turn could never come back to the trick's owner.
    /// </summary>
    public const int StillOwnsTrick = -1;

    public Player(int playerId, string playerName, bool isAI, int bonus, string networkId, int level)
    {
        PlayerName = playerName;
        _isAI = isAI;
        Bonus = bonus;
        NetworkId = networkId;
        Level = level;
        MoveToSeat(playerId);
        Statistic = new PlayerStat(this);
    }

    public event Action<Player>? IsAIChanged;

    public event Action<Player>? NotRespondingChanged;

    public string NetworkId { get; set; }
    public string PlayerName { get; set; }

    /// <summary>The seat number, 1 to 4.</summary>
    public int PlayerId { get; private set; }

    public int LeftOpponentId => (PlayerId % Seats.Count) + 1;
    public int PartnerId => ((PlayerId + 1) % Seats.Count) + 1;
    public int RightOpponentId => ((PlayerId + 2) % Seats.Count) + 1;

    /// <summary>The opponent whom the computer player watches most.</summary>
    public int StrongOpponentId { get; set; }

    public int Level { get; set; }
    public TablePosition TablePosition { get; set; }
    public int TeamId => PlayerId % 2 == 1 ? 1 : 2;

    /// <summary>The luck bonus of the deal, 0 to 4.</summary>
    public int Bonus { get; set; }

    /// <summary>Writing here changes <see cref="IsAI"/> without telling anybody.</summary>
    public bool _isAI { get; set; }

    /// <summary>The owner has left the phone, and the seat's moves are made for them.</summary>
    public bool IsAbsent { get; set; }

    /// <summary>The last wait for the owner's input ran out.</summary>
    public bool IsSlow { get; set; }

    /// <summary>Writing here changes <see cref="NotResponding"/> without telling anybody.</summary>
    public bool _notResponding { get; set; }

    public DateTimeOffset LatestAliveSign { get; set; }
    public CardDeck HandCards { get; set; } = new();

    /// <summary>The cards that this seat has neither held nor seen played, strongest first.</summary>
    public List<Card> UnknownCards { get; set; } = [];

    /// <summary>The cards in hand, or <see cref="StillOwnsTrick"/>.</summary>
    public int NumberOfCards { get; set; }

    /// <summary>One of <see cref="Bets"/>.</summary>
    public string Bet { get; set; } = Bets.Unanswered;

    public bool[] Flags { get; init; } = new bool[(int)Flag.LastTwoPlayers + 1];

    /// <summary>The card points won in the running round.</summary>
    public int RoundPoints { get; set; }

    public Role Role { get; set; }
    public PlayerStat Statistic { get; set; }
    public Probabilities Probability { get; set; } = new();

    public bool IsAI
    {
        get => _isAI;
        set
        {
            if (value == _isAI)
                return;
            _isAI = value;
            IsAIChanged?.Invoke(this);
        }
    }

    public bool NotResponding
    {
        get => _notResponding;
        set
        {
            if (value == _notResponding)
                return;
            _notResponding = value;
            NotRespondingChanged?.Invoke(this);
        }
    }

    /// <summary>The seat's place in every array with one entry for each seat.</summary>
    [JsonIgnore]
    public int Index => PlayerId - 1;

    /// <summary>Gives the player another seat number, and with it another partner, opponents and team.</summary>
    public void MoveToSeat(int playerId)
    {
        PlayerId = playerId;
        StrongOpponentId = RightOpponentId;
        Statistic?.TeamId = TeamId;
    }

    /// <summary>The next seat in the turn order; this one when no other is left in it.</summary>
    public Player GetNextPlayer(Seats seats)
    {
        var candidate = this;
        for (var others = 1; others < Seats.Count; others++)
        {
            candidate = seats[seats.PlayClockwise ? candidate.LeftOpponentId : candidate.RightOpponentId];
            if (candidate.NumberOfCards != 0)
                return candidate;
        }

        return this;
    }

    public void SetFlag(Flag flag) => Flags[(int)flag] = true;

    public void ClearFlag(Flag flag) => Flags[(int)flag] = false;

    public bool HasFlag(Flag flag) => Flags[(int)flag];

    public bool AnyFlag(params ReadOnlySpan<Flag> flags)
    {
        foreach (var flag in flags)
        {
            if (HasFlag(flag))
                return true;
        }

        return false;
    }
}
