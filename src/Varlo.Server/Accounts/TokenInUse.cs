namespace Varlo.Server.Accounts;

/// <summary>
/// The token that admitted a connection, in use for as long as the connection is. A player may sit at tables for
/// longer than a short login lasts without a single web request, and must still rejoin after a drop and report the
/// match at its end.
/// </summary>
internal sealed class TokenInUse(Tokens tokens, TimeProvider time, string token)
{
    private long usedAt = time.GetTimestamp();

    public void StillUsed()
    {
        if (time.GetElapsedTime(usedAt) < tokens.UseRecordedEvery)
            return;
        usedAt = time.GetTimestamp();
        tokens.AccountOf(token);
    }
}
