namespace Varlo.Server.Matches;

/// <summary>
/// One report of a ranked match on one path. It is made once, by whoever comes first; a later player of the match learns
/// what it was answered.
/// </summary>
public sealed class RankedReport
{
    private readonly Lock gate = new();
    private object? answer;

    /// <summary>
    /// Makes the report unless it has been made, and gives what it was answered. A report that fails is not made, and the
    /// next player may try again.
    /// </summary>
    /// <returns>Whether this call made it.</returns>
    public bool TryMake(Func<object> make, out object answer)
    {
        lock (gate)
        {
            if (this.answer is { } given)
            {
                answer = given;
                return false;
            }

            answer = this.answer = make();
            return true;
        }
    }
}
