/*
 * Keeps the template paths of the table's panels as compile-time strings; the compiler cannot
 * check them, so a renamed template must be renamed here too.
 */
namespace FreeCell.Table;

/// <summary>The panels the table opens, by template path.</summary>
internal static class TablePanels
{
    public const string NewGamePanelPath = "Prefabs/Panel/NewGamePanel";
    public const string DailyChallengePanelPath = "Prefabs/Panel/DailyChallengePanel";
    public const string SettingPanelPath = "Prefabs/Panel/SettingPanel";
    public const string StatisticsPanelPath = "Prefabs/Panel/StatisticsPanel";
    public const string WinPanelPath = "Prefabs/Panel/WinPanel";
    /// <summary>
    /// The template's name has "Challenge" in it, which the constant's name leaves out.
    /// </summary>
    public const string DailyWinPanelPath = "Prefabs/Panel/DailyChallengeWinPanel";
}
