/*
 * Plays the time server on a local UDP socket and checks the offset in milliseconds that the
 * client works out from its answer, or null for an answer it cannot use.
 */
using System.Net;
using System.Net.Sockets;
using Varlo.Platform.Loop;
using Varlo.Platform.Web;

namespace Varlo.Platform.Tests.Web;

public class SntpClientTests
{
    [Theory]
    [InlineData(48, "EA1B2C3D80000000", 1500.0)] // second 3927649341 and a half
    [InlineData(48, "0000000000000000", null)]
    [InlineData(47, "EA1B2C3D80000000", null)]
    public async Task The_offset_is_the_answered_time_less_the_own(int answerBytes, string transmitTime, double? offset)
    {
        using var server = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var clock = new VirtualClock(new DateTimeOffset(1900, 1, 1, 0, 0, 0, TimeSpan.Zero).AddSeconds(3927649340));
        // Started but not awaited, since it ends only after the server below has answered.
        var measured =
            new SntpClient("127.0.0.1", clock, ((IPEndPoint)server.Client.LocalEndPoint!).Port).MeasureOffset(default);

        var request = await server.ReceiveAsync();
        // The time fills the last 8 of 48 bytes: seconds since 1900, then a fraction in which
        // 80000000 is one half. The own clock stands at second 3927649340, so 3927649341.5 is 1500
        // ms ahead.
        await server.SendAsync(
            [.. new byte[40], .. Convert.FromHexString(transmitTime)], answerBytes, request.RemoteEndPoint);

        Assert.Equal([0x1B, .. new byte[47]], request.Buffer);
        Assert.Equal(offset, await measured);
    }
}
