using FreeCell.Platform;
using FreeCell.Rules;

namespace FreeCell.Table;

/// <summary>
/// Reacts to the pointer going down on its node. The node that takes the press also takes its click, so a
/// tap on a card never reaches the double-tap detector of the table behind it.
/// </summary>
public sealed class ElementPress : Component, IPointerDownHandler, IPointerClickHandler
{
    public bool IsEnable = true;
    public bool IsAutoScale = true;
    public float PressScale = 1.1f;
    public List<Action> OnPointerDownEvent { get; } = new();

    public void OnPointerDown(PointerEvent e) => Press();

    /// <summary>A click on a pressable node ends here: it is not a tap of whatever lies behind.</summary>
    public void OnPointerClick(PointerEvent e) { }

    /// <summary>What a press does: grow the node when asked, then run the actions.</summary>
    public void Press()
    {
        if (!IsEnable) return;
        if (IsAutoScale) Node.LocalScale = Vector3.one * PressScale;
        foreach (var a in OnPointerDownEvent.ToArray()) a();
    }
}

/// <summary>
/// Swallows every press and click on its node: an input blocker over the table (the deal, the win, the
/// collection chain) must not pass a tap on to the double-tap detector of the table behind it.
/// </summary>
public sealed class InputBlocker : Component, IPointerDownHandler, IPointerClickHandler
{
    public void OnPointerDown(PointerEvent e) { }

    public void OnPointerClick(PointerEvent e) { }
}

/// <summary>Reacts to the pointer going up on its node (the press that began on it ends).</summary>
public sealed class ElementRelease : Component, IPointerUpHandler
{
    public bool IsEnable = true;
    public bool IsAutoScale = true;
    public float PressScale = 1.1f;
    public List<Action> OnPointerUpEvent { get; } = new();

    public void OnPointerUp(PointerEvent e) => Release();

    public void Release()
    {
        if (!IsEnable) return;
        if (IsAutoScale) Node.LocalScale = Vector3.one * PressScale;
        foreach (var a in OnPointerUpEvent.ToArray()) a();
    }
}

/// <summary>Turns pointer movement over its node into steps in canvas units.</summary>
public class ElementDrag : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler
{
    public bool IsEnable = true;
    public Vector3 startDragPosition;

    public void OnPointerDown(PointerEvent e)
    {
        if (!IsEnable) return;
        startDragPosition = GetLocalPosition(e.Position);
    }

    // The press may be taken by a sibling handler on the same node; the drag then starts from the press point.
    public void OnBeginDrag(PointerEvent e)
    {
        if (!IsEnable) return;
        startDragPosition = GetLocalPosition(e.PressPosition);
    }

    public void OnDrag(PointerEvent e)
    {
        if (!IsEnable) return;
        var p = GetLocalPosition(e.Position);
        OnDragDelta(p - startDragPosition);
        startDragPosition = p;
    }

    /// <summary>Moves the handler's own node by delta.</summary>
    public virtual void OnDragDelta(Vector3 delta) => Node.LocalPosition += delta;

    /// <summary>A screen point (pixels, y down) in the units of the node's canvas, from the screen centre (y up).</summary>
    public Vector3 GetLocalPosition(Vector2 screenPosition)
    {
        var root = Node;
        while (root.Parent != null) root = root.Parent;
        var p = root.ScreenToLocal(screenPosition.x, screenPosition.y);
        return new Vector3(p.x, p.y, 0);
    }
}

/// <summary>The drag handler of a card's face: moves the picked-up run with the pointer.</summary>
public sealed class CardDrag : ElementDrag
{
    public CardElement? Card;

    public override void OnDragDelta(Vector3 delta)
    {
        if (Card == null) return;
        Card.DragThisCard = true;
        var table = GamePlay.Instance;
        if (table == null) return;
        foreach (var c in table.SelectedCardsList) c.CurrentPosition += delta;
    }
}

/// <summary>Tells a double tap from a single one.</summary>
public sealed class ElementDoubleClick : Component, IPointerClickHandler
{
    public List<Action> OnDoubleClickAction { get; } = new();
    public float DoubleClickDeltaTime = 0.3f;
    public bool click;
    public float delayTime;

    public void OnPointerClick(PointerEvent e) => OnClick();

    public void OnClick()
    {
        if (click)
        {
            click = false;
            if (delayTime > 0)
                foreach (var a in OnDoubleClickAction.ToArray()) a();
            return;
        }
        click = true;
        delayTime = DoubleClickDeltaTime;
        Engine.Current?.WakeIn(DoubleClickDeltaTime);
    }

    protected internal override void Update(float dt)
    {
        delayTime -= dt;
        if (delayTime <= 0) click = false;
    }
}
