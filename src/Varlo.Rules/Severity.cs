namespace Varlo.Rules;

/// <summary>The weight of a line that the rules have for the log.</summary>
public enum Severity
{
    Info,
    Warning,
    Error,
}
