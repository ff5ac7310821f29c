using Varlo.Game.Assets;
using Varlo.Game.Messaging;
using Varlo.Game.Table;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>
/// Decides requests to bomb out of turn. Every seat reports where it stands; the master admits one bomber at a time,
/// and only if all stand where it does.
/// </summary>
public sealed class BombArbiter(
    LiveTable table, GameLoop loop, TableMessaging messaging, UserInput screen, BombRequests requests)
{
    // Well within the seats' wait for the verdict, after which they would deal the round again.
    private const int ReportsPatience = TableTimes.mSecondsDrawWaitTime / 3;

    // A seat's device that keeps asking to bomb without ever saying so itself holds the table up for good.
    private const int MostUnspokenRequests = 3;

    private readonly Dictionary<int, (int Round, int Count)> unspoken = [];

    // Seats report a request to bomb again and again until its verdict; a pause longer than this ends their reports.
    private static readonly TimeSpan ReportsGap = TimeSpan.FromMilliseconds(4 * TableTimes.ResendAfter);

    // The reports, first and last, of requests that have not reached this master, by bomber.
    private readonly Dictionary<int, (TimeSpan First, TimeSpan Last)> unheard = [];

    private VarloRound Round => table.Round;

    private DiagnosticsLog Log => messaging.Log;

    public async Task BombInterruptClicked(RpcInfo rpc)
    {
        var acknowledged = messaging.Acks.SendAndWaitForAcknowledge(rpc);

        // A seat can ask again before its last verdict has taken effect here; every device takes them one by one.
        await loop.Until(() => requests.Of(rpc.SenderId) is null || Round.DiscardRound, table.ctDestroy);
        if (rpc.Discard || Round.DiscardRound)
            return;
        if (requests.HasAskedTooOften(rpc.SenderId))
        {
            Log.Debug2($"BombInterruptClicked from player {rpc.SenderId} dropped: turned down too often in this deal", LogLevel.Warning);
            messaging.RPCs.SetCompletelyDone(rpc);
            return;
        }

        var request = requests.Add(rpc.SenderId, rpc.Value);
        Log.Debug2($"BombInterruptClicked: Player {request.BomberId}");
        screen.Buttons.DisplayOwnBombs(allowBomb: false);
        await Task.WhenAll(acknowledged, KeepReporting(request));
        messaging.RPCs.SetCompletelyDone(rpc);
    }

    public async Task AcknowledgeBombInterrupt(RpcInfo rpc)
    {
        var report = BombReport.Of(rpc);
        if (Round.DiscardRound)
            return;
        if (requests.Of(report.bomberId) is not { } request)
        {
            NoteUnheard(report.bomberId);
            return;
        }

        if (!request.AwaitsVerdict)
            return;

        if (request.Reports.Count == 0)
            loop.Start(() => TurnDownIfUnreported(request));
        request.Reports[rpc.SenderId] = report.syncPoint;
        if (table.players.Any(player => !player.IsAI && !request.Reports.ContainsKey(player.PlayerId)))
            return;

        var position = requests.Position;
        var admits = position != BombRequests.Busy
            && request.Reports.Values.All(reported => reported == position)
            && CanBomb(request);
        if (!admits && requests.Admitted is not null)
            Log.Debug2($"Already handles a Bomb! Don't play bomb from PlayerID:{request.BomberId}", LogLevel.Warning);

        request.IsBeingJudged = true;
        requests.AreWelcome &= !admits;
        await (admits
            ? messaging.Sender.AllPlayersRun(Commands.BombInterruptOK, rpc.Value)
            : messaging.Sender.AllPlayersRun(Commands.SuspendBombInterrupt, request.BomberId));

        // The verdict may have been dropped for an outage; then the reports go on, and bring about another.
        request.IsBeingJudged = false;
    }

    /// <summary>
    /// A request whose seats have not all reported in time is turned down, as one from a bomber whose own device never
    /// asked, and the bomber may ask again; else the seats' wait for the verdict would deal the round again.
    /// </summary>
    private async Task TurnDownIfUnreported(BombRequest request)
    {
        await loop.Delay(ReportsPatience, table.ctDestroy);
        if (!messaging.Seats.IsMaster || Round.DiscardRound || requests.Of(request.BomberId) != request
            || !request.AwaitsVerdict)
        {
            return;
        }

        Log.Debug2($"Bombinterrupt from PlayerID:{request.BomberId} not reported by all seats in time", LogLevel.Warning);
        request.IsBeingJudged = true;
        await messaging.Sender.AllPlayersRun(Commands.SuspendBombInterrupt, request.BomberId);
        request.IsBeingJudged = false;
        if (!request.Reports.ContainsKey(request.BomberId) && IsUnspokenTooOften(request.BomberId))
            messaging.Recovery.ReplaceByAIMaster(request.BomberId);
    }

    /// <summary>
    /// A seat reports a request that has not reached the master: it may still be on its way, or its bomber sent it to
    /// some devices only. A seat that has it reports it until its verdict, so reports that keep coming for as long as
    /// the master waits for the reports of a request that it has are of one that has not reached it, and it turns that
    /// down, as one that not every seat reports; else the devices that have it would deal the round again. A report
    /// that comes alone is a late one of a request decided already.
    /// </summary>
    private void NoteUnheard(int bomberId)
    {
        var now = loop.Elapsed;
        var isWatched = unheard.TryGetValue(bomberId, out var reports);
        unheard[bomberId] = (isWatched && now - reports.Last < ReportsGap ? reports.First : now, now);
        if (!isWatched)
            loop.Start(() => TurnDownIfUnheard(bomberId));
    }

    /// <summary>Watches the reports of one bomber's unheard request for as long as they have an entry.</summary>
    private async Task TurnDownIfUnheard(int bomberId)
    {
        while (unheard[bomberId] is var (first, last) && loop.Elapsed - last < ReportsGap)
        {
            var left = first + TimeSpan.FromMilliseconds(ReportsPatience) - loop.Elapsed;
            if (left <= TimeSpan.Zero)
                break;
            await loop.Delay((int)Math.Ceiling(left.TotalMilliseconds), table.ctDestroy);
        }

        var isReported = loop.Elapsed - unheard[bomberId].Last < ReportsGap;
        unheard.Remove(bomberId);
        if (!isReported || !messaging.Seats.IsMaster || Round.DiscardRound || requests.Of(bomberId) is not null)
            return;

        Log.Debug2($"Bombinterrupt from PlayerID:{bomberId} reported but never heard here", LogLevel.Warning);
        await messaging.Sender.AllPlayersRun(Commands.SuspendBombInterrupt, bomberId);
    }

    private bool IsUnspokenTooOften(int bomberId)
    {
        var (round, count) = unspoken.GetValueOrDefault(bomberId);
        count = round == Round.RoundNumber ? count + 1 : 1;
        unspoken[bomberId] = (Round.RoundNumber, count);
        return count >= MostUnspokenRequests && !table.Seats[bomberId].IsAI;
    }

    public async Task SuspendBombInterrupt(RpcInfo rpc)
    {
        if (await Receive(rpc, rpc.Number) is { } request)
            Suspend(request);
    }

    public async Task BombInterruptOK(RpcInfo rpc)
    {
        if (await Receive(rpc, BombReport.Of(rpc).bomberId) is not { } request)
            return;
        if (!CanBomb(request))
        {
            Suspend(request);
            return;
        }

        var bomber = table.Seats[request.BomberId];
        Log.Debug2($"Bombinterrupt from bomber {bomber.PlayerId} is okay");
        requests.Decide(request, admitted: true);
        Round.clearWaitFlag(WaitFor.GotDraw);
        Round.clearWaitFlag(WaitFor.UserInput);
        Round.setWaitFlag(WaitFor.BombSelected);
        table.Trick.SetCurrentPlayer(bomber);
        screen.Rings.MarkActivePlayer(bomber);
        screen.Display.Explode();
        screen.Sounds.sound(Sounds.Bomb);
    }

    private bool CanBomb(BombRequest request) =>
        table.BombCheckOf(table.Seats[request.BomberId]).ChooseBomb() is not null;

    private async Task<BombRequest?> Receive(RpcInfo verdict, int bomberId)
    {
        var request = requests.Of(bomberId);
        request?.IsJudged = true;
        if ((await messaging.Acks.SendAndWaitForAcknowledge(verdict)).Discard || Round.DiscardRound)
        {
            request?.IsJudged = false;
            return null;
        }

        // The record stays open: a master that is cut off now withdraws its verdict, and must be sent it again.
        return request;
    }

    private void Suspend(BombRequest request)
    {
        Log.Debug2("Suspend bombinterrupt");
        Log.Debug2("HandleBombInterrupt: Bomb is suspended", LogLevel.Warning);
        requests.Decide(request, admitted: false);
        screen.Buttons.DisplayOwnBombs(allowBomb: requests.AreWelcome);
    }

    /// <summary>
    /// Reports are not acknowledged, and the master may change, so they are repeated until the verdict comes.
    /// </summary>
    private async Task KeepReporting(BombRequest request)
    {
        var report = new BombReport(request.Position, request.BomberId, request.Cards).ToJson();
        bool IsOver() => requests.Of(request.BomberId) != request || Round.DiscardRound;
        do
        {
            if (!request.IsJudged)
                await messaging.Sender.MasterClientRuns(Commands.AcknowledgeBombInterrupt, report);
        }
        while (!await loop.Until(IsOver, TableTimes.ResendAfter, table.ctDestroy));
    }
}
