/*
 * Resets an installation whose settings marker is too low, then waits for a language. Build
 * attaches the component and gives each language button its position in LanguageChoice.All as the
 * id. OnLoad writes the defaults and creates the history tables without waiting for a choice; a
 * tap then runs Choose, which leads to the main menu.
 */
using Varlo.Game.Records;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;

namespace Varlo.Game.Shell;

/// <summary>Sets a new installation up and asks for the language.</summary>
public sealed class FirstStart(Device device) : Component
{
    /// <summary>An installation whose stored marker is lower is set up anew.</summary>
    public const int SettingsVersion = 5;

    /// <summary>
    /// Written over whatever is stored, so raising SettingsVersion also resets these values on
    /// existing installations. AiDelay and AiDelaySlider belong together: position 2 in
    /// Settings.DelayMilliseconds is 1200.
    /// </summary>
    private static readonly (string Key, int Value)[] Defaults =
    [
        (SettingKeys.PlayClockwise, 0),
        (SettingKeys.PointsToWin, 1000),
        (SettingKeys.SkipToRoundEnd, 0),
        (SettingKeys.DisableTimer, 0),
        (SettingKeys.PlayWithOpenCards, 0),
        (SettingKeys.PlayersToStartGame, 4),
        (SettingKeys.AnimatedCards, 1),
        (SettingKeys.SkipToGameEnd, 0),
        (SettingKeys.InitalizedSettings, SettingsVersion),
        (SettingKeys.AiDelay, 1200),
        (SettingKeys.AiDelaySlider, 2),
        (SettingKeys.Bonus, 0),
        (SettingKeys.SortFromHighToLow, 0),
        (SettingKeys.SlowTimer, 0),
    ];

    public static void Build(Scene scene, Device device)
    {
        var start = scene.Attach(new FirstStart(device));
        scene.Add(TitleArt.Create().At(Screen.CenterX, 1230));
        scene.Add(new Column
        {
            X = Screen.CenterX,
            Top = 780,
            Children =
            [
                Ui.Note("Sprache · Language · Γλώσσα · 언어"),
                .. LanguageChoice.All.Select(
                    (language, id) => Ui.Secondary(language.Name, language.OwnName, () => start.Choose(id))),
            ],
        });
    }

    protected override void OnLoad()
    {
        device.Settings.SetString(SettingKeys.LastScene, SceneNames.FirstStart);
        foreach (var (key, value) in Defaults)
            device.Settings.SetInt(key, value);
        HistoryTables.Create(device.History);
    }

    private void Choose(int languageId)
    {
        // The language has to be selected before the scene changes, because MainMenuView reads its
        // texts while it is being built.
        LanguageChoice.Store(device.Settings, device.Texts, languageId);
        Stage.Load(SceneNames.MainMenu);
    }
}
