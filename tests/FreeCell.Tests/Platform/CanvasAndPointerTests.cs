/*
 * Checks how canvases map reference units to pixels, how nodes keep their place and order, and how
 * pointer and key input reaches components. The pointer tests attach small recording components to
 * boxes, drive the host with pixel coordinates and compare the recorded calls. On the 1080x1920
 * screen one unit is 1.5 pixels and a box at 0, 0 is centred on pixel 540, 960, which explains the
 * offsets multiplied by 1.5. The host's tap, drag and key helpers run the frames they need, while
 * calls made straight on the engine wait for a step.
 */
using FreeCell.Platform;

namespace FreeCell.Tests.Platform;

[Collection("Process")]
public class CanvasTests
{
    // units per pixel for a 10-pixel drag: 1080x1920 and 1080x2340 portrait, 2340x1080 and 2048x1536 landscape
    [Theory]
    [InlineData(1080, 1920, 720, 1280, 6.6667f)]
    [InlineData(1080, 2340, 720, 1280, 6.6667f)]
    [InlineData(2340, 1080, 1280, 720, 6.6667f)]
    [InlineData(2048, 1536, 1280, 720, 6.25f)]
    public void Reference_fits_inside_the_screen_and_the_canvas_covers_it(int w, int h, float rw, float rh, float unitsPer10Px)
    {
        // The scale is the smaller of the two screen-to-reference ratios: 2048/1280 = 1.6 against
        // 1536/720 = 2.13 gives 1.6, and 10 / 1.6 = 6.25 units.
        var host = ToolkitHost.Start(w, h);
        var canvas = ToolkitHost.Canvas(new Vector2(rw, rh)).GetComponent<Canvas>()!;
        Assert.Equal(unitsPer10Px, 10 / canvas.ScaleFactor, 3);
        // Neither side may be smaller than the reference, and at least one must equal it:
        // 2048x1536 gives 1280x960 units, with the spare room in the height.
        Assert.True(canvas.Size.x >= rw - 0.01f && canvas.Size.y >= rh - 0.01f);
        Assert.True(MathF.Abs(canvas.Size.x - rw) < 0.01f || MathF.Abs(canvas.Size.y - rh) < 0.01f);
    }

    [Fact]
    public void Bands_hang_from_their_anchors_and_follow_a_resize_with_a_notification()
    {
        var host = ToolkitHost.Start(1080, 1920);
        var root = ToolkitHost.Canvas();
        var canvas = root.GetComponent<Canvas>()!;
        int notified = 0;
        canvas.SizeChanged += _ => notified++;
        var top = new Node("Top", root).Band(1f, 100);
        var bottom = new Node("Bottom", root).Band(0f, 100);
        // Anchor 1 is the top edge and anchor 0 the bottom, while screen y grows downwards from 0.
        Assert.Equal(0f, top.ScreenPosition.y, 2);
        Assert.Equal(1920f, bottom.ScreenPosition.y, 2);
        host.Resize(1080, 2340);
        Assert.Equal(1, notified);
        Assert.Equal(0f, top.ScreenPosition.y, 2);
        Assert.Equal(2340f, bottom.ScreenPosition.y, 2);
        // The taller screen leaves the scale at 1.5, because the width decides it, so the band is
        // still 1080 / 1.5 = 720 units wide.
        Assert.Equal(720f, top.RectSize.x, 2);
    }

    [Fact]
    public void Reparenting_keeps_the_place_and_size_on_screen()
    {
        ToolkitHost.Start();
        var root = ToolkitHost.Canvas();
        // The parent's scale of 2 puts the card at 100 + 2 * 10 = 120, -200 + 2 * 20 = -160 in
        // root units. Under the unscaled b its local values must change to keep that place and the
        // doubled size.
        var a = new Node("a", root) { LocalPosition = new Vector3(100, -200), LocalScale = new Vector3(2, 2, 1) };
        var b = new Node("b", root) { LocalPosition = new Vector3(-50, 300), LocalEulerAngles = new Vector3(0, 0, 0) };
        var card = new Node("card", a) { LocalPosition = new Vector3(10, 20) };
        var before = card.ScreenPosition;
        var scaleBefore = card.WorldMatrix.M11;
        card.SetParent(b);
        Assert.Equal(before.x, card.ScreenPosition.x, 2);
        Assert.Equal(before.y, card.ScreenPosition.y, 2);
        Assert.Equal(scaleBefore, card.WorldMatrix.M11, 3);
        Assert.Same(b, card.Parent);
        // The card is now a child of b, so this would close a loop in the tree and must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => b.SetParent(card));
    }

    [Fact]
    public void Sibling_moves_change_drawing_order()
    {
        ToolkitHost.Start();
        var root = ToolkitHost.Canvas();
        var a = new Node("a", root);
        var b = new Node("b", root);
        var c = new Node("c", root);
        c.SetAsFirstSibling();
        Assert.Equal(new[] { "c", "a", "b" }, root.Children.Select(n => n.Name));
        c.SetAsLastSibling();
        // The order is a, b, c at this point; the index counts places after the move, so a lands
        // between b and c.
        a.SetSiblingIndex(1);
        Assert.Equal(new[] { "b", "a", "c" }, root.Children.Select(n => n.Name));
    }
}

