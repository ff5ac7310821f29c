namespace Varlo.Server;

/// <summary>A setting that the server cannot run with. Its message is for the host, and says what would do.</summary>
public sealed class BadSettingException(string message) : Exception(message);
