namespace Varlo.Game.Messaging;

/// <summary>The values of <see cref="Commands.AutoPlayer"/>.</summary>
public static class AutoPlay
{
    public const string NowAI = "NowAI";
    public const string AwayFromPhone = "AwayFromPhone";
    public const string SlowPlayer = "SlowPlayer";
}

/// <summary>The values of <see cref="Commands.PlayerIsBack"/>, beside a seat's digit.</summary>
public static class BackFrom
{
    public const string NotResponding = "NotResponding";
    public const string Connectivity = "Connectivity";
    public const string Absent = "Absent";
}

/// <summary>The values of <see cref="Commands.WriteDebugInfo"/>: where the server keeps the upload.</summary>
public static class LogFolders
{
    /// <summary>Also meant by the empty value.</summary>
    public const string Debug = "Logs/Debug";
    public const string DebugTests = "Logs/Debug_Tests";
    public const string Reserve = "Logs/Reserve";
    public const string SendReport = "Logs/SendReport";

    public static bool IsKnown(string folder) => folder is "" or Debug or DebugTests or Reserve or SendReport;
}