[Collection("Process")]
public class PointerTests
{
    /// <summary>
    /// Handles press, release, click and drag, and logs them in one list, so a test can check both
    /// which calls came and their order.
    /// </summary>
    private sealed class Probe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEvent e) => Events.Add("down");
        public void OnPointerUp(PointerEvent e) => Events.Add("up");
        public void OnPointerClick(PointerEvent e) => Events.Add("click");
        public void OnDrag(PointerEvent e) => Events.Add("drag");
    }

    [Fact]
    public void The_front_most_pointer_target_gets_the_press_and_blockers_stop_everything_below()
    {
        var host = ToolkitHost.Start(1080, 1920);
        var lower = ToolkitHost.Canvas();
        var back = ToolkitHost.Box("back", lower, 0, 0, 400, 400);
        var front = ToolkitHost.Box("front", lower, 0, 0, 200, 200);
        var ghost = ToolkitHost.Box("ghost", lower, 0, 0, 300, 300, takesPointer: false);
        var pBack = back.AddComponent<Probe>();
        var pFront = front.AddComponent<Probe>();
        // The ghost is the last sibling and lies over this point too; it is passed over only
        // because its image is no raycast target.
        host.Tap(540, 960);
        Assert.Equal(new[] { "down", "up", "click" }, pFront.Events);
        Assert.Empty(pBack.Events);
        Assert.Same(front, host.Engine.Pointer.HitTest(540, 960));
        // 150 units to the right is past the front box's half width of 100 but within the back
        // box's 200.
        Assert.Same(back, host.Engine.Pointer.HitTest(540 + 150 * 1.5f, 960));
        Assert.NotNull(ghost);

        var upper = ToolkitHost.Canvas();
        // The blocker has no handlers; its image alone is enough to catch the hit, and only
        // deactivating it opens the canvas below again.
        var blocker = new Node("blocker", upper).StretchOverParent();
        blocker.AddComponent<Image>();
        Assert.Same(blocker, host.Engine.Pointer.HitTest(540, 960));
        blocker.SetActive(false);
        Assert.Same(front, host.Engine.Pointer.HitTest(540, 960));
    }

    [Fact]
    public void A_wander_below_the_drag_threshold_stays_a_tap_and_a_drag_is_no_click()
    {
        var host = ToolkitHost.Start(1080, 1920);
        var p = ToolkitHost.Box("card", ToolkitHost.Canvas(), 0, 0, 200, 200).AddComponent<Probe>();
        host.PointerDown(540, 960);
        // The pointer strays at most 6 pixels across and 5 down from the press, which must still
        // count as a tap.
        host.PointerMove(545, 964);
        host.PointerUp(546, 965);
        Assert.Equal(new[] { "down", "up", "click" }, p.Events);
        p.Events.Clear();
        // 160 pixels in 4 steps is 40 a step: each one passes the threshold and is reported as a
        // drag, and the release then brings no click.
        host.Drag(540, 960, 700, 960, steps: 4);
        Assert.Equal(new[] { "down", "drag", "drag", "drag", "drag", "up" }, p.Events);
    }

    /// <summary>
    /// Takes the press but has no click handler, so a click lost here can be told from one passed
    /// on to the parent.
    /// </summary>
    private sealed class PressOnly : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEvent e) { }
    }

    [Fact]
    public void A_click_reaches_a_parent_only_when_no_child_took_the_press()
    {
        var host = ToolkitHost.Start(1080, 1920);
        var table = ToolkitHost.Box("table", ToolkitHost.Canvas(), 0, 0, 600, 600);
        var tableProbe = table.AddComponent<Probe>();
        var card = ToolkitHost.Box("card", table, 0, 0, 100, 100);
        card.AddComponent<PressOnly>();
        ToolkitHost.Box("label", table, 200, 0, 100, 100); // takes the pointer, handles nothing

        // The card claims the press, so the table hears nothing, not even the click that the card
        // cannot handle.
        host.Tap(540, 960);
        Assert.Empty(tableProbe.Events);
        // The label is hit but has no handler, so the whole press, release and click goes up to
        // the table.
        host.Tap(540 + 200 * 1.5f, 960);
        Assert.Equal(new[] { "down", "up", "click" }, tableProbe.Events);
    }

    [Fact]
    public void Release_goes_to_the_pressed_node_even_away_from_it()
    {
        var host = ToolkitHost.Start(1080, 1920);
        var root = ToolkitHost.Canvas();
        var p = ToolkitHost.Box("card", root, 0, 0, 100, 100).AddComponent<Probe>();
        var other = ToolkitHost.Box("other", root, 300, 0, 100, 100).AddComponent<Probe>();
        // 450 pixels are 300 units, so the release happens over the centre of the other box, which
        // must not hear of it.
        host.Drag(540, 960, 540 + 450, 960);
        Assert.Equal("up", p.Events[^1]);
        Assert.Empty(other.Events);
    }

    [Fact]
    public void Press_and_release_inside_one_frame_both_arrive_in_order()
    {
        var host = ToolkitHost.Start(1080, 1920);
        var p = ToolkitHost.Box("b", ToolkitHost.Canvas(), 0, 0, 200, 200).AddComponent<Probe>();
        for (int i = 0; i < 3; i++)
        {
            // No frame runs between these calls, so the engine has to queue them; looking only at
            // the button's state once a frame would miss all three clicks.
            host.Engine.PointerDown(540, 960);
            host.Engine.PointerUp(540, 960);
        }
        host.Step();
        Assert.Equal(3, p.Events.Count(e => e == "click"));
    }

    [Fact]
    public void Escape_release_is_seen_for_one_frame()
    {
        var host = ToolkitHost.Start();
        bool seen = false;
        var watcher = new Node("w", ToolkitHost.Canvas()).AddComponent<KeyWatcher>();
        host.KeyUp("Escape");
        // Read before any further step: the key helper has already run the frame in which the
        // release shows. The three later frames must not count it again.
        seen = watcher.Seen == 1;
        host.Step(3);
        Assert.True(seen);
        Assert.Equal(1, watcher.Seen);
    }

    private sealed class KeyWatcher : Component
    {
        public int Seen;
        protected internal override void Update(float dt)
        {
            if (Input.GetKeyUp("Escape")) Seen++;
        }
    }
}
