using System.Collections;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;

namespace FreeCell.Table;

public sealed partial class GamePlay
{
    public bool emptyErrorTextStatus { get; private set; }
    /// <summary>Number of the last foundation tone (1 to 10); 0 when the table is created.</summary>
    public int soundid { get; internal set; }

    /// <summary>The release handler of every card.</summary>
    public void OnCardReleasedAction(CardElement cardElement) => OnCardRelease(cardElement.CardColumn, FindFromDropPoint, false, false);

    /// <summary>Resolves a release: a tap places the cards by itself, a drop goes to the place found from the drop point.</summary>
    public void OnCardRelease(int fromColumn, int toColumn, bool reselect, bool click)
    {
        if (_places.Hand.Count == 0) return;
        var first = _places.Hand[0];
        int source = first.CardColumn;
        bool dragged = first.DragThisCard;
        int held = _places.Hand.Count;
        if (fromColumn == source && !dragged)
        {
            AutoMoveToAvaiblePlace();
            return;
        }
        var released = _places.Hand.ToArray();
        foreach (var c in released) c.TargetPosition = c.CurrentPosition;
        int target = toColumn == FindFromDropPoint ? DropZones.Find(this, source, DropPoint(first), first.CurrentPosition, HeldMayGo) : toColumn;

        bool ok = false;
        if (IsTableau(target) && target == source) BackToTheStartColumn(false);
        else if (IsTableau(target))
        {
            ok = SelectCardsToGamePool(target, click, !dragged);
            if (ok) PlaySound("put");
        }
        else if (IsFoundation(target))
        {
            ok = SelectedCardToCollect(target);
            CheckGameWin();
            if (ok) PlayCardCollectSound();
        }
        else if (IsFreeCell(target))
        {
            ok = CardFromSelectedToTempArea(target);
            if (ok) PlaySound("put");
        }
        else BackToTheStartColumn(!dragged);

        if (!ok)
        {
            PlaySound("noplace");
            var drop = DropPoint(first);
            bool overTableau = DropZones.OverTableau(this, drop);
            int toEmpty = MaxNumberToEmpty;
            if (overTableau && toEmpty > 0 && toEmpty < held)
            {
                int nearest = -1;
                float best = float.MaxValue;
                for (int c = 0; c < ColumnCount; c++)
                {
                    if (c == source) continue;
                    float d = MathF.Abs(drop.x - ColumnPlace(c).x);
                    if (d < best) { best = d; nearest = c; }
                }
                if (nearest >= 0 && ColumnViews(nearest).Count == 0) ShowErrorMoveToEmptyArea();
            }
        }
        foreach (var c in released) c.DragThisCard = false;
        _places.EmptyHand();
        if (ok)
        {
            if (!HintOperate(false)) GameLost();
            else CheckAutoCollect();
        }
        SetUndoStepStatus();
    }

    // where the pressed card lies now: the drop point
    private Vector3 DropPoint(CardElement first) => (SelectedCardTransform ?? first.mTransform).LocalPosition;

