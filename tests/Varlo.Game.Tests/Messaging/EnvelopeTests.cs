/*
 * Pins the JSON text in which a command travels and the time stamps that tell commands apart.
 */
using Varlo.Game.Messaging;

namespace Varlo.Game.Tests.Messaging;

public class EnvelopeTests
{
    [Theory]
    [InlineData("bcd", RpcInfo.FirstHand, "\"v\":\"bcd\"")]
    [InlineData("4321", RpcInfo.FirstHand, "\"v\":\"4321\"")] // four Aces, not a number
    [InlineData("[\"a\"]", RpcInfo.FirstHand, "\"v\":\"[\\\"a\\\"]\"")]
    [InlineData("{\"bomberId\":2}", RpcInfo.FirstHand, "\"v\":{\"bomberId\":2}")]
    [InlineData("{broken", RpcInfo.FirstHand, "\"v\":\"{broken\"")]
    [InlineData("{\"bomberId\":2}", 3, "\"v\":\"{\\\"bomberId\\\":2}\",\"from\":3")]
    public void A_value_travels_as_a_text_unless_it_is_an_object_sent_first_hand(string value, int from, string ending)
    {
        // Only a value that parses as an object and is sent first hand goes in unquoted; "{broken"
        // stays a text, and a repeat quotes the object and adds "from".
        var sent =
            new RpcInfo { Command = "GetDraw", SenderId = 2, Timestamp = "12:00:01.5", Value = value, From = from };

        Assert.Equal(
            $$"""{"c":"GetDraw","s":2,"r":0,"ts":"12:00:01.5","a":0,"m":false,"d":false,{{ending}}}""", $"{sent}");
        // Whatever its form on the wire, the value comes back unchanged, and the id is sender,
        // command and stamp.
        var received = RpcInfo.Parse($"{sent}")!;
        Assert.Equal((value, from, "2|GetDraw|12:00:01.5"), (received.Value, received.From, received.RpcId));
    }

    [Fact]
    public void Commands_of_one_frame_get_different_time_stamps()
    {
        using var app = new TestApp();
        var clock = new CommandClock(app.Device.Loop);

        // The loop is not run between the calls, so the clock itself must tell them apart.
        Assert.Distinct(Enumerable.Range(0, 100).Select(_ => clock.NextTimestamp()));
    }
}
