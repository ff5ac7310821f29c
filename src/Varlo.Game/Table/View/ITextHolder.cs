namespace Varlo.Game.Table;

/// <summary>An object of the table whose look follows the text that it is given.</summary>
public interface ITextHolder
{
    string Text { get; set; }
}
