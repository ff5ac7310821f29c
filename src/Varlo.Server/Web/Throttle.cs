namespace Varlo.Server.Web;

/// <summary>Allows each key a burst of attempts, and after that one more for every interval that passes.</summary>
internal sealed class Throttle(int burst, TimeSpan interval, TimeProvider time)
{
    private readonly Lock turn = new();
    private readonly long startedAt = time.GetTimestamp();

    // The moment at which a key will have its whole burst again; from then on it can be forgotten.
    private Dictionary<string, TimeSpan> restedAt = [];
    private TimeSpan nextSweep;

    // The keys whose last attempt was turned away.
    private HashSet<string> atBound = [];

    public bool TryTake(string key) => TryTake(key, out _);

    /// <param name="reached">Whether this attempt was the first that the key's bound turned away since the last it let through.</param>
    public bool TryTake(string key, out bool reached)
    {
        lock (turn)
        {
            var now = time.GetElapsedTime(startedAt);
            Sweep(now);
            var rested = (restedAt.TryGetValue(key, out var earlier) && earlier > now ? earlier : now) + interval;
            if (rested - now > interval * burst)
            {
                reached = atBound.Add(key);
                return false;
            }

            reached = false;
            atBound.Remove(key);
            restedAt[key] = rested;
            return true;
        }
    }

    /// <summary>Undoes an attempt that turned out not to count.</summary>
    public void GiveBack(string key)
    {
        lock (turn)
        {
            if (restedAt.ContainsKey(key))
                restedAt[key] -= interval;
        }
    }

    private void Sweep(TimeSpan now)
    {
        if (now < nextSweep)
            return;
        nextSweep = now + interval * burst;
        restedAt = restedAt.Where(key => key.Value > now).ToDictionary();
        atBound = [.. atBound.Where(restedAt.ContainsKey)];
    }
}
