/*
 * When the component loads, it fills the view in one of two ways: from the table just played, or,
 * in a replay or without a table, from the rounds that the handover reads back. A tap on a round
 * row asks the handover for that round and loads the table scene offline. The two buttons end in
 * Leave instead, which switches replay mode off before the scene changes.
 */
using Varlo.Game.Online;
using Varlo.Platform.Scenes;
using Varlo.Rules;

namespace Varlo.Game.Records;

/// <summary>Leads the screen that follows a match, and from which a stored match's rounds are replayed.</summary>
public sealed class GameOver(Device device, GameOverView view) : Component
{
    private readonly ReplayHandover handover = new(device.Settings);

    private Match Match => device.Match;

    public static void Build(Scene scene, Device device)
    {
        var view = scene.Add(new GameOverView(device.Texts));
        scene.Attach(new GameOver(device, view));
    }

    protected override void OnLoad()
    {
        view.nextGameButton.OnClick = () => Leave(SceneNames.Table);
        view.ReturnToMenu.OnClick = OnClickGoToMenu;

        if (handover.IsReplay || device.Table is not { } table)
        {
            ShowStoredMatch();
            return;
        }

        var hasWon = Match.IsLedBy(table.me.PlayerId);
        view.DisplayRoundResults(Match, table.me.PlayerId, OnClickTableRow);
        view.nextGameButton.Visible = device.singleplayerMode;
        if (hasWon)
            view.ShowTrophy();

        var verdict = device.Texts[hasWon ? RecordTexts.TeamWon : RecordTexts.TeamLost];
        // A game played alone returns from this branch, before the rating event, the chat and the
        // rating dialog. Its verdict goes under the totals, so the headline keeps its first text.
        if (device.singleplayerMode)
        {
            view.ShowVerdict(verdict, hasWon);

            // Somebody who played alone while waiting for a table is still waiting.
            if (device.Multiplayer is { InRoom: true, IsOffline: false })
                Scene.Attach(new WaitroomManager(device));
            return;
        }

        view.Headline.Text = verdict;
        if (hasWon)
            device.Phone.CountRatingEvent();

        // Friends at a private table see their rounds and leave; their computer seats could never vote again.
        if (table.isPrivateTable)
            return;
        Scene.Attach(new ChatManager(device, view.GameTable, view.ReturnToMenu));
        Scene.Add(RatingDialog.Create(device, table, hasWon));
    }

    private void ShowStoredMatch()
    {
        // The rounds must be loaded first, because DisplayRoundResults takes its rows and totals
        // from this Match.
        Match.Load(Match.MatchId, handover.ReadRounds());
        view.Headline.Text = device.Texts[RecordTexts.ReplayGameover];
        view.ShowReplayEmblem();
        view.DisplayRoundResults(Match, handover.MyPlayerId, OnClickTableRow);
    }

    private bool wasOfflineMode() => handover.IsReplay || device.singleplayerMode;

    private void OnClickTableRow(int round)
    {
        if (!handover.RequestRound(Match.RoundLogs, round))
            return;
        device.Multiplayer.PlayOffline();
        Stage.Load(SceneNames.Table);
    }

    private void OnClickGoToMenu()
    {
        device.Phone.ShowRatingPrompt();
        // The target is chosen before Leave resets the mode that wasOfflineMode reads. The replay
        // list comes first; then an online match leads to the lobby, and an offline one to the
        // wait room if a connected room is still held, otherwise to the main menu.
        var cameFromList = device.Settings.GetString(SettingKeys.LastScene) == SceneNames.ReplayMatches;
        var target = cameFromList ? SceneNames.ReplayMatches
            : !wasOfflineMode() ? SceneNames.Lobby
            : device.Multiplayer is { IsConnected: true, InRoom: true, IsOffline: false } ? SceneNames.WaitRoom
            : SceneNames.MainMenu;
        // The wait room lives on the open connection, so it is the one target that keeps it.
        if (target != SceneNames.WaitRoom)
            device.Multiplayer.Disconnect();
        Leave(target);
    }

    private void Leave(string target)
    {
        handover.SetMode(doReplay: false, runDebug: false);
        device.LeaveFor(target);
    }
}
