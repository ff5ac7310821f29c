namespace Varlo.Server.Accounts;

/// <summary>
/// A connection that a login admitted, which ends with the login: by a logout, by the account's deletion, or when
/// newer logins of the account push it out.
/// </summary>
internal sealed class LoginWatch(Action<LoginWatch> unwatch) : IDisposable
{
    private readonly Lock gate = new();
    private Action? onEnd;
    private bool hasEnded;

    /// <summary>Runs <paramref name="ending"/> when the login ends, or at once if it has ended already.</summary>
    public void Then(Action ending)
    {
        lock (gate)
        {
            if (!hasEnded)
            {
                onEnd = ending;
                return;
            }
        }

        ending();
    }

    public void Dispose() => unwatch(this);

    internal void End()
    {
        Action? ending;
        lock (gate)
        {
            hasEnded = true;
            (ending, onEnd) = (onEnd, null);
        }

        ending?.Invoke();
    }
}
