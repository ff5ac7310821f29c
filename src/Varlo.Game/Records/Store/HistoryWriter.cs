using System.Data.Common;
using Varlo.Game.Messaging;
using Varlo.Platform.Loop;
using Varlo.Platform.Storage;

namespace Varlo.Game.Records;

/// <summary>
/// Writes each save as one transaction, so that an app killed at any moment has stored all of it or none.
/// </summary>
public sealed class HistoryWriter(SqlStore history, GameLoop loop, DiagnosticsLog log)
{
    private const int RetryMilliseconds = 100;

    private Statement? latest;

    /// <summary>While set, every save is dropped.</summary>
    public bool IsSwitchedOff { get; set; }

    /// <summary>A failure reaches the caller.</summary>
    internal void Save(Action statements)
    {
        latest = null;
        if (!IsSwitchedOff)
            history.InTransaction(statements);
    }

    /// <summary>A failure is logged, and play goes on without the rows.</summary>
    internal void SaveOrSkip(Action statements)
    {
        try
        {
            Save(statements);
        }
        catch (DbException failure)
        {
            log.LogFailure(latest?.NoRow ?? failure.Message, failure);
        }
    }

    /// <summary>A failure is logged and the whole save is made again, until it succeeds or the table is left.</summary>
    internal async Task SaveUntilStored(Action statements, CancellationToken token)
    {
        while (true)
        {
            try
            {
                Save(statements);
                return;
            }
            catch (DbException failure)
            {
                log.LogFailure(latest?.Failure + failure.Message, failure);
            }

            await loop.Delay(RetryMilliseconds, token);
        }
    }

    /// <summary>Runs one statement of a save, and tells whether it changed a row.</summary>
    internal bool Run(Statement statement, params object[] values)
    {
        latest = statement;
        var changed = history.Execute(statement.Sql, values) > 0;
        if (!changed && statement.NoRow.Length > 0)
            ReportNoRow(statement);
        return changed;
    }

    internal void ReportNoRow(Statement statement) => log.Debug2(statement.NoRow);
}
