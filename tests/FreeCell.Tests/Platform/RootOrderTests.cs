using FreeCell.Platform;

namespace FreeCell.Tests.Platform;

[Collection("Process")]
public class RootOrderTests
{
    // A canvas brought to the front is drawn on top and must also be the one that takes the pointer.
    [Fact]
    public void A_root_moved_to_the_front_draws_last_and_takes_the_pointer()
    {
        var host = ToolkitHost.Start(720, 1280);
        var older = ToolkitHost.Canvas();
        var olderBox = ToolkitHost.Box("Older", older, 0, 0, 200, 200);
        var newer = ToolkitHost.Canvas();
        ToolkitHost.Box("Newer", newer, 0, 0, 100, 100);
        host.Step();
        Assert.Equal("Newer", host.Engine.Pointer.HitTest(360, 640)?.Name);

        older.SetAsLastSibling();
        Assert.Same(older, host.Engine.Scenes.Active.Roots[^1]); // roots draw in order
        Assert.Same(olderBox, host.Engine.Pointer.HitTest(360, 640));

        older.SetAsFirstSibling();
        Assert.Equal("Newer", host.Engine.Pointer.HitTest(360, 640)?.Name);
    }
}
