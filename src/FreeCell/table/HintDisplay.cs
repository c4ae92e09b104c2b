using System.Collections;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Ui;

namespace FreeCell.Table;

/// <summary>
/// The hint display of a table: the moves the game suggested, shown one after another every 1.2 s as ghosts of
/// the cards flying to their place (or a glow on an empty place), until the list ends or the screen is touched.
/// </summary>
internal sealed class HintDisplay
{
    private readonly GamePlay _table;
    // time until the next hint is shown
    private float hintDelay = 2f;

    public HintDisplay(GamePlay table) => _table = table;

    /// <summary>The hints are being shown.</summary>
    public bool Showing { get; private set; }
    /// <summary>Index of the hint shown last; -1 before the first.</summary>
    public int Current { get; private set; } = -1;
    /// <summary>The pointer's press count when the display started.</summary>
    public int Presses { get; private set; }

    /// <summary>Starts the display of the hints found (when there are any) at the pointer's press count now.</summary>
    public void Begin(int presses, bool any)
    {
        hintDelay = -1;
        Current = -1;
        Presses = presses;
        if (any) Showing = true;
    }

    /// <summary>One frame of the hint display; a touch of the screen ends it.</summary>
    public void Step(float dt)
    {
        // any press ends it, also a press and release that both came within the last frame
        if (Input.PointerHeld || Input.PressCount != Presses)
        {
            Stop();
            return;
        }
        hintDelay -= dt;
        if (hintDelay >= 0)
        {
            Engine.Current?.WakeIn(hintDelay);
            return;
        }
        hintDelay = GamePlay.HintInterval;
        Current++;
        _table.HintText.Text = LanguageService.Instance.GetFromFile("UI", "Play.HintDesc", "", Current + 1, _table.HintInfoList.Count);
        if (Current < _table.HintInfoList.Count) ShowOneHint(_table.HintInfoList[Current]);
        else
        {
            Showing = false;
            _table.HintText.Text = "";
        }
        Engine.Current?.WakeIn(hintDelay);
    }

    /// <summary>Ends the hint display and removes its ghosts and glows.</summary>
    public void Stop()
    {
        Showing = false;
        if (_table.HintText != null) _table.HintText.Text = "";
        if (_table.CheckCardsStorageTransform == null) return;
        foreach (var child in _table.CheckCardsStorageTransform.Children.ToArray())
        {
            KillTree(child);
            child.Destroy();
        }
    }

    private static void KillTree(Node node)
    {
        node.KillTweens();
        foreach (var c in node.Children) KillTree(c);
    }

    private void ShowOneHint(HintInfo hint)
    {
        if (hint.From == -1)
        {
            Vector3 place;
            if (GamePlay.IsTableau(hint.To)) place = _table.ColumnPlace(hint.To);
            else if (GamePlay.IsFreeCell(hint.To)) place = _table.FreeCellPlace(hint.To - 12);
            else return;
            var glow = new Node("hint", _table.CheckCardsStorageTransform) { LocalPosition = place, LocalScale = Vector3.one };
            var image = glow.AddComponent<Image>();
            image.Sprite = ResourcesLoader.SpriteGet(ResourcesLoader.GamePlaySet, "cardEffect");
            image.RaycastTarget = false;
            if (!GamePlay.Landscape || image.Sprite == null) glow.Size = new Vector2(115, 148);
            else image.SetNativeSize();
            image.Color = Color.white.WithAlpha(0);
            glow.FadeTo(1, 0.5f);
            _table.StartRoutine(DestroyLater(glow, 1f));
            return;
        }

        Vector3 target;
        if (GamePlay.IsFoundation(hint.To)) target = _table.GetEndPosition(hint.To - 8);
        else if (GamePlay.IsTableau(hint.To))
        {
            var to = _table.ColumnViews(hint.To);
            target = to.Count == 0 ? _table.ColumnPlace(hint.To) : to[^1].CurrentPosition - new Vector3(0, _table.DealCardIntervalY, 0);
        }
        else return;

        if (GamePlay.IsTableau(hint.From))
        {
            // the board may have changed since the search; show only what still stands
            var list = _table.ColumnViews(hint.From);
            if (hint.StartHint < 0 || hint.StartHint >= list.Count) return;
            var first = MakeGhost(list[hint.StartHint]);
            if (first == null) return;
            first.HintInit(_table.CheckCardsStorageTransform, list[hint.StartHint].CurrentPosition, Vector3.one, true);
            for (int k = hint.StartHint + 1; k < list.Count; k++)
            {
                var ghost = MakeGhost(list[k]);
                if (ghost == null) continue;
                ghost.HintInit(first.mTransform, new Vector3(0, -(k - hint.StartHint) * _table.DealCardIntervalY, 0), Vector3.one, false);
                ghost.HintImageEffect?.Node.FadeTo(1, 0.4f);
            }
            first.HintShow(target);
        }
        else if (GamePlay.IsFreeCell(hint.From))
        {
            var card = _table.CellView(hint.From - 12);
            if (card == null) return;
            var ghost = MakeGhost(card);
            if (ghost == null) return;
            ghost.HintInit(_table.CheckCardsStorageTransform, card.CurrentPosition, Vector3.one, true);
            ghost.HintShow(target);
        }
    }

    /// <summary>A copy of a card for the hint display; it belongs to no place.</summary>
    private CardElement? MakeGhost(CardElement card)
    {
        var node = ResourcesLoader.InstantiateCard(_table.CheckCardsStorageTransform);
        var ghost = node?.GetComponent<CardElement>();
        if (node == null || ghost == null) return null;
        ghost.Init(card.CardSuit, card.CardNumber);
        ghost.SetCardSize(GamePlay.Landscape);
        ghost.CurrentPosition = card.CurrentPosition;
        return ghost;
    }

    private static IEnumerator DestroyLater(Node node, float seconds)
    {
        yield return new Wait(seconds);
        if (node.IsDestroyed) yield break;
        node.KillTweens();
        node.Destroy();
    }
}