    /// <summary>After a tap: the first suitable place in the fixed order, or a shake in place.</summary>
    public void AutoMoveToAvaiblePlace()
    {
        if (_places.Hand.Count == 0) return;
        int held = _places.Hand.Count;
        int source = _places.Hand[0].CardColumn;
        var tapped = _places.Hand.ToArray();
        bool attempted = false, ok = false;

        if (held == 1)
            for (int c = 8; c <= 11 && !attempted; c++)
            {
                if (!HeldMayGo(c)) continue;
                attempted = true;
                ok = SelectedCardToCollect(c);
                if (ok) PlayCardCollectSound();
            }
        for (int pass = 0; pass < 2 && !attempted; pass++)
            for (int c = 0; c < ColumnCount && !attempted; c++)
            {
                if (c == source || !HeldMayGo(c)) continue;
                bool empty = ColumnViews(c).Count == 0;
                if (empty != (pass == 1)) continue;
                attempted = true;
                ok = SelectCardsToGamePool(c, true, false);
                if (ok) PlaySound("flingcard1");
            }
        if (held == 1)
            for (int c = 12; c <= 15 && !attempted; c++)
            {
                if (!HeldMayGo(c) || CellView(c - 12) != null) continue;
                attempted = true;
                ok = CardFromSelectedToTempArea(c);
            }

        if (ok)
        {
            foreach (var c in tapped) c.DragThisCard = false;
            // whatever a move left in the hand goes home rather than to no place
            CancelSelectedCards(false);
            if (!CheckGameWin()) CheckAutoCollect();
            SetUndoStepStatus();
            return;
        }
        PlaySound("noplace");
        if (Tracing) Log.Info("tap: no place for " + string.Join(" ", tapped.Select(c => c.Card.Name)));
        if (attempted)
        {
            // the move refused and put the cards back itself
            ClearSelection();
            SetUndoStepStatus();
            return;
        }
        int toEmpty = MaxNumberToEmpty;
        if (toEmpty > 0 && toEmpty < held) ShowErrorMoveToEmptyArea();
        // the cards never left their place on the board: out of the hand they are shown there again
        ClearSelection();
        foreach (var card in tapped)
        {
            int code = card.CardColumn;
            if (IsTableau(code)) card.SetParent(DealCardStorageTransforms[code], SiblingSite.Last);
            else if (IsFoundation(code))
            {
                card.SetParent(CollectCardStorageTransform[code - 8], SiblingSite.Last);
                RefreshCollectCardCollider(code);
            }
            else if (IsFreeCell(code)) card.SetParent(TempAreaStorageTransforms[code - 12], SiblingSite.Last);
            card.ShakeCard();
        }
        SetUndoStepStatus();
    }

    /// <summary>Moves the held cards onto tableau column index; click flies them, otherwise they are placed at once.</summary>
    public bool SelectCardsToGamePool(int index, bool click, bool quickback)
    {
        if (_places.Hand.Count == 0) return false;
        if (!IsTableau(index))
        {
            BackToTheStartColumn(quickback);
            return false;
        }
        int source = _places.Hand[0].CardColumn;
        int held = _places.Hand.Count;
        var list = ColumnViews(index);
        var placement = click ? Placement.Fly : Placement.Now;
        if (list.Count == 0)
        {
            if (MaxNumberToEmpty < held || !Place.TryFromCode(source, out var from) || !Game.CanMove(new Move(from, Place.Column(index), held)))
            {
                ShowErrorMoveToEmptyArea();
                BackToTheStartColumn(quickback);
                SetUndoStepStatus();
                return false;
            }
            _spacing[index] = DealCardIntervalY;
            var moved = _places.Hand.ToArray();
            _places.EmptyHand();
            Game.Play(new Move(from, Place.Column(index), held));
            AppendToColumn(index, moved, placement);
            RefreshAllColumnMask();
            if (IsTableau(source)) ReLayColumn(source);
        }
        else
        {
            // the game says how much of the hand goes onto the column's exposed card
            Place.TryFromCode(source, out var from);
            int fits = Game.TailOnto(from, held, index, out bool coloursMeet);
            if (!coloursMeet)
            {
                BackToTheStartColumn(false);
                SetUndoStepStatus();
                return false;
            }
            int k = held - fits;
            if (fits == 0 || !Game.CanMove(new Move(from, Place.Column(index), fits)))
            {
                // nothing held fits: everything goes home
                BackToTheStartColumn(quickback);
                SetUndoStepStatus();
                return false;
            }
            var moved = _places.Hand.Skip(k).ToArray();
            _places.LetGo(k, held - k);
            Game.Play(new Move(from, Place.Column(index), held - k));
            AppendToColumn(index, moved, placement);
            if (_places.Hand.Count > 0)
            {
                BackToTheStartColumn(quickback);
                ClearSelection();
            }
            else
            {
                RefreshAllColumnMask();
                if (IsTableau(source) && source != index) ReLayColumn(source);
            }
        }
        SetUndoStepStatus();
        return true;
    }

