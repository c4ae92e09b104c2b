/*
 * Solver results are checked where the player meets them: as a par line on the ordinary and daily
 * win panels and as the solution offered to the demo. Each test stages a deal, lets the host run
 * until the background answer arrives, and compares it with a search made directly by
 * FreeCellSolver. WinPar and SolverStatus hold static state that outlives a test, so the par tests
 * call WinPar.Forget before opening a panel, and changed settings are put back afterwards.
 */
using FreeCell.Persistence;
using FreeCell.Solver;
using FreeCell.Table;
using FreeCell.Tests.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Ui;

/// <summary>The solver's par on the win panel, and the demo playing the shortest solution found.</summary>
[Collection("Process")]
public sealed class WinParTests
{
    private static WinPanel WinOn(PanelHost p, int deal)
    {
        var game = GameData.Instance;
        (game.RandomDealNumber, game.GameScore, game.PlayTotalTime, game.GameStep) = (deal, 500, 100, 101);
        WinBooking.Book();
        var panel = p.Open(WinPanel.TemplatePath).GetComponent<WinPanel>()!;
        return panel;
    }

    [Fact]
    public void The_par_line_comes_when_its_search_is_done_and_the_panel_opens_without_it()
    {
        var p = PanelHost.Start();
        // Two tests here use deal 617 in the same process; without this, a par found by one could
        // answer for the other and no search would be tested.
        WinPar.Forget();
        // the panel opens with the line empty, however long the search takes; the line then names the shortest count
        var panel = WinOn(p, 617);
        var look = WinPar.Of(617);
        // A result from Of means that the search for this deal has been asked for, not that it has
        // finished; the label is awaited separately.
        Assert.NotNull(look);
        Assert.True(SolverStatusTests.Answered(p.Host, () => panel.Par!.Text!.Text.Length > 0), "no par line");
        int par = new FreeCellSolver().SolveShortest(SolverLayout.FromDeal(617)).Moves.Count;
        Assert.Equal($"Solver: {par} moves", panel.Par!.Text!.Text);
        // For this deal the plain search finds a longer solution, so the label checked above
        // cannot have come from it.
        Assert.True(par < new FreeCellSolver().Solve(SolverLayout.FromDeal(617)).Moves.Count);

        // in Chinese too
        Assert.Equal($"求解器：{par} 步", LanguageText(() => WinParLine.Line(par), "Chinese"));
    }

    [Fact]
    public void The_daily_win_panel_adds_the_par_of_the_day_s_deal()
    {
        var p = PanelHost.Start();
        WinPar.Forget();
        var game = GameData.Instance;
        (game.RandomDealNumber, game.DailyGame, game.GameStep) = (617, true, 95);
        WinBooking.Book();
        var panel = p.Open(FreeCell.Daily.DailyChallengeWinPanel.TemplatePath).GetComponent<FreeCell.Daily.DailyChallengeWinPanel>()!;
        Assert.True(SolverStatusTests.Answered(p.Host, () => panel.Par!.Text!.Text.Length > 0), "no par line");
        int par = new FreeCellSolver().SolveShortest(SolverLayout.FromDeal(617)).Moves.Count;
        Assert.Equal($"Solver: {par} moves", panel.Par!.Text!.Text);
    }

    [Fact]
    public void With_the_solver_line_hidden_the_par_waits_for_its_key()
    {
        var p = PanelHost.Start();
        WinPar.Forget();
        SolverStatus.Shown = false;
        try
        {
            var panel = WinOn(p, 5);
            // Opening the panel must not start a search while the solver line is hidden, so there
            // is nothing for this deal yet.
            Assert.Null(WinPar.Of(5));
            p.Host.Run(0.5f);
            Assert.Equal("", panel.Par!.Text!.Text);
            // Releasing P starts the search at once, as the next check runs without a frame in
            // between; the text follows later.
            p.Host.KeyUp("P");
            Assert.NotNull(WinPar.Of(5));
            Assert.True(SolverStatusTests.Answered(p.Host, () => panel.Par!.Text!.Text.Length > 0), "no par line after P");
            Assert.StartsWith("Solver: ", panel.Par!.Text!.Text);
        }
        finally
        {
            // Shown is static, so it is restored even when a check fails; otherwise later tests
            // would run with the line hidden.
            SolverStatus.Shown = true;
        }
    }

    [Fact]
    public void The_demo_plays_the_shortest_solution_found()
    {
        var t = TableHost.Start();
        t.Deal(617);
        var status = SolverStatus.Instance!;
        var layout = SolverStatus.Layout(t.Game);
        int shortest = new FreeCellSolver().SolveShortest(layout).Moves.Count;
        // The offered solution may be missing or longer at first, so the count is polled until it
        // equals the shortest one.
        Assert.True(SolverStatusTests.Answered(t.Host, () => status.Solution(t.Game)?.Count == shortest),
            $"the line offers {status.Solution(t.Game)?.Count} moves, the shortest search finds {shortest}");
        Assert.True(shortest < new FreeCellSolver().Solve(layout).Moves.Count);
    }

    /// <summary>
    /// The text comes as a function because it must be built after the language is switched. The
    /// language is shared by the process and is put back even if the function throws.
    /// </summary>
    private static string LanguageText(Func<string> text, string language)
    {
        var service = LanguageService.Instance;
        string before = service.Language;
        service.Language = language;
        try { return text(); }
        finally { service.Language = before; }
    }
}
