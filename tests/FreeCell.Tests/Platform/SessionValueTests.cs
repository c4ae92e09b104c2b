/*
 * Checks that session values held in static fields last for one run of the host: what a run stores
 * stays until it quits, and the next start finds each value at its beginning again.
 */
using FreeCell.Platform;

namespace FreeCell.Tests.Platform;

[Collection("Process")]
public class SessionValueTests
{
    private static readonly SessionValue<List<string>> Made = new(() => new List<string>());
    private static readonly SessionValue<string> Unmade = new();
    private static readonly SessionBox<int> Count = new(5);

    [Fact]
    public void A_run_makes_its_value_at_the_first_ask_keeps_it_and_a_new_boot_begins_afresh()
    {
        var first = ToolkitHost.Start();
        Assert.Null(Unmade.Value);
        Unmade.Value = "kept";
        var list = Made.Value!;
        list.Add("x");
        Count.Value++;
        Assert.Same(list, Made.Value);
        Assert.Equal(("kept", 6), (Unmade.Peek, Count.Value));
        first.Quit();

        var second = ToolkitHost.Start();
        Assert.Null(Unmade.Peek);
        // The factory ran again for this run, so the "x" added earlier is gone.
        Assert.Empty(Made.Value!);
        Assert.NotSame(list, Made.Value);
        Assert.Equal(5, Count.Value);
        second.Quit();
    }
}
