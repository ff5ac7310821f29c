using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using KestrelServerOptions = Microsoft.AspNetCore.Server.Kestrel.Core.KestrelServerOptions;

namespace Varlo.Server.Web;

/// <summary>Carries HTTP requests to the backend's paths and their replies back.</summary>
internal static class WebEndpoints
{
    private const string FewAtOnce = nameof(FewAtOnce);
    private const int SubscriberPrefixBytes = 8;
    private const int ReadAhead = 64 << 10;

    // Passwords are slow to check, so no caller may have many under way; the memory of bodies has a room of its own.
    private static readonly ConcurrencyLimiterOptions PerCaller = new() { PermitLimit = 8, QueueLimit = 64 };

    public static IServiceCollection AddWebPaths(this IServiceCollection services) => services
        .AddSingleton<BodyRoom>()
        .AddSingleton<ReplyRoom>()

        // What the web server and its sockets read of a connection ahead of the handler, which is what a caller whose
        // body waits for room, or is turned away, can make it hold.
        .Configure<KestrelServerOptions>(kestrel => kestrel.Limits.MaxRequestBufferSize = ReadAhead)
        .Configure<SocketTransportOptions>(sockets => sockets.MaxReadBufferSize = ReadAhead)
        .AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.AddPolicy(FewAtOnce, http => RateLimitPartition.GetConcurrencyLimiter(CallerOf(http), _ => PerCaller));
        });

    public static void MapWebPaths(this WebApplication server)
    {
        server.UseRateLimiter();
        var room = server.Services.GetRequiredService<BodyRoom>();
        var replies = server.Services.GetRequiredService<ReplyRoom>();
        foreach (var path in server.Services.GetRequiredService<Backend>().Paths)
        {
            server.MapMethods(path.Pattern, [path.Method], http => Serve(path, room, replies, http))
                .RequireRateLimiting(FewAtOnce);
        }
    }

    private static async Task Serve(WebPath path, BodyRoom room, ReplyRoom replies, HttpContext http)
    {
        http.Features.GetRequiredFeature<IHttpMaxRequestBodySizeFeature>().MaxRequestBodySize = path.LargestBody;
        var request = new PathRequest { Caller = CallerOf(http), BearerToken = http.BearerToken() };
        var refusal = room.TryReserve(request.Caller, http.Request, path.LargestBody, out var reserved);
        using var held = reserved;
        var reply = replies.TryReserve(
            request.Caller, refusal ?? await TryFill(request, http, held) ?? path.Answer(request), out var sending);
        using var sent = sending;
        if (reply.Status == StatusCodes.Status503ServiceUnavailable)
            http.Response.Headers.RetryAfter = $"{BodyRoom.RetryAfterSeconds}";
        http.Response.StatusCode = reply.Status;
        http.Response.ContentType = "application/json; charset=utf-8";
        await http.Response.WriteAsync(reply.Text);
    }

    /// <summary>Gives the refusal if the request cannot be read.</summary>
    private static async Task<PathReply?> TryFill(PathRequest request, HttpContext http, BodyRoom.Reservation? room)
    {
        try
        {
            var form = http.Request.HasFormContentType ? await http.Request.ReadFormAsync(http.RequestAborted) : null;

            // A post takes no fields from its query, where a password would end up in the log of any proxy.
            var fields = HttpMethods.IsGet(http.Request.Method) ? http.Request.Query.AsEnumerable() : form;
            foreach (var (name, value) in fields ?? [])
                request.Fields[name] = value.ToString();
            foreach (var (name, value) in http.Request.RouteValues)
                request.Fields[name] = $"{value}";

            // The body is read into its room, of its stated length, so it takes no more memory than it reserved.
            var file = form?.Files["file"];
            await using var source = form is null ? http.Request.Body : file?.OpenReadStream() ?? Stream.Null;
            var length = (int)(form is null ? http.Request.ContentLength ?? 0 : file?.Length ?? 0);
            var content = room?.Body(length) ?? new byte[length];
            await source.ReadExactlyAsync(content, http.RequestAborted);
            request.Content = content;
            return null;
        }
        catch (Exception failure)
            when (failure is IOException or InvalidDataException or NotSupportedException or OperationCanceledException)
        {
            var status = (failure as BadHttpRequestException)?.StatusCode ?? StatusCodes.Status400BadRequest;
            return PathReply.Error(status, "The body cannot be read");
        }
    }

    // One subscriber commands a whole IPv6 prefix, which the log names as a host's filter would.
    internal static string CallerOf(HttpContext http) => CallerOf(http.Connection.RemoteIpAddress);

    internal static string CallerOf(IPAddress? remote) => remote switch
    {
        { AddressFamily: AddressFamily.InterNetworkV6, IsIPv4MappedToIPv6: false } address => SubscriberOf(address),
        var address => $"{address}",
    };

    private static string SubscriberOf(IPAddress address)
    {
        var prefix = new byte[16];
        address.GetAddressBytes().AsSpan(0, SubscriberPrefixBytes).CopyTo(prefix);
        return $"{new IPAddress(prefix)}/{SubscriberPrefixBytes * 8}";
    }
}
