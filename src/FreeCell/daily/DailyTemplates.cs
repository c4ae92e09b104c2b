/*
 * Ties each template path to the static Build method that makes its node tree, passing the method
 * rather than calling it; two of the paths share DailyChallengePanel.Build, so either one yields
 * that panel.
 */
using FreeCell.Platform;

namespace FreeCell.Daily;

/// <summary>Registers the daily challenge's templates at boot.</summary>
public static class DailyTemplates
{
    public static void Register(Engine engine)
    {
        var res = engine.Resources;
        res.RegisterTemplate(DailyChallengePanel.TemplatePath, DailyChallengePanel.Build);
        res.RegisterTemplate(DailyChallengePanel.WinPanelTemplatePath, DailyChallengePanel.Build);
        res.RegisterTemplate(MonthPanel.TemplatePath, MonthPanel.Build);
        res.RegisterTemplate(DailyChallengeWinPanel.TemplatePath, DailyChallengeWinPanel.Build);
    }
}
