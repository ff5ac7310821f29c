namespace Varlo.Platform.Web;

/// <summary>
/// One request: a GET without a body, a POST with one. Not a record, so that it never prints its secrets.
/// </summary>
public sealed class WebCall(Uri address, WebBody? body, string bearerToken)
{
    public Uri Address => address;

    public WebBody? Body => body;

    /// <summary>Empty when the player is not logged in.</summary>
    public string BearerToken => bearerToken;
}

public abstract class WebBody;

public sealed class JsonBody(string text) : WebBody
{
    public string Text => text;
}

/// <summary>A form, sent as multipart when it has a file.</summary>
public sealed class FormBody(IReadOnlyList<(string Name, string Value)> fields, WebFile? file = null) : WebBody
{
    public IReadOnlyList<(string Name, string Value)> Fields => fields;

    public WebFile? File => file;
}

public sealed record WebFile(string Field, string FileName, string MediaType, byte[] Content);
