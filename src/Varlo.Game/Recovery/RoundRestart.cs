using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Game.Online;
using Varlo.Game.Records;
using Varlo.Game.Table;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Recovery;

/// <summary>Brings all seats to the start of one and the same round after a discard. The master leads.</summary>
internal sealed class RoundRestart(
    Device device, LiveTable table, TableMessaging messaging, UserInput screen, LifeSigns lifeSigns, TakeOver takeOver,
    RoundDiscard discard, ITableExit exit)
{
    private const int SettleMilliseconds = 1000;
    private const int MastersPatience = 5000;
    private const int ClientsPatience = 7000;
    private const int RepeatMilliseconds = 200;
    private const int Releases = 5;
    private const int ReleaseMilliseconds = 300;
    private const int FarewellMilliseconds = 3000;

    private static readonly Command RepeatedDiscard = Commands.DiscardRound with { SendOnDiscardRound = true };
    private static readonly Command Proposal =
        Commands.AtSyncPoint with { Target = Audience.Others, SendOnDiscardRound = true };

    // A seat that has the same round dealt again this often has its place taken by the computer, as one that is away.
    private const int MostDiscardsOfARound = 2;

    // One more for the master, whose table then ends for everybody: a seat that keeps breaking the round is given to the
    // computer at its third, so a fourth deal of one round that no other seat can be blamed for is the master's own.
    private const int MostDiscardsOfAMastersRound = MostDiscardsOfARound + 1;

    // Whoever is to blame, one more deal of a round than that gets the table nowhere. A master's words that reach one of
    // the others at a time have each of them find the round broken alone, and the rest blame the finder, not the master.
    private const int MostDiscardsOfAnyRound = MostDiscardsOfAMastersRound + 1;

    private readonly GameLoop loop = device.Loop;

    private readonly HashSet<int> breakers = [];

    /// <summary>The master has had the same round dealt again too often, and this device leaves its table.</summary>
    private bool isMastersTableBroken;

    private int roundToDeal;

    /// <summary>No seat can be a round behind the others once this device has been dealt the round.</summary>
    private bool mayStepBack;

    /// <summary>
    /// The discards of the running round counted against each seat. Every device keeps them, so that a master that
    /// takes the role over mid-round goes on from where the last one was.
    /// </summary>
    private readonly Dictionary<int, int> discards = [];

    /// <summary>The discards of the running round that this device blames on no seat but the master's.</summary>
    private readonly Dictionary<int, int> mastersDiscards = [];

    private int countedRound;

    /// <summary>The discards of the running round, whoever they count against.</summary>
    private int roundsDiscards;

    /// <summary>The seat that the running discard has counted against here, 0 for none.</summary>
    private int countedAgainst;

    private VarloRound Round => table.Round;

    private CommandSender Sender => messaging.Sender;

    private string ProposedPoint => new Syncpoint(S_Points.DiscardDone, $"{roundToDeal}").ToString();

    public async Task HandleDiscardRound()
    {
        Prepare();
        if (isMastersTableBroken)
        {
            LeaveMastersTable();
            return;
        }

        await loop.Delay(SettleMilliseconds, table.ctDestroy);
        Round.ReadyToStart = false;
        var role = messaging.Seats.IsMaster ? "Master" : "Client";
        messaging.Log.Debug2($"DiscardRound Handler - {role}", LogLevel.Error);
        await Agree();
        discard.Forget();
        if (!table.singleplayerMode && !table.exitGame)
            await Sender.AllPlayersRun(Commands.WriteDebugInfo);
    }

    /// <summary>
    /// A discard between two rounds finds some seats in the old one and some in the new. All go back to the earliest:
    /// the clients name theirs to the master, and the master names the outcome. Only a seat that has not been dealt the
    /// next round can be in the old one, and never more than one round back; one that met the others for a later deal
    /// has left it.
    /// </summary>
    public void Propose(int roundNumber, int senderId)
    {
        var isHeard = messaging.Seats.IsMaster || messaging.Seats.HoldsMaster(table.Seats[senderId]);
        var hasLeftIt = table.MetForDeal is var (met, seats) && met > roundNumber && seats.Contains(senderId);
        if (!Round.DiscardRound || !isHeard || !mayStepBack || hasLeftIt)
            return;
        if (roundNumber == roundToDeal - 1 && roundNumber > 0)
            (roundToDeal, mayStepBack) = (roundNumber, false);
    }

    private void Prepare()
    {
        table.NumberOfDiscards++;
        messaging.Seats.NoteMaster();
        var log = table.Match.RoundLogs.LastOrDefault(log => log.RoundNumber == Round.RoundNumber);

        // A round that this device has finished and stored is not dealt again on its word. One still in play is not
        // scored, whatever ranks an upload has copied into its log meanwhile.
        var isPlayed = log is not null && log.IsRunningIn(Round) && Round.PlayStep != PlaySteps.RoundEnd;
        var isFinished = log is not null && log.IsFinished() && !isPlayed;
        roundToDeal = Math.Max(1, Round.RoundNumber + (isFinished ? 1 : 0));
        mayStepBack = log is null || !log.IsDealt() || isFinished;
        KeepBreakersHandedOver();
        CountDiscard();
        messaging.RPCs.Clear();
        messaging.syncpointList.Clear();
        messaging.Words.GiveSeatsBack();
        if (!table.singleplayerMode)
        {
            foreach (var player in table.players)
            {
                (player.NotResponding, player.IsAI) =
                    (false, Seating.IsComputer(player) || breakers.Contains(player.PlayerId));
            }
        }

        Round.Reset();
    }

    /// <summary>
    /// A seat that the master has given to the computer, after this device too has counted more discards against it than
    /// a seat may have, stays the computer's here for the match: a restart gives back only a seat that was away, so a
    /// master that takes the role over later does not give a breaker its place back.
    /// </summary>
    private void KeepBreakersHandedOver()
    {
        foreach (var player in table.players)
        {
            if (player.IsAI && !Seating.IsComputer(player)
                && discards.GetValueOrDefault(player.PlayerId) > MostDiscardsOfARound)
            {
                breakers.Add(player.PlayerId);
            }
        }
    }

    /// <summary>
    /// The master gives the seat to the computer, which keeps it for the match; the others learn it when they are
    /// released. A discard that the master called for alone counts against nobody's place, on the master and on the
    /// others alike.
    /// </summary>
    private void CountDiscard()
    {
        var brokenBy = discard.BrokenBy;
        discard.Counted();
        countedAgainst = 0;
        if (table.singleplayerMode)
            return;
        if (countedRound != Round.RoundNumber)
        {
            countedRound = Round.RoundNumber;
            discards.Clear();
            mastersDiscards.Clear();
            roundsDiscards = 0;
        }

        if (++roundsDiscards > MostDiscardsOfAnyRound && !messaging.Seats.IsMaster && !isMastersTableBroken)
        {
            messaging.Log.Debug2(
                $"Round {Round.RoundNumber} was dealt again {roundsDiscards} times", LogLevel.Warning);
            isMastersTableBroken = true;
        }

        var seat = brokenBy ?? discard.StartedBy;
        var isNobodys = brokenBy is null && !discard.IsOneSeatsAlone;
        var isMasters = !isNobodys && messaging.Seats.HoldsMaster(table.Seats[seat]);
        if (!messaging.Seats.IsMaster && (isNobodys || isMasters || seat == table.me.PlayerId))
            CountAgainstMaster();
        if (seat == table.me.PlayerId || isNobodys || (isMasters && brokenBy is null))
            return;

        var count = discards[seat] = discards.GetValueOrDefault(seat) + 1;
        countedAgainst = seat;
        if (count <= MostDiscardsOfARound || !messaging.Seats.IsMaster || !breakers.Add(seat))
            return;
        messaging.Log.Debug2($"Player {seat} had round {Round.RoundNumber} dealt again {count} times", LogLevel.Warning);
    }

    /// <summary>
    /// The master never counts against itself, nor a discard that nobody can be blamed for, and nobody can give its seat
    /// to the computer or take its role from it. So each of the others counts against the master what it cannot blame
    /// on another seat, its own findings among them, and leaves the table instead.
    /// </summary>
    private void CountAgainstMaster()
    {
        if (table.players.FirstOrDefault(messaging.Seats.HoldsMaster) is not { PlayerId: var master })
            return;
        var count = mastersDiscards[master] = mastersDiscards.GetValueOrDefault(master) + 1;
        if (count <= MostDiscardsOfAMastersRound)
            return;
        messaging.Log.Debug2(
            $"Player {master} had round {Round.RoundNumber} dealt again {count} times as the master", LogLevel.Warning);
        isMastersTableBroken = true;
    }

    /// <summary>The lobby tells the player why the match has ended.</summary>
    private void LeaveMastersTable()
    {
        device.HasLeftBrokenTable = true;
        exit.ExitGame(SceneNames.MainMenu, debugLog: true);
    }

    /// <summary>The master may change on the way, so a device can have both parts in turn.</summary>
    private async Task Agree()
    {
        var began = loop.Elapsed;
        while (!table.exitGame)
        {
            if (messaging.Seats.IsMaster && await GatherClients())
            {
                await Release();
                return;
            }

            if (Round.ReadyToStart)
            {
                StepBack();
                return;
            }

            // The others have yet to hear of the discard, so their restart begins only once this device is back. Until
            // then it holds on as long as its connection attempts do, as it would without a discard.
            if (discard.IsUnheardYet)
            {
                began = loop.Elapsed;
            }
            else if (discard.MayBeUnheard)
            {
                began = loop.Elapsed;
                await discard.SendAgain();
            }

            // A master that is still calling the others may have begun later than this seat, but it will get there.
            if (IsLongAgo(began) && IsLongAgo(discard.LastRepeated))
                exit.ExitGame(SceneNames.MainMenu, debugLog: true);
            else
                await ReportReady();
        }
    }

    private bool IsLongAgo(TimeSpan moment) => (loop.Elapsed - moment).TotalMilliseconds >= ClientsPatience;

    private async Task ReportReady()
    {
        loop.Start(() => Sender.MasterClientRuns(Proposal, ProposedPoint));
        await Sender.MasterClientRuns(Commands.ClientReadyForRpc, table.me.NetworkId);
        await loop.Until(() => Round.ReadyToStart, RepeatMilliseconds, table.ctDestroy);
    }

    /// <summary>False when this device has stopped being the master.</summary>
    private async Task<bool> GatherClients()
    {
        Round.ReadyToStartPlayers[table.me.Index] = true;
        var deadline = loop.Elapsed + TimeSpan.FromMilliseconds(MastersPatience);
        while (loop.Elapsed < deadline && !Round.IsReady())
        {
            await loop.Delay(RepeatMilliseconds, table.ctDestroy);
            if (!messaging.Seats.IsMaster)
                return false;
            // It names the seat that it counted the discard against, for a seat that has heard of the discard only
            // from the master.
            loop.Start(() => Sender.AllPlayersRun(RepeatedDiscard, countedAgainst > 0 ? $"{countedAgainst}" : ""));
        }

        if (Round.IsReady())
            return true;
        messaging.Log.Debug2("DiscardRound Master: One of the clients is not ready after 5 seconds");
        foreach (var player in table.players.Where(player => !Round.ReadyToStartPlayers[player.Index]))
            takeOver.ReplaceByAIMaster(player.PlayerId);
        return true;
    }

    private async Task Release()
    {
        if (!table.singleplayerMode && table.players.Count(player => player.IsAI) > Seating.MostComputerSeats)
        {
            screen.Tooltips.Show(Tips.AllPlayersGone);
            await loop.Delay(FarewellMilliseconds, table.ctDestroy);
            exit.ExitGame(SceneNames.MainMenu, debugLog: false);
            return;
        }

        StepBack();
        Round.ReadyToStart = true;
        if (table.singleplayerMode)
            return;

        // Nothing is repeated in a discarded round, so a client may have missed who has been replaced during it.
        foreach (var replaced in table.players.Where(player => player.IsAI && !Seating.IsComputer(player)))
            takeOver.Announce(replaced);
        for (var sent = 0; sent < Releases && !Round.DiscardRound; sent++)
        {
            loop.Start(() => Sender.AllPlayersRun(Proposal, ProposedPoint));
            await Sender.AllPlayersRun(Commands.ReadyToStartGame, table.Match.MatchId);
            await loop.Delay(ReleaseMilliseconds, table.ctDestroy);
        }
    }

    private void StepBack()
    {
        (Round.DiscardRound, Round.RoundNumber) = (table.exitGame, roundToDeal - 1);
        table.Match.RoundLogs.RemoveAll(log => log.RoundNumber > Round.RoundNumber);
        lifeSigns.NoteDisturbance();
    }
}
