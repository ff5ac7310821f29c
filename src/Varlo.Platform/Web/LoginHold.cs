namespace Varlo.Platform.Web;

/// <summary>
/// The login that a post is to be heard under, kept from its first try to its last. Not a record, so that it never
/// prints its secret.
/// </summary>
public sealed class LoginHold(string token, Action release) : IDisposable
{
    private bool isReleased;

    internal string Token => token;

    public void Dispose()
    {
        if (isReleased)
            return;
        isReleased = true;
        release();
    }
}
