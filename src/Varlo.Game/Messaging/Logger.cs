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

    private const long Seconds = TimeSpan.TicksPerSecond;

    private readonly Queue<LogEntry> logEntries = [];

    public void AddLogEntry(LogLevel logLevel, string player, string message)
    {
        if (logEntries.Count == Capacity)
            logEntries.Dequeue();
        logEntries.Enqueue(new LogEntry(logLevel, player, clock.FileTime, message));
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

    private readonly record struct LogEntry(LogLevel LogLevel, string Player, long FileTime, string Message)
    {
        /// <summary>The six low digits of the seconds and seven digits of fraction.</summary>
        public string Time => $"{FileTime / Seconds % 1_000_000:D6}.{FileTime % Seconds:D7}";
    }
}
