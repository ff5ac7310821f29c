using Varlo.Platform.Loop;
using Varlo.Platform.Storage;
using VarloServer;

namespace Varlo.Game.Records;

/// <summary>
/// Keeps the rating stored on the device the one that the server holds. Each ranked match's answer carries the points
/// as the server had them when it rated that match, and each login's as it had them when it read them. Two such
/// questions that are open at once, a match and its rematch that both end while the server is away, or a login while
/// a match waits for its rating, may be heard in either order and answered in another, and neither answer says which
/// the server gave last. So when points are stored while another question is open, the device asks the server for the
/// rating itself once none is. It asks too when the server turns a match's question away, for the server may have
/// rated that match as another of its players told it.
/// </summary>
public sealed class OwnRating(GameLoop loop, StoredSettings settings, Func<string, Task<LoginOkResponse?>> readAccount)
{
    // Answers that come together are all taken before the question goes.
    private const int SettleMilliseconds = 1000;

    // Stands for the question itself, which an answer stored meanwhile may overtake.
    private readonly object question = new();
    private readonly Dictionary<object, int> awaited = [];
    private bool isInDoubt;

    /// <summary>Until disposed, an answer about the match, or a login's, is awaited.</summary>
    public IDisposable Await(object match)
    {
        awaited[match] = awaited.GetValueOrDefault(match) + 1;
        return new Release(() =>
        {
            if (--awaited[match] == 0)
                awaited.Remove(match);
            AskIfDue();
        });
    }

    /// <summary>Wraps a question about the match: its answer is awaited until it comes.</summary>
    public async Task<T> Await<T>(object match, Task<T> answer)
    {
        using (Await(match))
            return await answer;
    }

    /// <summary>Called whenever an answer about the match is stored as the player's rating.</summary>
    public void Stored(object match)
    {
        if (awaited.Keys.Any(other => other != match))
            isInDoubt = true;
        AskIfDue();
    }

    /// <summary>
    /// The server turned the device's own question about the match away. That says nothing of the player's rating: the
    /// server may have rated the match as another player told it, or not at all, so the device asks it.
    /// </summary>
    public void Refused()
    {
        isInDoubt = true;
        AskIfDue();
    }

    private void AskIfDue()
    {
        if (!isInDoubt || awaited.Count > 0)
            return;
        isInDoubt = false;
        loop.Start(AskServer);
    }

    private async Task AskServer()
    {
        await loop.Delay(SettleMilliseconds);
        var token = settings.GetString(SettingKeys.Token);
        if (token.Length == 0)
            return;
        using (Await(question))
        {
            // Only the login that asked, and is still the device's, has its rating stored.
            var account = await readAccount(token);
            if (account is { id: { } id } && id == settings.GetString(SettingKeys.UserId)
                && token == settings.GetString(SettingKeys.Token))
                settings.SetInt(SettingKeys.Points, account.points);
        }
    }

    private sealed class Release(Action release) : IDisposable
    {
        private Action? release = release;

        public void Dispose()
        {
            release?.Invoke();
            release = null;
        }
    }
}
