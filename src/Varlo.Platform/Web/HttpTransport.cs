/*
 * Carries each request over HTTP on a worker thread and calls back from there, so the receiver
 * must return to its own thread by itself. Exchange builds the request from the call, and turns a
 * failed connection, a cancellation or a disposed client into an unanswered reply instead of an
 * exception.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Varlo.Platform.Web;

public sealed class HttpTransport : IWebTransport, IDisposable
{
    /// <summary>
    /// 32 &lt;&lt; 20 is 33,554,432 bytes, or 32 MiB. A longer body fails the request, which then
    /// ends as unanswered.
    /// </summary>
    private const int LargestReplyBytes = 32 << 20;

    // A redirect could carry a password to a server that nobody configured.
    private readonly HttpClient client = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false })
    {
        MaxResponseContentBufferSize = LargestReplyBytes,
    };

    /// <summary>
    /// A token cancelled before the work starts means no answer at all; one cancelled during the
    /// exchange ends it with an unanswered reply.
    /// </summary>
    public void Send(WebCall call, Action<WebReply> answer, CancellationToken abandoned) =>
        Task.Run(async () => answer(await Exchange(call, abandoned)), abandoned);

    public void Dispose() => client.Dispose();

    private async Task<WebReply> Exchange(WebCall call, CancellationToken abandoned)
    {
        try
        {
            using var request =
                new HttpRequestMessage(call.Body is null ? HttpMethod.Get : HttpMethod.Post, call.Address);
            request.Content = ContentOf(call.Body);
            // An empty token parses as the scheme alone, with a null parameter, so no header is
            // sent without a login.
            if (AuthenticationHeaderValue.TryParse($"Bearer {call.BearerToken}", out var header)
                && header.Parameter is not null)
                request.Headers.Authorization = header;

            using var response = await client.SendAsync(request, abandoned);
            var body = await response.Content.ReadAsByteArrayAsync(abandoned);
            // A 404 or an unfollowed 302 is an answer too, with its status kept.
            return new WebReply((int)response.StatusCode, Encoding.UTF8.GetString(body));
        }
        catch (Exception failure)
            when (failure is HttpRequestException or OperationCanceledException or ObjectDisposedException)
        {
            return WebReply.Unanswered(failure.Message);
        }
    }

    private static HttpContent? ContentOf(WebBody? body) => body switch
    {
        JsonBody json => new StringContent(json.Text, new MediaTypeHeaderValue("application/json")),
        FormBody { File: { } file } form => Multipart(form, file),
        FormBody form =>
            new FormUrlEncodedContent(form.Fields.Select(field => KeyValuePair.Create(field.Name, field.Value))),
        _ => null,
    };

    /// <summary>
    /// The request that takes the result disposes it, and with it each part.
    /// </summary>
    private static MultipartFormDataContent Multipart(FormBody form, WebFile file)
    {
        var content = new ByteArrayContent(file.Content) { Headers = { ContentType = new(file.MediaType) } };
        var parts = new MultipartFormDataContent { { content, file.Field, file.FileName } };
        foreach (var (name, value) in form.Fields)
            parts.Add(new StringContent(value), name);
        return parts;
    }
}
