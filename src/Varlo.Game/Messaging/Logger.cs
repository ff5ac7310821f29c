using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Varlo.Platform.Loop;

namespace Varlo.Game.Messaging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The latest lines of one stay at a table, kept for the diagnostic uploads.</summary>
public sealed class Logger(GameLoop loop)
{
    /// <summary>About two rounds online. A private table can last for hours, so older lines give way.</summary>
    public const int Capacity = 8192;

    private const long Seconds = TimeSpan.TicksPerSecond;

    private readonly Queue<LogEntry> entries = [];

    /// <summary>
    /// Network time minus the device's, in milliseconds, so that the logs of four devices can be merged.
    /// </summary>
    public double timeoffset { get; set; }

    public IReadOnlyCollection<LogEntry> logEntries => entries;

    public void AddLogEntry(LogLevel logLevel, string player, string message)
    {
        if (entries.Count == Capacity)
            entries.Dequeue();
        var fileTime = loop.Now.ToFileTime() + ((long)timeoffset * TimeSpan.TicksPerMillisecond);
        entries.Enqueue(new LogEntry(logLevel, player, fileTime, message));
    }

    /// <summary>An array of rows, each [player, time, message, level].</summary>
    public string GetLogsAsJson()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartArray();
            foreach (var entry in entries)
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

    public readonly record struct LogEntry(LogLevel LogLevel, string Player, long FileTime, string Message)
    {
        /// <summary>The six low digits of the seconds and seven digits of fraction.</summary>
        public string Time => $"{FileTime / Seconds % 1_000_000:D6}.{FileTime % Seconds:D7}";
    }
}
