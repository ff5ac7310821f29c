using Varlo.Ai;
using Varlo.Game.Records;
using Varlo.Game.Table;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>The state of one table, which its engine, screen, messaging, records and recovery share.</summary>
public sealed class LiveTable
{
    private const int RoundsOfRankedMatch = 6;

    private Player? ownSeat;

    public LiveTable(Match match, Random random, CancellationToken ctDestroy)
    {
        Match = match;
        this.ctDestroy = ctDestroy;
        Round = new VarloRound(Seats);
        Trick = new Trick(Round, Draw, match);
        KI = new KI(Round, Trick, new Random(random.Next()), FixedStore.getCategoryScores);
        KI_new = new KI(Round, Trick, new Random(random.Next()), FixedStore.getCategoryScores);
        Round.Initialize();
    }

    /// <summary>Cancelled when the table is destroyed. Every wait of the table takes it.</summary>
    public CancellationToken ctDestroy { get; }

    public Seats Seats { get; } = new();

    public VarloRound Round { get; }

    public Trick Trick { get; }

    public Draw Draw { get; } = new();

    public Match Match { get; }

    public UserResponse UserResponse { get; } = new();

    public KI KI { get; }

    /// <summary>Makes the proposals for the local player.</summary>
    public KI KI_new { get; }

    /// <summary>In seat order; empty until the start command has come.</summary>
    public IReadOnlyList<Player> players => Seats.Players;

    public IReadOnlyList<Team> bothTeams => Seats.Teams;

    public bool IsSeated => ownSeat is not null;

    public Player me
    {
        get => ownSeat ?? throw new InvalidOperationException("The seats have not been taken yet.");
        set => ownSeat = value;
    }

    public bool singleplayerMode { get; set; }

    public bool isPrivateTable { get; set; }

    /// <summary>The match ends after six rounds unless it is tied.</summary>
    public bool play6rounds { get; set; }

    public int pointsToWin { get; set; }

    /// <summary>The pause between two plays, in milliseconds.</summary>
    public int DelayAI { get; set; }

    public int LngIndex { get; set; }

    public bool PlayWithOpenCards { get; set; }

    public bool SortFromHighToLow { get; set; }

    public bool DisablePassWhenSelected { get; set; }

    public bool SoundControl { get; set; }

    public bool SkipToGameEnd { get; set; }

    public bool KiProposals { get; set; }

    public int KiProposalOkCounter { get; set; }

    public int KiProposalFailedCounter { get; set; }

    public bool RestoreRoundForReplay { get; set; }

    public bool RestoreRoundForDebugging { get; set; }

    public bool gameStartSuccessfull { get; set; }

    public int NumberOfDiscards { get; set; }

    /// <summary>
    /// The last round whose deal the seats met for, and the seats that met for it: none of those can still be in an
    /// earlier round, whatever it says later.
    /// </summary>
    public (int RoundNumber, int[] Seats) MetForDeal { get; set; } = (0, []);

    /// <summary>
    /// Done once the ranked match's points are stored, where the table was left before the server had given them.
    /// </summary>
    public Task? PointsToCome { get; set; }

    /// <summary>The server's new rating of this ranked match is stored as the player's own.</summary>
    public bool IsRated { get; set; }

    /// <summary>The server has answered this ranked match's result without counting it for anybody's rating.</summary>
    public bool IsRefused { get; set; }

    /// <summary>The player wants to leave; in single player that may wait for the end of the round.</summary>
    public bool leaveTable { get; set; }

    /// <summary>The table is being left.</summary>
    public bool exitGame { get; set; }

    /// <summary>
    /// Between two rounds, whether the match is over: one team leads and has reached the target, or a ranked match has
    /// had its six rounds. A tie never ends it.
    /// </summary>
    public bool IsMatchOver
    {
        get
        {
            var (first, second) = (bothTeams[0].TeamPoints, bothTeams[1].TeamPoints);
            var isOutOfRounds = play6rounds && Round.RoundNumber >= RoundsOfRankedMatch;
            return first != second && (Math.Max(first, second) >= pointsToWin || isOutOfRounds);
        }
    }

    /// <summary>The match's last round has been played out and scored; during a sixth round it is not yet.</summary>
    public bool IsMatchDecided => Round.PlayStep == PlaySteps.RoundEnd && IsMatchOver;

    /// <summary>Makes a seat the own one, and places the others around it on the screen.</summary>
    public void SitAt(int playerId)
    {
        me = Seats[playerId];
        foreach (var player in players)
            player.TablePosition = (TablePosition)((player.PlayerId - playerId + Seats.Count) % Seats.Count);
    }

    /// <summary>The highest call that stands, or the empty text.</summary>
    public string IsThereABet() =>
        players.Any(player => player.Bet == Bets.GrandVarlo) ? Bets.GrandVarlo
        : players.Any(player => Bets.IsSmall(player.Bet)) ? Bets.Varlo
        : "";

    /// <summary>What the seat may play on the trick as it stands.</summary>
    public PlayCheck CheckOf(Player player) => new(player.HandCards, Trick, Round.MahjongRequest);

    /// <summary>No wish binds a bomb out of turn.</summary>
    public PlayCheck BombCheckOf(Player player) => new(player.HandCards, Trick, 0);

    public Player? FindMahjong() => players.FirstOrDefault(player => player.HandCards.Cards.Contains(Card.Mahjong));
}
