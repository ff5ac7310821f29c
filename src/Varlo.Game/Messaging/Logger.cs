using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Varlo.Game.Messaging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The latest lines of one stay at a table, kept for the diagnostic uploads.</summary>
public sealed class Logger(LogClock clock)
{
    /// <summary>About two rounds online. Older lines give way, or a long stay's upload would be refused.</summary>
    private const int Capacity = 8192;

    /// <summary>
    /// The text that the lines may hold together, so that the upload stays well within what the server takes however
    /// long the lines that other devices make this one write.
    /// </summary>
    public const int CapacityBytes = 2 << 20;

    // A line longer than this is cut, or it alone could push every other line out.
    private const int LongestMessage = 32_768;

    private const long Seconds = TimeSpan.TicksPerSecond;

    private readonly Queue<LogEntry> logEntries = [];

    /// <summary>What the lines' texts take in UTF-8.</summary>
    public long Bytes { get; private set; }

    public void AddLogEntry(LogLevel logLevel, string player, string message)
    {
        if (message.Length > LongestMessage)
            message = string.Concat(message.AsSpan(0, LongestMessage), "…");
        var bytes = Encoding.UTF8.GetByteCount(player) + Encoding.UTF8.GetByteCount(message);
        var entry = new LogEntry(logLevel, player, clock.FileTime, message, bytes);
        while (logEntries.Count == Capacity || (logEntries.Count > 0 && Bytes + entry.Bytes > CapacityBytes))
            Bytes -= logEntries.Dequeue().Bytes;
        logEntries.Enqueue(entry);
        Bytes += entry.Bytes;
    }

    /// <summary>An array of rows, each [player, time, message, level].</summary>
    public string GetLogsAsJson()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartArray();
            foreach (var entry in logEntries)
            {
                json.WriteStartArray();
                json.WriteStringValue(entry.Player);
                json.WriteStringValue(entry.Time);
                json.WriteStringValue(entry.Message);
                json.WriteNumberValue((int)entry.LogLevel);
                json.WriteEndArray();
            }

            json.WriteEndArray();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private readonly record struct LogEntry(LogLevel LogLevel, string Player, long FileTime, string Message, int Bytes)
    {
        /// <summary>The six low digits of the seconds and seven digits of fraction.</summary>
        public string Time => $"{FileTime / Seconds % 1_000_000:D6}.{FileTime % Seconds:D7}";
    }
}
