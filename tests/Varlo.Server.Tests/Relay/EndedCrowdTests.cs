using Varlo.Server.Relay;

namespace Varlo.Server.Tests.Relay;

public sealed class EndedCrowdTests
{
    [Theory]
    // A small server that empties is not worth a collection.
    [InlineData(new[] { 0, 1000, 0 }, "")]
    // A crowd that halves has ended, once: the next look starts from what is left, itself a crowd here.
    [InlineData(new[] { 0, 3584, 2000, 1792, 1700, 1000, 1 }, "1792,1")]
    // Shrinking in steps counts as ending too; a crowd that comes back and goes again ends again, and what it leaves
    // is no crowd.
    [InlineData(new[] { 4000, 3000, 2500, 2000, 1500, 3000, 1023, 600, 200 }, "2000,1023")]
    // What is left of one crowd is the start of the next.
    [InlineData(new[] { 2048, 1024, 2048, 1024 }, "1024,1024")]
    public void A_crowd_of_connections_has_ended_once_half_of_it_or_more_is_gone(int[] held, string endedAt)
    {
        var crowd = new EndedCrowd();
        var ended = held.Where(crowd.HasEnded);
        Assert.Equal(endedAt, string.Join(',', ended));
    }
}
