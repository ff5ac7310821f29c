using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;

namespace Varlo.Game.Shell.Accounts;

/// <summary>An input field that shows what is wrong with it in place of its text, until it is selected again.</summary>
public sealed class FormField
{
    private const int LongestInput = 254;

    private readonly bool isSecret;

    public FormField(string name, string placeholder, bool isSecret = false)
    {
        this.isSecret = isSecret;
        Input = new InputField(name, placeholder) { Masked = isSecret, MaxLength = LongestInput, OnSelected = Reset };
    }

    public InputField Input { get; }

    public bool HasError { get; private set; }

    public string Value => Input.Text.Trim();

    /// <summary>A field that already shows a message keeps it.</summary>
    public void Require(bool holds, string message)
    {
        if (holds || HasError)
            return;

        // Typing on in the field would add a readable password to the message.
        if (Input.IsFocused)
            Input.Scene?.Stage.Input.Focus(null);
        HasError = true;
        (Input.TextColor, Input.Masked, Input.Text) = (Theme.Bad, false, message);
    }

    public void RequireText(string message) => Require(Value.Length > 0, message);

    private void Reset()
    {
        if (!HasError)
            return;
        HasError = false;
        (Input.TextColor, Input.Masked, Input.Text) = (Theme.Paper, isSecret, "");
    }
}
