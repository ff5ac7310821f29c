using MessagePack;
using Microsoft.AspNetCore.SignalR;
using Varlo.Rooms.Protocol;

namespace Varlo.Server.Tests.Relay;

public sealed class NoticeFormTests
{
    private static readonly MessagePackSerializerOptions Wire = new MessagePackHubProtocolOptions().SerializerOptions;

    [Fact]
    public void A_notice_that_an_app_does_not_know_yet_reads_as_nothing_and_the_sitting_reads_as_it_was_sent()
    {
        var fromLater = MessagePackSerializer.Serialize<object[]>([99, new object[] { 5L, "1" }], Wire);
        Assert.Null(MessagePackSerializer.Deserialize<Notice>(fromLater, Wire));

        Notice told = new SittingStarted(5, "13411234567");
        Assert.Equal(told, MessagePackSerializer.Deserialize<Notice>(MessagePackSerializer.Serialize(told, Wire), Wire));
    }
}
