using Microsoft.Extensions.Logging;
using Varlo.Game.Engine;
using Varlo.Platform.Multiplayer;
using Varlo.Rules;
using ConsoleLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Varlo.Game.Messaging;

/// <summary>
/// The one logging call of all code at a table. It writes to the console and to the log that is uploaded.
/// </summary>
public sealed class DiagnosticsLog(LiveTable table, Logger debuglog, ILogger console, MultiplayerClient multiplayer)
{
    private string? lastMessage;
    private LogLevel lastLevel;
    private int repeats;

    /// <summary>
    /// A message is written when the next different one comes, so that a polling loop costs one line.
    /// </summary>
    public void Debug2(string message, LogLevel loglevel = LogLevel.Info)
    {
        if (table.Round.Type == VarloRoundType.KI_Tester)
            return;

        if (message != lastMessage)
        {
            WriteLastMessage();
            lastMessage = message;
        }

        lastLevel = loglevel;
        repeats++;
    }

    /// <summary>For the lines that the rules and the screen raise.</summary>
    public void Write(Severity severity, string message) => Debug2(message, severity switch
    {
        Severity.Error => LogLevel.Error,
        Severity.Warning => LogLevel.Warning,
        _ => LogLevel.Info,
    });

    /// <summary>Logs the failure of a game step, unless it only came of leaving the table.</summary>
    public void LogException(string caller, Exception ex)
    {
        if (table.exitGame)
        {
            Debug2($"{caller} finished with Exit button.");
            return;
        }

        LogFailure(
            (ex.Message, ex.StackTrace ?? "") switch
            {
                ("", "") => $"Error in {caller} - Message is null",
                ("", var trace) => $"Error in {caller} - Message is null - Stacktrace:{trace}",
                (var message, "") => $"Error in {caller} - StackTrace is null - Message:{message}",
                var (message, trace) => $"Error in {caller}: {message}{trace}",
            },
            ex);
    }

    /// <summary>Writes an error at once, and hands the console the exception with it.</summary>
    public void LogFailure(string message, Exception failure)
    {
        WriteLastMessage();
        AddLogEntry(LogLevel.Error, message, failure);
    }

    private void WriteLastMessage()
    {
        if (lastMessage is not null)
            AddLogEntry(lastLevel, repeats > 1 ? $"{lastMessage} (x{repeats})" : lastMessage);
        (lastMessage, repeats) = (null, 0);
    }

    private void AddLogEntry(LogLevel logLevel, string message, Exception? failure = null)
    {
        var level = logLevel switch
        {
            LogLevel.Error => ConsoleLevel.Error,
            LogLevel.Warning => ConsoleLevel.Warning,
            _ => ConsoleLevel.Information,
        };
        if (console.IsEnabled(level))
            console.Log(level, failure, "{Message}", message);
        debuglog.AddLogEntry(logLevel, multiplayer.LocalPlayer.NickName, message);
    }
}
