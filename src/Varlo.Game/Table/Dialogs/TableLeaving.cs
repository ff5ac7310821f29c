/*
 * Takes the player to the main menu: at once in single player, otherwise through a confirmation
 * that ends in LeaveTable. There a seated player first passes on the master client's role if he
 * holds it, then hands over the seat, and exits last.
 */
using Varlo.Game.Engine;
using Varlo.Platform.Loop;
using Varlo.Platform.Multiplayer;

namespace Varlo.Game.Table;

/// <summary>Leaves the table at the player's wish; online, so that the others can play on.</summary>
internal sealed class TableLeaving(
    GameLoop loop, LiveTable table, ITableExit exit, ITableLink link, MultiplayerClient multiplayer)
{
    /// <summary>
    /// Waited after each handover, so a master client who finds an heir spends two waits, 1000 ms,
    /// before the exit.
    /// </summary>
    private const int SettleMilliseconds = 500;

    /// <param name="askToConfirm">Online, others depend on the player, so leaving takes a second press.</param>
    public void onClickLeaveTable(Action askToConfirm)
    {
        link.Log("onClickLeaveTable");
        if (table.singleplayerMode)
            Exit();
        else
            askToConfirm();
    }

    public async Task LeaveTable()
    {
        if (table.IsSeated)
        {
            link.Log($"{table.me.PlayerName} leaves the table");
            if (multiplayer.IsMasterClient)
                await setNewMasterClient();
            await link.HandSeatOver();
            await loop.Delay(SettleMilliseconds, table.ctDestroy);
        }

        Exit();
    }

    private void Exit() => exit.ExitGame(SceneNames.MainMenu, debugLog: false);

    private async Task setNewMasterClient()
    {
        // The search stops at the first other human player who is found in the room; with none,
        // the role is not passed on.
        var heir = table.players
            .Where(player => player != table.me && !player.IsAI)
            .Select(link.findRoomPlayer)
            .FirstOrDefault(roomPlayer => roomPlayer is not null);
        if (heir is null)
            return;

        multiplayer.SetMasterClient(heir);
        link.Log($"Masterclient replaced by Id {heir.NickName}");
        await loop.Delay(SettleMilliseconds, table.ctDestroy);
    }
}
