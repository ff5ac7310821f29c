/*
 * Builds the settings screen and keeps the controls that Settings reads and writes. Most wording
 * starts empty: Worded notes each label with its text key, and Translate later fills them all from
 * the selected language. The sound button, the card order options and the two value labels are
 * left out of that list and are set through ShowSound or by Settings. Nothing is translated in the
 * constructor, so Translate must run before the screen is readable.
 */
using Varlo.Game.Assets;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;
using Varlo.Platform.Text;

namespace Varlo.Game.Shell;

public sealed class SettingsView
{
    public const string LanguageList = "Language";
    public const string CardOrderList = "CardSort";
    public const string DelaySlider = "AiDelay";
    public const string LuckSlider = "Difficulty";
    public const string SkipToggle = "SkipToEnd";
    public const string SoundButton = "SoundText";
    public const string LogoutButton = "Logout";
    public const string DeleteAccountButton = "DeleteAccount";
    public const string SaveButton = "Save";

    /// <summary>
    /// Each language appears under its own name, so this list needs no translation. The chosen
    /// position is the language id, which relies on the order of LanguageChoice.All.
    /// </summary>
    internal readonly Dropdown language = new(LanguageList, [.. LanguageChoice.All.Select(choice => choice.OwnName)]);
    /// <summary>
    /// Has no options until Settings.ShowTexts provides them in the current language.
    /// </summary>
    internal readonly Dropdown cardsort = new(CardOrderList);
    /// <summary>
    /// The ends come from the array, so its 11 delays give positions 0 to 10 and a new delay
    /// lengthens the slider.
    /// </summary>
    internal readonly Slider aidelay = new(DelaySlider, 0, Settings.DelayMilliseconds.Length - 1);
    internal readonly Slider difficulty = new(LuckSlider, 0, Settings.LuckLabels.Length - 1);
    internal readonly Label aidelaytext = SettingRows.Value();
    internal readonly Label difficultytext = SettingRows.Value();
    internal readonly Toggle skiptoend = new(SkipToggle);
    internal readonly Button logout;

    /// <summary>
    /// The same table that LanguageChoice.Store switches, which is why Translate finds the new
    /// language without being handed anything.
    /// </summary>
    private readonly StringTable texts;
    private readonly Button sound;
    private readonly List<(Label Label, string Key)> translated = [];

    internal SettingsView(Scene scene, Settings settings, StringTable texts)
    {
        this.texts = texts;
        language.OnChanged = settings.onChangeLanguage;
        aidelay.OnChanged = settings.setdelay;
        difficulty.OnChanged = settings.setDifficulty;
        sound = Ui.Secondary(SoundButton, "", settings.onClickSound);
        logout = Worded(Ui.Secondary(LogoutButton, "", settings.onClickLogout), "SettingsLogout");
        var delete = new Button(DeleteAccountButton, "", settings.onClickDeleteAccount)
        {
            Style = ButtonStyle.Flat with { Text = Theme.Bad },
        };

        // The head gets the same handler as the save button, so using it also stores card order
        // and skipping.
        Worded(scene.AddHead("", settings.onClickSave), "MenuSettings");
        Worded(skiptoend.Caption, "SettingsSkipToRoundEnd");
        scene.AddBody(
            Ui.Section(
                SettingRows.Beside(Caption("SettingsLanguage"), language),
                SettingRows.Beside(Caption("SettingsCardOrder"), cardsort),
                SettingRows.Beside(Caption("SettingsSound"), sound)),
            Ui.Section(
                Worded(SettingRows.Heading(), "SettingsAgainstComputer"),
                SettingRows.Beside(Caption("SettingsDelay"), aidelaytext, SettingRows.NarrowWidth),
                aidelay,
                SettingRows.Beside(Caption("SettingsLuck"), difficultytext, Ui.SectionWidth / 2),
                difficulty,
                skiptoend),
            Ui.Section(
                Worded(SettingRows.Heading(), "SettingsAccount"),
                Ui.SideBySide(Ui.SectionWidth, logout, Worded(delete, "SettingsDeleteAccount"))));
        scene.AddFoot(
            Worded(Ui.Primary(SaveButton, "", settings.onClickSave), "SettingsSave").Wide(Theme.ContentWidth));
    }

    internal void Translate() => translated.ForEach(each => each.Label.Text = texts[each.Key]);

    /// <summary>
    /// Kept apart from Translate because the wording depends on the muted state as well as on the
    /// language; it must be called again after either changes.
    /// </summary>
    internal void ShowSound(bool muted) =>
        (sound.Text, sound.Icon) = (texts.Get("Sound", ("muted", muted)), muted ? Icons.SoundOff : Icons.SoundOn);

    private Label Caption(string key) => Worded(SettingRows.Caption(), key);

    /// <summary>
    /// Gives the label back so that it can be registered in the middle of building a row. A label
    /// that skips this keeps its text when the language changes.
    /// </summary>
    private Label Worded(Label label, string key)
    {
        translated.Add((label, key));
        return label;
    }

    /// <summary>
    /// Registers the button's caption, so Translate deals with labels alone.
    /// </summary>
    private Button Worded(Button button, string key)
    {
        Worded(button.Caption, key);
        return button;
    }
}
