using System.Text.Json;
using Microsoft.Extensions.Logging;
using Varlo.Platform.Storage;
using Varlo.Platform.Web;

namespace Varlo.Game.Shell;

/// <summary>
/// Keeps the local table of user names level with the server's: first new accounts, then changed ones.
/// </summary>
public sealed class NameSync(WebRequests web, SqlStore history, StoredSettings settings, ILogger log)
{
    public async Task GetDataAndUpdateTable()
    {
        var lastAccount = settings.GetInt(SettingKeys.LastIdPlayerUsernames);
        var lastChange = settings.GetInt(SettingKeys.LastIdPlayerUsernamesUpdate);
        try
        {
            // The server gives the accounts a page at a time, each after the newest of the page before.
            while (await Fetch("all", lastAccount) is [.., var newest])
            {
                settings.SetInt(SettingKeys.LastIdPlayerUsernames, newest.ID);
                if (newest.ID <= lastAccount)
                    break;
                lastAccount = newest.ID;
            }

            if (await Fetch("news", lastChange) is { } changes)
                settings.SetInt(SettingKeys.LastIdPlayerUsernamesUpdate,
                    changes.Aggregate(0, (most, row) => Math.Max(most, row.LogID)));
        }
        catch (JsonException failure)
        {
            log.LogWarning("The user names are unreadable: {Reason}", failure.Message);
        }
    }

    /// <summary>Stores and gives the rows behind an id; null when the request failed.</summary>
    private async Task<List<UserData>?> Fetch(string action, int afterId)
    {
        var reply = await web.Get(FormattableString.Invariant($"SQL_Relais/index.php?id={afterId}&action={action}"));
        if (!reply.IsSuccess)
        {
            // Played alone, the game is often without its server: that is no failure, and worth saying once.
            if (!reply.IsConnectionError)
                log.LogError("Error fetching data: {Error}", reply.Error);
            else if (reply.BeginsSilence)
                log.LogWarning("Error fetching data: {Error}", reply.Error);
            return null;
        }

        var rows = RowsIn(reply.Text);
        history.InTransaction(() => rows.ForEach(row =>
            history.Execute("INSERT OR REPLACE INTO UserTable (ID, Name) VALUES (?, ?)", row.ID, row.Name)));
        return rows;
    }

    /// <summary>No rows in JSON that is not an array; unreadable JSON ends the sync.</summary>
    private static List<UserData> RowsIn(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return [];
        using var json = JsonDocument.Parse(text);
        return json.RootElement.ValueKind == JsonValueKind.Array
            ? [.. json.RootElement.Deserialize<List<UserData?>>(JsonSerializerOptions.Web)!.OfType<UserData>()]
            : [];
    }

    private sealed record UserData(int ID, string Name, int LogID);
}
