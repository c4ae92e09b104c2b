using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>Registers the dialogs' templates and makes the long-lived interface services at boot.</summary>
public static class UiTemplates
{
    public static void Register(Engine engine)
    {
        var res = engine.Resources;
        res.RegisterTemplate(AlertPanel.TemplatePath, AlertPanel.Build);
        res.RegisterTemplate(NewPanel.TemplatePath, NewPanel.Build);
        res.RegisterTemplate(ChooseNumberPanel.TemplatePath, ChooseNumberPanel.Build);
        res.RegisterTemplate(WinPanel.TemplatePath, WinPanel.Build);
        res.RegisterTemplate(GameOverPanel.TemplatePath, GameOverPanel.Build);
        res.RegisterTemplate(RateUsPanel.TemplatePath, RateUsPanel.Build);
        res.RegisterTemplate(QuitPanel.TemplatePath, QuitPanel.Build);
        res.RegisterTemplate(SettingPanel.TemplatePath, SettingPanel.Build);
        res.RegisterTemplate(CardFacePanel.TemplatePath, CardFacePanel.Build);
        res.RegisterTemplate(BackgroundPanel.TemplatePath, BackgroundPanel.Build);
        res.RegisterTemplate(StatisticsPanel.TemplatePath, StatisticsPanel.Build);
        res.RegisterTemplate(ResetDataPanel.TemplatePath, ResetDataPanel.Build);
        res.RegisterTemplate(KeysPanel.TemplatePath, KeysPanel.Build);
        res.RegisterTemplate(HowToPlayPanel.TemplatePath, HowToPlayPanel.Build);

        // the back key and the sound outlive the change from the start scene to the table
        BackKeyManager.Ensure();
        SoundManager.Ensure();
    }
}
