namespace AssetGen;

public static partial class Texts
{
    /// <summary>The solver's line on the table and its switch in the settings.</summary>
    private static IEnumerable<Entry> SolverEntries() =>
    [
        new("Solver.Winnable", 0, "Winnable: show me", "可以获胜：帮我完成"),
        new("Solver.Lost", 1, "No longer winnable (since move {0})", "{0} 步后已无法获胜"),
        new("Solver.LostNoMove", 0, "No longer winnable", "已无法获胜"),
        new("Solver.DealLost", 0, "This deal cannot be won", "本局无法获胜"),
        new("Solver.Showing", 0, "Showing the way: any key or click stops", "正在演示：按任意键或点击停止"),
        new("Setting.SolverStatus", 0, "Winnable", "获胜提示"),
    ];
}
