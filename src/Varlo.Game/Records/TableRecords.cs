/*
 * Builds the objects that record, resume and replay a table's match, and wires them to each other.
 * The work is done in the constructor, where order matters because later objects take earlier ones
 * as arguments.
 */
using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Game.Table;

namespace Varlo.Game.Records;

/// <summary>What one table keeps of its match, and what it brings back of earlier ones.</summary>
public sealed class TableRecords
{
    public TableRecords(Device device, LiveTable table, TableMessaging messaging, UserInput screen, ITableCore core)
    {
        var handover = new ReplayHandover(device.Settings);
        // The recorder and the debug restart share this one writer, so switching it off through
        // either drops the saves of both.
        var writer = new HistoryWriter(device.History, device.Loop, messaging.Log);
        var scores = screen.ScoreLayer.Add(new ScorePanel(table.Round, device.Texts));
        var upload = new MatchUpload(table, messaging.Uploads, messaging.Seats, messaging.Log, device.Version);

        Recorder = new MatchRecorder(table, writer);
        // The table is passed as a function, so it is looked up when needed and not while this
        // constructor runs.
        MatchInfo = new MatchInfo(
            table, scores, Recorder, upload, device.Settings, device.Rating, device.Loop, core, () => device.Table);
        // Must be set before the replay and the restart are built, as both are handed this
        // property's value.
        Resume = new MatchResume(table, new Database(device), scores, screen.Display);

        var pace = new ReplayPace(table, device.Loop, screen.Tooltips);
        var opening = new OpeningReplay(table, screen, device.Loop, pace, core);
        var tricks = new TrickReplay(table, screen, device.Loop, pace, messaging.Log, core);
        var replay = new RoundReplay(table, screen, device.Texts, opening, tricks, Resume);
        var restart = new DebugRestart(device, table, screen, Resume, writer, handover, core);
        Replay = new RoundRestore(table, handover, replay, restart, messaging.Log, core);

        messaging.Uploads.SaveForDebugging = () => MatchInfo.SaveGame(forDebugging: true);
    }

    public MatchRecorder Recorder { get; }

    public MatchInfo MatchInfo { get; }

    public MatchResume Resume { get; }

    public RoundRestore Replay { get; }
}
