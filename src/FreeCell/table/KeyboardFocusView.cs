using FreeCell.Platform;
using FreeCell.Ui;

namespace FreeCell.Table;

/// <summary>
/// The outline of the keyboard's focus on the table: around the cards that would be picked up, or around
/// the place the cards in the hand would be put on. It lies above every card and moves only when what it
/// frames moved, so an idle table stays idle.
/// </summary>
internal sealed class KeyboardFocusView
{
    private Node? _ring;
    private RectF _shownRect;
    private bool _thick;
    private readonly List<Node> _framed = new();

    public bool Visible => _ring is { IsDestroyed: false } r && r.ActiveSelf;

    public void Hide()
    {
        if (_ring is { IsDestroyed: false } r && r.ActiveSelf) r.SetActive(false);
    }

    public void Show(GamePlay table, KeyboardPlay play)
    {
        if (play.Focus < 0) return;
        var space = table.dealcardbgground[0].Node.Parent;
        if (space == null) return;
        bool thick = Speech.Speaker.On;
        if (_ring == null || _ring.IsDestroyed || _ring.Parent != space || thick != _thick)
        {
            _ring?.Destroy();
            _thick = thick;
            _ring = new Node("KeyboardFocus", space) { AnchorMin = space.Pivot, AnchorMax = space.Pivot, Pivot = Vector2.half };
            FocusRing.Attach(_ring, margin: 5, thickness: 6);
            _shownRect = default;
        }
        if (!_ring.ActiveSelf) _ring.SetActive(true);
        // above the cards, the hand included
        if (_ring.SiblingIndex != space.Children.Count - 1) _ring.SetAsLastSibling();

        var rect = Frame(table, play, space);
        if (rect.Equals(_shownRect)) return;
        _shownRect = rect;
        _ring.Size = new Vector2(rect.Width, rect.Height);
        _ring.LocalPosition = new Vector3(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
    }

    /// <summary>What the outline frames, in the table space's units.</summary>
    private RectF Frame(GamePlay table, KeyboardPlay play, Node space)
    {
        int place = play.Focus;
        var nodes = _framed;
        nodes.Clear();
        if (place is >= 0 and <= 7)
        {
            var list = table.DealCardTotalList[place];
            if (list.Count == 0) nodes.Add(table.dealcardbgground[place].Node);
            else if (play.Holding) nodes.Add(list[^1].mTransform);
            else
            {
                int depth = Math.Clamp(play.Depth, 1, Math.Max(1, KeyboardPlay.RunLength(table, place)));
                for (int i = list.Count - depth; i < list.Count; i++) nodes.Add(list[i].mTransform);
            }
        }
        else if (place is >= 12 and <= 15) nodes.Add(table.cardTempbgground[place - 12].Node);
        else nodes.Add(table.cardCollectionbgground[place - 8].Node);

        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var n in nodes)
        {
            var r = n.LocalRect;
            for (int corner = 0; corner < 2; corner++)
            {
                var s = n.WorldMatrix.Apply(r.X + corner * r.Width, r.Y + corner * r.Height);
                var p = space.ScreenToLocal(s.X, s.Y);
                x0 = MathF.Min(x0, p.x); x1 = MathF.Max(x1, p.x);
                y0 = MathF.Min(y0, p.y); y1 = MathF.Max(y1, p.y);
            }
        }
        // whole units: a card settling by a fraction does not move the outline frame after frame
        return new RectF(MathF.Round(x0), MathF.Round(y0), MathF.Round(x1 - x0), MathF.Round(y1 - y0));
    }
}
