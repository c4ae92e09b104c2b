/*
 * Checks whom a Bindable tells of a change, in what order and how often: plain watchers, bound
 * values, watchers with an owner and watchers removed midway. Calls are gathered in a list or
 * counted, so an extra or missing one fails the test.
 */
using FreeCell.Platform;

namespace FreeCell.Tests.Platform;

[Collection("Process")]
public class BindableTests
{
    private sealed class Owner : Component { }

    [Fact]
    public void A_change_tells_old_and_new_in_order_and_the_same_value_tells_nothing()
    {
        var b = new Bindable<int>(1);
        var heard = new List<string>();
        b.Changed += e => heard.Add($"a {e.OldValue}->{e.NewValue}");
        // runOnceImmediately calls just this watcher, with 1 as both old and new value, hence "b
        // 1->1" without an "a".
        b.BindValueChanged(e => heard.Add($"b {e.OldValue}->{e.NewValue}"), runOnceImmediately: true);
        b.Value = 1;
        b.Value = 3;
        // Goes back to the constructor's 1 and is told like any other change.
        b.SetDefault();
        Assert.Equal(new[] { "b 1->1", "a 1->3", "b 1->3", "a 3->1", "b 3->1" }, heard);
    }

    [Fact]
    public void Bound_values_follow_each_other_until_unbound()
    {
        var a = new Bindable<string>("x");
        var b = new Bindable<string>("y");
        var c = new Bindable<string>("z");
        var heard = new List<string>();
        a.Changed += e => heard.Add("a " + e.NewValue);
        b.Changed += e => heard.Add("b " + e.NewValue);
        c.Changed += e => heard.Add("c " + e.NewValue);
        // Only b changes here, from y to x, so a's watcher stays silent.
        b.BindTo(a);           // b takes a's value
        c.BindTo(b);           // a chain: a change anywhere reaches all three, each once
        Assert.Equal("x", c.Value);
        c.Value = "q";
        Assert.Equal(("q", "q", "q"), (a.Value, b.Value, c.Value));
        Assert.Equal(new[] { "b x", "c x", "a q", "b q", "c q" }, heard);

        // c keeps its q but leaves the chain, while a and b stay bound.
        c.UnbindFrom(b);
        a.Value = "r";
        Assert.Equal(("r", "r", "q"), (a.Value, b.Value, c.Value));
        Assert.Throws<InvalidOperationException>(() => a.BindTo(a));
    }

    [Fact]
    public void A_watcher_with_an_owner_is_dropped_when_the_owner_is_destroyed()
    {
        ToolkitHost.Start();
        var node = new Node("owner", ToolkitHost.Canvas());
        var owner = node.AddComponent<Owner>();
        var b = new Bindable<bool>();
        int heard = 0;
        b.BindValueChanged(_ => heard++, owner: owner);
        b.Value = true;
        // Takes the component with it, so the count stays at the one change heard before.
        node.Destroy();
        b.Value = false;
        // a destroyed owner adds nothing either
        b.BindValueChanged(_ => heard++, owner: owner);
        b.Value = true;
        Assert.Equal(1, heard);
    }

    [Fact]
    public void A_watcher_removed_by_another_during_a_change_hears_no_more()
    {
        var b = new Bindable<int>();
        var heard = new List<string>();
        Action<ValueChangedEvent<int>> second = _ => heard.Add("second");
        // The removal happens while the change to 1 is being told, before second's turn, so second
        // misses even that one.
        b.Changed += _ => { heard.Add("first"); b.Changed -= second; };
        b.Changed += second;
        b.Value = 1;
        b.Value = 2;
        Assert.Equal(new[] { "first", "first" }, heard);
    }
}
