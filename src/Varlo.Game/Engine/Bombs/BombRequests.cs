using Varlo.Game.Messaging;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>A seat's request to bomb out of turn, from its arrival to the master's verdict.</summary>
/// <param name="cards">The ids of a computer's bomb; a human chooses only once admitted.</param>
/// <param name="position">Where this device stood when the request came.</param>
public sealed class BombRequest(int bomberId, string cards, string position)
{
    public int BomberId => bomberId;

    public string Cards => cards;

    public string Position => position;

    /// <summary>On the master: the seats' positions, by seat.</summary>
    public Dictionary<int, string> Reports { get; } = [];

    /// <summary>The verdict is on its way round the table.</summary>
    public bool IsJudged { get; set; }

    /// <summary>On the master: its verdict is waiting to go out.</summary>
    public bool IsBeingJudged { get; set; }

    public bool AwaitsVerdict => !IsJudged && !IsBeingJudged;

    /// <summary>Once admitted: the bomb that this device has taken as the next move.</summary>
    public List<Card>? Bomb { get; set; }
}

/// <summary>
/// The requests to bomb that hold up this device. While one is undecided no move is sent or stored here, so a bomb that
/// is admitted because all devices stood at the same point finds them all still there.
/// </summary>
public sealed class BombRequests(LiveTable table, GameLoop loop, TableWaits waits, ITableCore core)
{
    /// <summary>
    /// The position of a device at which a move is under way or no trick is open. It matches no other.
    /// </summary>
    public const string Busy = "busy";

    // An honest seat is turned down only when the seats stood apart or its request was lost on the way.
    private const int MostTurnedDown = 3;

    private readonly List<BombRequest> undecided = [];
    private readonly HashSet<string> named = [];

    /// <summary>How many requests have been decided here.</summary>
    private int verdicts;

    /// <summary>The requests turned down in this deal, by bomber.</summary>
    private readonly Dictionary<int, (int Round, int Count)> turnedDown = [];

    /// <summary>The trick has a play to beat, and this device is between two moves.</summary>
    public bool AreWelcome { get; set; }

    public BombRequest? Admitted { get; private set; }

    /// <summary>No request is waiting for its verdict or its bomb.</summary>
    public bool AreSettled => undecided.Count == 0 && Admitted is null;

    public string Position =>
        AreWelcome && Admitted is null && !Round.GetDrawTakeTrickInProgress ? $"{Round.CurrentSyncPoint}" : Busy;

    private VarloRound Round => table.Round;

    public BombRequest? Of(int bomberId) => undecided.Find(request => request.BomberId == bomberId);

    /// <summary>
    /// A bomb can be named twice for its bomber, by the bomber and by a master that has taken over the seat meanwhile.
    /// Only the first naming is played.
    /// </summary>
    public bool WasNamed(int bomberId, List<Card> cards) => named.Contains(NamingOf(bomberId, cards));

    /// <summary>
    /// Whether a naming of the seat's bomb can still be played here. A seat names its bomb only once admitted, and the
    /// admission needs every device's report, so a naming that finds its bomber neither asking nor admitted without a
    /// bomb is late: its admission is over.
    /// </summary>
    public bool Expects(int bomberId) => Admitted is { } admitted && admitted.BomberId == bomberId
        ? admitted.Bomb is null
        : Of(bomberId) is not null;

    public void Name(BombRequest admitted, List<Card> cards)
    {
        admitted.Bomb = cards;
        named.Add(NamingOf(admitted.BomberId, cards));
    }

    public BombRequest Add(int bomberId, string cards)
    {
        undecided.Add(new BombRequest(bomberId, cards, Position));
        Publish();
        return undecided[^1];
    }

    /// <summary>
    /// Whether a seat has been turned down so often in this deal that it may ask no more until the next. Every device
    /// counts the same verdicts, and takes a seat's requests one by one after the last verdict, so all drop the same
    /// ones; else a seat that keeps asking, even in the master's own name, holds every move for ever.
    /// </summary>
    public bool HasAskedTooOften(int bomberId) =>
        turnedDown.GetValueOrDefault(bomberId) is var (round, count) && round == Round.RoundNumber && count >= MostTurnedDown;

    public void Decide(BombRequest request, bool admitted)
    {
        verdicts++;
        if (!admitted)
        {
            var (round, count) = turnedDown.GetValueOrDefault(request.BomberId);
            turnedDown[request.BomberId] = (Round.RoundNumber, round == Round.RoundNumber ? count + 1 : 1);
        }
        undecided.Remove(request);
        if (admitted)
            Admitted = request;
        Publish();
    }

    /// <summary>The admitted bomb has become the trick's next move.</summary>
    public void Collect()
    {
        (Admitted, AreWelcome) = (null, false);
        Publish();
    }

    /// <summary>
    /// Only for a discarded round: a request that outlives a finished one still needs this seat's report.
    /// </summary>
    public void Reset()
    {
        undecided.Clear();
        named.Clear();
        turnedDown.Clear();
        (Admitted, AreWelcome) = (null, false);
    }

    /// <summary>
    /// Whether a bomb has been admitted. The wait's limit runs from the last verdict: requests are judged one at a time,
    /// so a seat that asks many times in a row keeps the table busy with verdicts that come in time, and the master
    /// hands it to the computer once it has asked too often without its own device knowing.
    /// </summary>
    public async Task<bool> WaitForVerdicts()
    {
        bool IsSettled() => undecided.Count == 0 || Admitted is not null;
        while (!IsSettled() && !Round.DiscardRound)
        {
            var seen = verdicts;
            if (!await waits.Until(() => IsSettled() || verdicts != seen, TableTimes.mSecondsDrawWaitTime))
            {
                core.launchDiscardRound("WaitFor BombInterruptChecked not cleared");
                break;
            }
        }

        return Admitted is not null;
    }

    /// <summary>A delay that an admitted bomb cuts short.</summary>
    public Task Pause(int milliseconds) => loop.Until(() => Admitted is not null, milliseconds, table.ctDestroy);

    // A seat's bomb leaves its hand, so within a round its bomber can name the same cards only once.
    private string NamingOf(int bomberId, List<Card> cards) => $"{Round.RoundNumber}|{bomberId}|{cards.ToIds()}";

    /// <summary>The screen and the seat recovery read the state off the round.</summary>
    private void Publish()
    {
        var isInterrupted = undecided.Count > 0 || Admitted is not null;
        if (Round.PlayStep is PlaySteps.TrickByTrick or PlaySteps.BombInterrupt)
            Round.PlayStep = isInterrupted ? PlaySteps.BombInterrupt : PlaySteps.TrickByTrick;
        Round.WaitFlag[(int)WaitFor.BombInterruptChecked] = undecided.Count > 0;
        Round.BomberId = Admitted?.BomberId ?? 0;
    }
}
