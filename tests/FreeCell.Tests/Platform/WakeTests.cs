using FreeCell.Platform;

namespace FreeCell.Tests.Platform;

/// <summary>
/// What the engine reports as due is what lets the desktop loop sleep: with nothing due it sleeps until
/// the next event, so anything that still needs a frame must say so.
/// </summary>
[Collection("Process")]
public class WakeTests
{
    private sealed class Opener : Component
    {
        public bool Open;

        protected internal override void Update(float dt)
        {
            if (!Open) return;
            Open = false;
            // as a key handler does: a panel is made during an update pass
            new Node("Panel", Node).AddComponent<Shown>();
        }
    }

    private sealed class Shown : Component
    {
        public static int Starts;
        protected internal override void Start() => Starts++;
    }

    [Fact]
    public void A_component_that_goes_live_during_a_frame_starts_in_it_asks_for_the_next_one_and_then_nothing_is_due()
    {
        // a dealt table at rest, before the first move starts its clock: nothing animates, nothing is due
        var table = FreeCell.Tests.Table.TableHost.Start();
        table.Deal(1);
        var host = table.Host;
        var opener = new Node("Opener", ToolkitHost.Canvas()).AddComponent<Opener>();
        Assert.True(host.RunUntil(() => host.Engine.SecondsUntilNextWork > 0, 600), "the table never came to rest");

        int before = Shown.Starts;
        opener.Open = true;
        host.Step();
        // it starts before the frame that made it is drawn, and its first update is due at once
        Assert.Equal(before + 1, Shown.Starts);
        Assert.Equal(0, host.Engine.SecondsUntilNextWork);

        host.Step();
        Assert.Equal(before + 1, Shown.Starts);
        Assert.True(host.Engine.SecondsUntilNextWork > 0, "nothing is due once the new component has had its first update");
    }
}
