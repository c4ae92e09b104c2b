/*
 * Lets the solver demo make at least two moves in a deal, saves, boots again and finishes the game
 * through the solver's line. The mark that the demo took part has to travel with the saved game,
 * since the new process makes no demo moves itself before the win is judged.
 */
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;

namespace FreeCell.Tests.Lifecycle;

/// <summary>A game the demo played in stays unbooked through a save, a new process and a win by hand.</summary>
[Collection("Process")]
public sealed class SolverDemoResumeTests : IDisposable
{
    private readonly Launches _launches = new();

    public void Dispose() => _launches.Dispose();

    private static GamePlay Game => Launches.Game;

    private static SolverStatus WinnableLine(HeadlessHost host)
    {
        var status = SolverStatus.Instance ?? throw new InvalidOperationException("no solver line");
        // The solver answers while frames run, so the host has to be driven until the state is
        // Winnable.
        Assert.True(Tests.Table.SolverStatusTests.Answered(host, () => status.Current == SolverStatus.State.Winnable), "no answer: " + status.Current);
        return status;
    }

    [Fact]
    public void A_demo_move_then_a_resume_and_a_win_by_hand_books_no_win()
    {
        var host = _launches.Boot();
        _launches.Deal(617);
        var status = WinnableLine(host);
        status.Demo.Start(Game, status);
        Assert.True(host.RunUntil(() => Game.UserActionList.Count >= 2, 300));
        status.Demo.Stop();
        _launches.Settle();
        host.GoBackground();

        host = _launches.Boot();
        _launches.Settle();
        Assert.True(SolverDemo.PlayedInThisGame);
        Assert.True(Game.UserActionList.Count >= 2);
        status = WinnableLine(host);
        var stats = StatisticsData.Instance;
        // Noted after the resume and before the last moves, so a difference at the end can come
        // only from this win.
        int won = stats.WonCounts, best = stats.HighScore;

        // the rest by hand: each move picked up and dropped as a player's drag
        foreach (var move in status.Solution(Game)!)
        {
            Assert.True(SolverDemo.Play(Game, move), "refused: " + move + "\n" + Launches.Board());
            _launches.Settle();
        }
        // Waits for either message, so a win that is booked by mistake fails at the next line and
        // not by running out of time.
        Assert.True(host.RunUntil(() => host.LogLines.Any(l => l.Contains("win not booked") || l.Contains("win booked")), 600));
        Assert.Contains(host.LogLines, l => l.Contains("win not booked"));
        Assert.Equal((won, best), (stats.WonCounts, stats.HighScore));
    }
}
