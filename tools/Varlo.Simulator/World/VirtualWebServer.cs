using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.Routing.Template;
using Microsoft.AspNetCore.WebUtilities;
using Varlo.Platform.Loop;
using Varlo.Platform.Web;
using Varlo.Server;
using Varlo.Rooms;
using Varlo.Server.Relay;
using Varlo.Server.Web;

namespace Varlo.Simulator.World;

/// <summary>
/// The real server's handlers on a virtual clock, with a database in memory and no thread or socket. The host calls
/// <see cref="Step"/> whenever it has moved the clock.
/// </summary>
public sealed class VirtualWebServer : IDisposable
{
    private readonly VirtualClock clock;
    private readonly BackendOptions options;
    private ServerDatabase database = ServerDatabase.InMemory();
    private readonly PriorityQueue<Action, (TimeSpan Due, long Order)> underWay = new();
    private long sent;

    /// <param name="rankedTarget">The points at which a ranked match ends, for a table that plays to fewer.</param>
    public VirtualWebServer(VirtualClock clock, Random random, decimal? appVersion = null, int? rankedTarget = null)
    {
        this.clock = clock;
        options = new BackendOptions
        {
            Time = clock,
            FillWithChance = random.NextBytes,
            HashIterations = 1,
            KeptUploadBytes = 16 << 20,
            AppVersion = appVersion ?? BackendOptions.OwnVersion,
        };
        if (rankedTarget is { } target)
            options = options with { RankedTarget = target };
        Backend = new Backend(database, options);
    }

    /// <summary>Raised for every request that the server has answered.</summary>
    public event Action<WebCall, WebReply>? Answered;

    /// <summary>The same, with the caller that the request came from.</summary>
    public event Action<string, WebCall, WebReply>? Served;

    public static ServerAddresses Addresses { get; } = ServerAddresses.At(new Uri("https://varlo.invalid/"));

    public Backend Backend { get; private set; }

    /// <summary>While set, every connection is refused, or answered with <see cref="AwayStatus"/>.</summary>
    public bool IsDown { get; set; }

    /// <summary>What a proxy in front of the server answers while it is down; 0 refuses the connection.</summary>
    public int AwayStatus { get; set; }

    /// <param name="caller">Stands for the device's network address.</param>
    /// <param name="delay">Asked for each request and each reply: how long it takes one way.</param>
    /// <param name="isCutOff">While true, whatever arrives at either end is lost.</param>
    public IWebTransport AddLine(string caller, Func<TimeSpan> delay, Func<bool>? isCutOff = null) =>
        new Line(this, caller, delay, isCutOff ?? (() => false));

    public void Step()
    {
        while (underWay.TryPeek(out var arrive, out var key) && key.Due <= clock.Elapsed)
        {
            underWay.Dequeue();
            arrive();
        }
    }

    /// <summary>
    /// The process ends and a new one starts from the database on disk: whatever the old one held in memory is lost.
    /// Requests on their way meet the new one, or nobody while <see cref="IsDown"/> is set.
    /// </summary>
    public void Restart()
    {
        var kept = database.CopyInMemory();
        database.Dispose();
        database = kept;
        Backend = new Backend(database, options);
    }

    /// <summary>Has the relay's ranked tables written down in this server's database, as the real server does.</summary>
    public void Watch(RoomRelay relay) => new RankedTables(database, options).Watch(relay);

    public void Dispose() => database.Dispose();

    private WebReply AwayReply() =>
        AwayStatus == 0 ? WebReply.Unanswered("Connection refused") : new WebReply(AwayStatus, "");

    private WebReply Answer(string caller, WebCall call)
    {
        var method = call.Body is null ? HttpMethods.Get : HttpMethods.Post;
        var reply = new WebReply(StatusCodes.Status404NotFound, "");
        foreach (var path in Backend.Paths.Where(path => path.Method == method))
        {
            var values = new RouteValueDictionary();
            if (new TemplateMatcher(TemplateParser.Parse(path.Pattern), []).TryMatch(call.Address.AbsolutePath, values))
            {
                var (status, text) = path.Answer(RequestOf(caller, call, values));
                reply = new WebReply(status, text);
                break;
            }
        }

        Answered?.Invoke(call, reply);
        Served?.Invoke(caller, call, reply);
        return reply;
    }

    private static PathRequest RequestOf(string caller, WebCall call, RouteValueDictionary pathValues)
    {
        var form = call.Body as FormBody;
        var request = new PathRequest
        {
            Caller = caller,
            BearerToken = call.BearerToken,
            Content = call.Body is JsonBody json ? Encoding.UTF8.GetBytes(json.Text) : form?.File?.Content ?? [],
        };
        var fields = QueryHelpers.ParseQuery(call.Address.Query).Select(field => (field.Key, $"{field.Value}"))
            .Concat(form?.Fields ?? [])
            .Concat(pathValues.Select(field => (field.Key, $"{field.Value}")));
        foreach (var (name, value) in fields)
            request.Fields[name] = value;
        return request;
    }

    private sealed class Line(VirtualWebServer server, string caller, Func<TimeSpan> delay, Func<bool> isCutOff) : IWebTransport
    {
        public void Send(WebCall call, Action<WebReply> answer, CancellationToken abandoned) => Carry(() =>
        {
            var reply = server.IsDown ? server.AwayReply() : server.Answer(caller, call);
            Carry(() => answer(reply));
        });

        private void Carry(Action arrive) => server.underWay.Enqueue(
            () =>
            {
                if (!isCutOff())
                    arrive();
            },
            (server.clock.Elapsed + delay(), server.sent++));
    }
}
