/*
 * Checks how BackKeyManager hands the Escape key to a stack of named handlers. Boot starts a host
 * and empties the stack; the tests register handlers that write their names into a list, send the
 * key and compare the list with the expected order. A handler returns true to pass the key to the
 * one below it and false to consume it.
 */
using FreeCell.Platform;
using FreeCell.Ui;

namespace FreeCell.Tests.Ui;

[Collection("Process")]
public sealed class BackKeyTests
{
    /// <summary>
    /// Each call gets a directory of its own, named by a new Guid, so no saved data carries over.
    /// Clearing the stack lets the tests compare whole lists of calls and entries.
    /// </summary>
    private static (HeadlessHost Host, BackKeyManager Keys, List<string> Calls) Boot()
    {
        var host = HeadlessHost.Start(Path.Combine(Path.GetTempPath(), "freecell-tests", Guid.NewGuid().ToString("N")));
        host.Step(3);
        var keys = BackKeyManager.Instance!;
        keys.BackKeyStack.Clear(); // the table's own handler is not what these tests are about
        return (host, keys, new List<string>());
    }

    /// <summary>
    /// Builds a handler that records its call before answering, so even a handler that passes the
    /// key on shows up in the list.
    /// </summary>
    private static BackKeyPressed Handler(List<string> calls, string name, bool passOn) => () =>
    {
        calls.Add(name);
        return passOn;
    };

    [Fact]
    public void The_key_goes_to_the_top_handler_and_falls_through_only_while_handlers_pass_it_on()
    {
        var (host, keys, calls) = Boot();
        keys.Register("Bottom", Handler(calls, "Bottom", false));
        keys.Register("Middle", Handler(calls, "Middle", true));
        keys.Register("Top", Handler(calls, "Top", true));

        // Top and Middle return true, so the key reaches Bottom, which ends the round by returning
        // false.
        host.KeyUp("Escape");
        Assert.Equal(new[] { "Top", "Middle", "Bottom" }, calls);

        calls.Clear();
        keys.UnRegister("Top");
        keys.UnRegister("Middle");
        keys.Register("Consumer", Handler(calls, "Consumer", false));
        host.KeyUp("Escape");
        Assert.Equal(new[] { "Consumer" }, calls);
    }

    [Fact]
    public void A_held_key_acts_once_on_its_release()
    {
        var (host, keys, calls) = Boot();
        keys.Register("Panel", Handler(calls, "Panel", false));

        host.Engine.KeyDown("Escape");
        host.Step(10);
        // Ten steps with the key down call no handler; the release alone triggers the dispatch,
        // and only once.
        Assert.Empty(calls);

        host.Engine.KeyUp("Escape");
        host.Step(10);
        Assert.Equal(new[] { "Panel" }, calls);
    }

    [Fact]
    public void A_duplicate_key_is_logged_and_pushed_and_unregistering_it_removes_only_the_upper_record()
    {
        var (host, keys, calls) = Boot();
        keys.Register("Same", Handler(calls, "lower", false));
        keys.Register("Same", Handler(calls, "upper", false));

        Assert.Contains("[error] exist key: Same", host.LogLines);
        Assert.Equal(2, keys.BackKeyStack.Count);

        // Unregistering searches from the top: the upper record goes, the lower one with the same
        // key stays and answers the next press.
        keys.UnRegister("Same");
        host.KeyUp("Escape");
        Assert.Equal(new[] { "lower" }, calls);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("NotOnTheStack")]
    public void Unregistering_an_empty_or_unknown_key_changes_nothing(string? key)
    {
        var (_, keys, calls) = Boot();
        keys.Register("A", Handler(calls, "A", false));
        keys.Register("B", Handler(calls, "B", false));

        keys.UnRegister(key);

        // The stack enumerates from bottom to top, so this checks both that the entries are still
        // there and that their order is unchanged.
        Assert.Equal(new[] { "A", "B" }, keys.BackKeyStack.Select(r => r.Key));
    }

    /// <summary>
    /// Top removes itself and Doomed while the key is being dispatched, then passes the key on. The
    /// dispatch must go on with what is left, which is Bottom; working from a copy of the stack or
    /// an old position could call Doomed or run past the end.
    /// </summary>
    [Fact]
    public void A_handler_that_closes_panels_below_it_leaves_the_dispatch_reading_the_stack_afresh()
    {
        var (host, keys, calls) = Boot();
        keys.Register("Bottom", Handler(calls, "Bottom", false));
        keys.Register("Doomed", Handler(calls, "Doomed", false));
        keys.Register("Top", () =>
        {
            calls.Add("Top");
            keys.UnRegister("Top");
            keys.UnRegister("Doomed");
            return true;
        });

        host.KeyUp("Escape");

        Assert.Equal(new[] { "Top", "Bottom" }, calls);
        Assert.DoesNotContain(host.LogLines, l => l.Contains("back key handler", StringComparison.Ordinal));
    }

    [Fact]
    public void The_stack_outlives_the_change_from_the_start_scene_to_the_table()
    {
        var (host, keys, _) = Boot();
        Assert.Equal(GameBoot.TableSceneName, host.Engine.Scenes.Active.Name);
        Assert.False(keys.IsDestroyed);
        // Single throws unless exactly one root of the active scene carries a manager, so this
        // also rules out a second one made by the table scene.
        Assert.Same(keys, host.Engine.Scenes.Active.Roots.Select(r => r.GetComponent<BackKeyManager>()).Single(m => m != null));
    }
}