    /// <summary>Moves the exposed held card onto foundation tocolumn; the rest of a run goes home.</summary>
    public bool SelectedCardToCollect(int tocolumn)
    {
        if (_places.Hand.Count == 0) return false;
        var card = _places.Hand[^1];
        int from = card.CardColumn;
        if (!IsFoundation(tocolumn) || !Place.TryFromCode(from, out var source) || !Game.CanMove(new Move(source, Place.FromCode(tocolumn))))
        {
            // a refused drop on a foundation leaves nothing on the floor
            BackToTheStartColumn(false);
            return false;
        }
        _places.LetGo(_places.Hand.Count - 1, 1);
        Game.Play(new Move(source, Place.FromCode(tocolumn)));
        card.CardColumn = tocolumn;
        card.DragThisCard = false;
        FlyTo(card, GetEndPosition(tocolumn - 8));
        if (_places.Hand.Count > 0)
        {
            BackToTheStartColumn(false);
            ClearSelection();
        }
        RefreshCollectCardCollider(tocolumn);
        if (!IsTableau(from) || ColumnViews(from).Count == 0) RefreshAllColumnMask();
        else
        {
            RefreshColumnMask(from, true);
            ReLayColumn(from);
        }
        return true;
    }

    /// <summary>Moves the single held card into free cell toColumn.</summary>
    public bool CardFromSelectedToTempArea(int toColumn)
    {
        if (_places.Hand.Count != 1 || !IsFreeCell(toColumn) || _places.Hand[0].CardColumn == toColumn || CellView(toColumn - 12) != null
            || !Place.TryFromCode(_places.Hand[0].CardColumn, out var from) || !Game.CanMove(new Move(from, Place.FromCode(toColumn))))
        {
            BackToTheStartColumn(false);
            return false;
        }
        var card = _places.Hand[0];
        int source = card.CardColumn;
        _places.EmptyHand();
        Game.Play(new Move(from, Place.FromCode(toColumn)));
        card.CardColumn = toColumn;
        card.DragThisCard = false;
        FlyTo(card, FreeCellPlace(toColumn - 12));
        PlaySound("flingcard1");
        if (IsTableau(source)) ReLayColumn(source);
        RefreshAllColumnMask();
        return true;
    }

    /// <summary>
    /// Puts every held card back where it came from (the board still has them there); quick places them at once.
    /// The hand is emptied.
    /// </summary>
    public void BackToTheStartColumn(bool quick)
    {
        if (_places.Hand.Count == 0) return;
        var held = _places.Hand.ToArray();
        int p = held[0].CardColumn;
        foreach (var c in held) c.DragThisCard = false;
        _places.EmptyHand();
        if (IsTableau(p)) AppendToColumn(p, held, quick ? Placement.Now : Placement.Fly);
        else
            foreach (var card in held)
            {
                int code = card.CardColumn;
                if (IsFreeCell(code)) Send(card, FreeCellPlace(code - 12), quick ? Placement.Now : Placement.Fly);
                else if (IsFoundation(code))
                {
                    Send(card, GetEndPosition(code - 8), quick ? Placement.Now : Placement.Fly);
                    RefreshCollectCardCollider(code);
                }
                else Log.Error("a held card has no place to go back to: " + card.CardNumber + "|" + card.CardSuit + " of " + code);
            }
        RefreshAllColumnMask();
    }

    /// <summary>Shows the empty-column message for 2 s (once at a time).</summary>
    public void ShowErrorMoveToEmptyArea()
    {
        if (emptyErrorTextStatus) return;
        emptyErrorTextStatus = true;
        if (IsActiveAndEnabled) StartRoutine(EmptyErrorRoutine());
        else emptyErrorTextStatus = false;
    }

