/*
 * Builds the LiveTable for a new game from the stored settings and the device's current room.
 * Create first settles whether the table is played alone, since the private-room check, the
 * six-round mode, the start flag and the computer's delay depend on that answer. It then copies
 * the other settings in, and last sets what belongs to objects inside the table: the seating
 * direction and the two computer players.
 */
using Varlo.Ai;

namespace Varlo.Game.Engine;

/// <summary>Makes a table's state from the stored settings and the room that the device is in.</summary>
internal static class TableSetup
{
    private const int PointsToWin = 1000;

    public static LiveTable Create(Device device, CancellationToken ctDestroy)
    {
        var settings = device.Settings;
        var isReplay = settings.GetBool(SettingKeys.DoReplay);
        // The answer is also written to the device, and IsAlone reads that flag first, so a true
        // result keeps later calls true until the flag is cleared elsewhere.
        var alone = device.singleplayerMode = IsAlone(device);
        // Without a room the pattern fails and the table counts as not private; an online table
        // then gets play6rounds.
        var isPrivate = !alone && device.Multiplayer.Room is { IsPrivate: true };
        var table = new LiveTable(device.Match, device.Random, ctDestroy)
        {
            singleplayerMode = alone,
            isPrivateTable = isPrivate,
            play6rounds = !alone && !isPrivate,
            gameStartSuccessfull = alone,
            RestoreRoundForReplay = isReplay,
            RestoreRoundForDebugging = settings.GetBool(SettingKeys.RunDebug),
            pointsToWin = settings.GetInt(SettingKeys.PointsToWin, PointsToWin),
            DelayAI = alone ? settings.GetInt(SettingKeys.AiDelay) : TableTimes.MinimumWaitTimeBetweenDraws,
            LngIndex = settings.GetInt(SettingKeys.LanguageId),
            PlayWithOpenCards = settings.GetBool(SettingKeys.PlayWithOpenCards),
            SkipToGameEnd = settings.GetBool(SettingKeys.SkipToGameEnd),
            SortFromHighToLow = settings.GetBool(SettingKeys.SortFromHighToLow),
            SoundControl = settings.GetBool(SettingKeys.Sound, fallback: true),
            DisablePassWhenSelected = settings.GetBool(SettingKeys.DisablePassWhenSelected),
            KiProposals = settings.GetBool(SettingKeys.KiProposals),
            KiProposalOkCounter = settings.GetInt(SettingKeys.KiProposalOkCounter),
            KiProposalFailedCounter = settings.GetInt(SettingKeys.KiProposalFailedCounter),
        };
        table.Seats.PlayClockwise = settings.GetBool(SettingKeys.PlayClockwise);
        // Both computer players carry their own copy of the mode, so it has to be set on each.
        foreach (var player in (KI[])[table.KI, table.KI_new])
            player.Play6Rounds = table.play6rounds;
        return table;
    }

    /// <summary>Whether the table is played without anybody else: offline, in a replay, or beside the lobby.</summary>
    public static bool IsAlone(Device device) =>
        device.singleplayerMode || device.Multiplayer.IsOffline || device.Settings.GetBool(SettingKeys.DoReplay);
}
