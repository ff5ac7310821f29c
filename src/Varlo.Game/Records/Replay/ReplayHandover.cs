using System.Text.Json;
using Varlo.Platform.Storage;
using Varlo.Rules;

namespace Varlo.Game.Records;

/// <summary>
/// The stored settings through which a match passes between the table, the game-over screen and replays.
/// </summary>
public sealed class ReplayHandover(StoredSettings settings)
{
    /// <summary>Stand for the seats of a match whose players' names are not known.</summary>
    public static IReadOnlyList<string> PlaceholderNames { get; } = ["You", "LeftOpponent", "Partner", "RightOpponent"];

    public bool IsReplay => settings.GetBool(SettingKeys.DoReplay);

    /// <summary>The seat from whose side the match is shown.</summary>
    public int MyPlayerId =>
        settings.GetInt(SettingKeys.ReplayMyPlayerId) is >= 1 and <= Seats.Count and var seat ? seat : 1;

    public string[] ReadNames() =>
        RoundLogs.TryRead<string[]>(settings.GetString(SettingKeys.ReplayPlayerNames))
            is [not null, not null, not null, not null] names
            ? names
            : [.. PlaceholderNames];

    public List<RoundInfo> ReadRounds() => RoundLogs.Parse(settings.GetString(SettingKeys.ReplayMatchInfo));

    public void storeMatchInfoInSettings(Match match, bool doReplay)
    {
        settings.SetString(
            SettingKeys.ReplayGameId, new ReplayRequest(ReplayRequest.FromSettings, match.MatchId).ToString());
        settings.SetString(SettingKeys.ReplayMatchInfo, JsonSerializer.Serialize(match.RoundLogs));
        SetMode(doReplay, runDebug: false);
        settings.Save();
    }

    public void StoreSeats(IEnumerable<string> names, int myPlayerId)
    {
        settings.SetString(SettingKeys.ReplayPlayerNames, JsonSerializer.Serialize(names));
        settings.SetInt(SettingKeys.ReplayMyPlayerId, myPlayerId);
    }

    public void StoreNamelessSeats() => StoreSeats(PlaceholderNames, 1);

    public void SetMode(bool doReplay, bool runDebug)
    {
        settings.SetBool(SettingKeys.DoReplay, doReplay);
        settings.SetBool(SettingKeys.RunDebug, runDebug);
    }

    /// <summary>
    /// Asks the next table for a round of the stored match: to replay it, or to restore it if the log ends in it.
    /// False, with nothing changed, when no match has been stored.
    /// </summary>
    public bool RequestRound(IReadOnlyList<RoundInfo> rounds, int number)
    {
        if (ReplayRequest.Parse(settings.GetString(SettingKeys.ReplayGameId)) is not { } stored)
            return false;

        var isRunning = number == rounds.Count && rounds[^1].IsStarted() && !rounds[^1].IsFinished();
        SetMode(doReplay: !isRunning, runDebug: isRunning);
        settings.SetString(
            SettingKeys.ReplayGameId, new ReplayRequest(ReplayRequest.FromSettings, stored.MatchId, number).ToString());
        settings.Save();
        return true;
    }
}
