/*
 * Writes to the diagnostics log which seat, settings and hardware this device has, and measures
 * its clock's offset from network time. The offset goes into the shared LogClock; VarloCore starts
 * that measurement while loading a table that is not single-player.
 */
using System.Globalization;
using Varlo.Game.Engine;
using Varlo.Platform.Phone;
using Varlo.Platform.Storage;
using Varlo.Platform.Web;

namespace Varlo.Game.Messaging;

/// <summary>What lets the logs of four devices be read side by side: who wrote each, and by which clock.</summary>
public sealed class ClientLog(
    LiveTable table, SeatAddressing seats, IPhoneServices phone, INetworkTime networkTime, string version,
    StoredSettings settings, LogClock clock, DiagnosticsLog log)
{
    /// <summary>
    /// The position is the table's LngIndex: 0 gives German, 3 gives Korean. An index outside the
    /// list, such as 4, gives null and leaves the language blank in the log.
    /// </summary>
    private static readonly string[] Languages = ["German", "English", "Greek", "Korean"];

    public void logClientInfo()
    {
        if (table.singleplayerMode)
            return;

        var (me, machine) = (table.me, phone.Machine);
        var role = seats.IsMaster ? ", MasterClient" : "";
        var language = Languages.ElementAtOrDefault(table.LngIndex);
        var skipToRoundEnd = settings.GetBool(SettingKeys.SkipToRoundEnd) ? "true" : "false";
        log.Debug2($"me is pNr {me.Index}, Id={me.PlayerId}, Name = {me.PlayerName}{role}");
        log.Debug2($"PointsToWin: {table.pointsToWin}, Language: {language}, SkipToRoundEnd: {skipToRoundEnd}");
        log.Debug2($"Platform: {machine.Platform}, Device: {machine.DeviceType}-{machine.Model}-{machine.Resolution}");
        log.Debug2($"AppVersion: {version}");
        if (table.isPrivateTable)
            log.Debug2("Freundschaftstisch");
    }

    public async Task SyncTime()
    {
        // Without a measured offset the clock keeps the one it had.
        if (await networkTime.MeasureOffset(table.ctDestroy) is not { } offset)
            return;

        clock.timeoffset = offset;
        // The invariant culture keeps the number's format independent of the phone's language.
        log.Debug2(string.Create(CultureInfo.InvariantCulture, $"Timeoffset:{offset}"));
    }
}
