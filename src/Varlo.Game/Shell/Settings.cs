/*
 * Connects the controls of SettingsView with the stored settings. Build attaches the component and
 * then creates the view, which OnStart fills from storage. Handlers called by the view store
 * delay, luck, language and sound as they change, while onClickSave collects the rest and returns
 * to the main menu. ShowTexts renews the wording after the start and after each change of
 * language.
 */
using Varlo.Game.Shell.Accounts;
using Varlo.Platform.Scenes;
using Varlo.Platform.Storage;
using VarloServer;

namespace Varlo.Game.Shell;

/// <summary>The settings screen. Card order and skipping are stored on leaving, everything else at once.</summary>
public sealed class Settings(Device device) : Popup(device)
{
    /// <summary>
    /// The slider's position is the index here and is stored too, so inserting or reordering
    /// entries changes what a stored position means.
    /// </summary>
    internal static readonly int[] DelayMilliseconds =
        [800, 1000, 1200, 1500, 1800, 2000, 2200, 2500, 3000, 3500, 4000];
    internal static readonly string[] LuckLabels =
        ["Normal", "A bit luck", "A lot of luck", "Almost always luck", "Extreme luck"];

    /// <summary>
    /// Stands for 1200 ms, the same pair that FirstStart stores.
    /// </summary>
    private const int UsualDelayPosition = 2;
    /// <summary>
    /// These two are positions in the options that ShowTexts sets, and must follow their order.
    /// </summary>
    private const int HighestCardLeft = 0;
    private const int HighestCardRight = 1;

    private SettingsView view = null!;

    private StoredSettings Stored => Device.Settings;

    public static void Build(Scene scene, Device device)
    {
        var settings = scene.Attach(new Settings(device));
        settings.view = new SettingsView(scene, settings, device.Texts);
    }

    /// <summary>
    /// Position 3 stores 1500 and shows "1.5s". A position outside the list takes the last delay,
    /// 4000.
    /// </summary>
    public void setdelay(int position)
    {
        var milliseconds = position >= 0 && position < DelayMilliseconds.Length
            ? DelayMilliseconds[position]
            : DelayMilliseconds[^1];
        view.aidelay.Value = position;
        view.aidelaytext.Text = FormattableString.Invariant($"{milliseconds / 1000.0}s");
        Stored.SetInt(SettingKeys.AiDelay, milliseconds);
        Stored.SetInt(SettingKeys.AiDelaySlider, position);
    }

    /// <summary>
    /// A level without a label is shown as the first one, "Normal".
    /// </summary>
    public void setDifficulty(int level)
    {
        Stored.SetInt(SettingKeys.Bonus, level);
        view.difficulty.Value = level;
        view.difficultytext.Text = LuckLabels.ElementAtOrDefault(level) ?? LuckLabels[0];
    }

    public void onChangeLanguage(int languageId)
    {
        LanguageChoice.Store(Stored, Device.Texts, languageId);

        // The card order is stored only on saving, so the one chosen so far stays chosen.
        ShowTexts(view.cardsort.Value);
    }

    public void onClickLogout()
    {
        // Locked before the request starts, since Loop.Start is not awaited and a second tap would
        // begin another logout.
        view.logout.Interactable = false;
        Loop.Start(new Client(Device).LogoutAsync);
    }

    public void onClickSound()
    {
        Stored.SetBool(SettingKeys.SoundMuted, !Stored.GetBool(SettingKeys.SoundMuted));
        view.ShowSound(Stored.GetBool(SettingKeys.SoundMuted));
    }

    public void onClickDeleteAccount() => OpenPopup(UserDelete.Create(Device));

    public void onClickSave()
    {
        Stored.SetBool(SettingKeys.SkipToRoundEnd, view.skiptoend.IsOn);
        Stored.SetBool(SettingKeys.SortFromHighToLow, view.cardsort.Value == HighestCardLeft);
        LanguageChoice.Store(Stored, Device.Texts, view.language.Value);
        Device.LeaveFor(SceneNames.MainMenu);
    }

    protected override void OnStart()
    {
        view.logout.Interactable = Stored.GetString(SettingKeys.Token).Length > 0;
        view.language.Value = Stored.GetInt(SettingKeys.LanguageId);
        view.skiptoend.IsOn = Stored.GetBool(SettingKeys.SkipToRoundEnd);
        // Goes through the handler so that slider, label and both stored values agree; with no
        // stored position it also writes the usual delay.
        setdelay(Stored.GetInt(SettingKeys.AiDelaySlider, UsualDelayPosition));
        setDifficulty(Stored.GetInt(SettingKeys.Bonus));
        ShowTexts(Stored.GetBool(SettingKeys.SortFromHighToLow) ? HighestCardLeft : HighestCardRight);
    }

    /// <summary>
    /// The order is passed in because the options are replaced here; it is set only once the new
    /// ones are in place.
    /// </summary>
    private void ShowTexts(int cardOrder)
    {
        view.Translate();
        view.cardsort.Options = [Device.Texts["Highest card left"], Device.Texts["Highest card right"]];
        view.cardsort.Value = cardOrder;
        view.ShowSound(Stored.GetBool(SettingKeys.SoundMuted));
    }
}