    private IEnumerator EmptyErrorRoutine()
    {
        EmptyErrorText.Node.SetActive(true);
        yield return new Wait(2f);
        EmptyErrorText.Node.SetActive(false);
        emptyErrorTextStatus = false;
    }

    /// <summary>The next of the ten rising foundation tones.</summary>
    public void PlayCardCollectSound()
    {
        soundid = soundid + 1 > 10 ? 1 : soundid + 1;
        PlaySound("piano" + soundid.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // ---- placing card views ----

    internal enum Placement { Now, Fly }

    /// <summary>
    /// Lays out cards the board has just put on top of a tableau column, below the cards it held: the column is
    /// compressed or spread first when its spacing changes.
    /// </summary>
    internal void AppendToColumn(int column, IReadOnlyList<CardElement> cards, Placement placement)
    {
        foreach (var c in cards)
        {
            c.CardColumn = column;
            c.DragThisCard = false;
        }
        _places.Changed();
        int before = ColumnViews(column).Count - cards.Count;
        bool same = CalcColumnSpaceAvg(column);
        if (!same) RefreshColumnSite(column, placement == Placement.Now, before, false, 0);
        var place = ColumnPlace(column);
        float s = _spacing[column];
        for (int j = 0; j < cards.Count; j++)
            Send(cards[j], new Vector3(place.x, place.y - (before + j) * s, 0), placement);
    }

    /// <summary>Sends a card to a position of its place: at once (joining the holder) or flying there above the table.</summary>
    internal void Send(CardElement card, Vector3 position, Placement placement)
    {
        if (placement == Placement.Fly) FlyTo(card, position);
        else
        {
            card.mTransform.KillTweens(complete: true);
            card.SetTargetPosition(position);
            // placed now, so it joins its place even while the hand that is being put back still lists it
            AttachToPlace(card, -1, placing: true);
        }
    }

    /// <summary>Flies a card to a position of its place above the other cards; it joins the place's holder on landing.</summary>
    internal void FlyTo(CardElement card, Vector3 position)
    {
        card.mTransform.KillTweens(complete: true);
        card.SetParent(SelectCardStorageTransform, SiblingSite.Last);
        card.MoveToTarget(position, CardElement.MoveTime, 0, true, -1);
    }

    /// <summary>
    /// Puts a card view under the holder of the place its column code names, in the order of that place.
    /// placing: the card is being put in its place now (not a flight that lands), whatever the hand lists.
    /// </summary>
    internal void AttachToPlace(CardElement card, int index, bool placing = false)
    {
        if (card.IsDestroyed || card.mTransform == null || card.mTransform.IsDestroyed) return;
        // a flight that lands after its card was picked up again leaves it on the drag layer
        if (!placing && _places.Hand.Contains(card)) return;
        int code = card.CardColumn;
        if (IsTableau(code))
        {
            card.SetParent(DealCardStorageTransforms[code], SiblingSite.Last);
            card.BtnCardFace.IsEnable = true;
            var list = ColumnViews(code);
            // keep the drawing order of the column's cards equal to their order in the column
            if (index >= 0) card.mTransform.SetSiblingIndex(index);
            else
                for (int i = 0; i < list.Count; i++)
                    if (list[i].mTransform.Parent == card.mTransform.Parent) list[i].mTransform.SetAsLastSibling();
        }
        else if (IsFoundation(code))
        {
            card.SetParent(CollectCardStorageTransform[code - 8], SiblingSite.Last);
            var foundation = _places.Foundation(code - 8);
            for (int i = 0; i < foundation.Count; i++)
                if (foundation[i].mTransform.Parent == card.mTransform.Parent) foundation[i].mTransform.SetAsLastSibling();
            RefreshCollectCardCollider(code);
        }
        else if (IsFreeCell(code))
        {
            card.SetParent(TempAreaStorageTransforms[code - 12], SiblingSite.Last);
            card.BtnCardFace.IsEnable = true;
        }
    }
}
