using FreeCell.Platform;
namespace FreeCell.Tests.Window;

[Collection("Window")]
public sealed class ProofWindowTests
{
    // Guards against input taken once per frame (a press and release inside one frame would be lost)
    // and against a SIGTERM that ends the process without the quit notification.
    [WindowFact]
    public void Twenty_fast_clicks_all_arrive_and_SIGTERM_raises_the_quit_notification()
    {
        using var game = GameWindow.Start(new[] { "--proof" });
        var (width, height) = game.Size();

        // The bottom strip of the proof scene is bare background, which logs every click it gets.
        game.FastClicks(width / 2, height * 95 / 100, 20);
        // the frame that took the 20th click ends with the game idle: a click taken twice would show by then
        game.WaitForSettled(l => l == "proof click 20", TimeSpan.FromSeconds(10));
        Assert.Equal(20, game.Lines.Count(l => l.StartsWith("proof click ", StringComparison.Ordinal)));

        game.Terminate();
        var exit = game.WaitForExit(TimeSpan.FromSeconds(10));
        Assert.True(exit.HasValue, "the game still runs 10 s after SIGTERM; log:\n" + game.LogText);
        Assert.Equal(0, exit.Value);
        Assert.Single(game.Lines, l => l == "quit notification");
    }
}
