namespace Varlo.Rules;

/// <summary>Where this device draws a seat. The names end the names of the seat's screen objects.</summary>
public enum TablePosition
{
    Bottom,
    Left,
    Top,
    Right,
}
