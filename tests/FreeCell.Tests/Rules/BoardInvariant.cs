using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;
using FreeCell.Tests.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Rules;

/// <summary>
/// What must hold of the board at every moment between two pointer events: the 52 cards each in exactly
/// one place whose list agrees with its column code, foundations a single suit in order from the ace, no
/// card view alive outside the lists; and, once everything has landed, every card on its holder and its
/// place, pressable where it should be, with the movable runs as the move rules compute them.
/// </summary>
internal static class BoardInvariant
{
    /// <summary>The first fault found, or null. held: a gesture is under way, so the hand may hold cards.</summary>
    public static string? Structure(TableHost t, bool held = false)
    {
        var g = t.Game;
        var seen = new Dictionary<CardElement, string>();
        string? fault = null;

        void Place(CardElement? card, string where, int code)
        {
            if (card == null || fault != null) return;
            if (seen.TryGetValue(card, out var other)) { fault = $"{Cards.Name(card)} is in {other} and in {where}"; return; }
            seen[card] = where;
            if (card.IsDestroyed || card.mTransform == null || card.mTransform.IsDestroyed) fault = $"{Cards.Name(card)} in {where} is destroyed";
            else if (code >= 0 && card.CardColumn != code) fault = $"{Cards.Name(card)} lies in {where} but its column code is {card.CardColumn}";
        }

        for (int c = 0; c < 8; c++) foreach (var card in g.DealCardTotalList[c]) Place(card, "column " + c, c);
        for (int f = 0; f < 4; f++) foreach (var card in g.CollectCardTotalList[f]) Place(card, "foundation " + (8 + f), 8 + f);
        for (int i = 0; i < 4; i++) Place(g.TempAreaPokerCards[i], "free cell " + (12 + i), 12 + i);
        foreach (var card in g.SelectedCardsList) Place(card, "the hand", -1);
        foreach (var card in g.WashedCardsList) Place(card, "the shuffled deck", -1);
        if (fault != null) return fault;

        if (seen.Count != t.CardsInPlay) return $"{seen.Count} cards in the lists, not {t.CardsInPlay}";
        var names = seen.Keys.Select(Cards.Name).Distinct().Count();
        if (names != seen.Count) return $"{names} different cards among the {seen.Count}";
        // the cards show the board of the game (those in the hand where they were lifted from)
        if (g.WashedCardsList.Count == 0)
        {
            var shown = BoardOfViews(g);
            if (!g.Board.SameAs(shown)) return "the board of the game\n" + g.Board + "\nis not what the cards show\n" + shown;
        }
        if (!held && g.SelectedCardsList.Count > 0) return "cards are left in the hand after the gesture: " + string.Join(" ", g.SelectedCardsList.Select(Cards.Name));
        foreach (var card in g.SelectedCardsList)
            if (card.CardColumn is < 0 or > 15) return $"{Cards.Name(card)} in the hand came from no place ({card.CardColumn})";

        for (int f = 0; f < 4; f++)
        {
            var list = g.CollectCardTotalList[f];
            for (int k = 0; k < list.Count; k++)
                if (list[k].CardNumber != k + 1 || list[k].CardSuit != list[0].CardSuit)
                    return $"foundation {8 + f} is not one suit from the ace: {string.Join(" ", list.Select(Cards.Name))}";
        }

        // no card view alive outside the lists (a card dropped on the floor)
        var ghosts = g.CheckCardsStorageTransform;
        foreach (var card in t.TableSpace.GetComponentsInChildren<CardElement>())
        {
            if (card.Node.IsDestroyed || IsUnder(card.Node, ghosts)) continue;
            if (!seen.ContainsKey(card)) return $"{Cards.Name(card)} is on the table but in no place (under {card.Node.Parent?.Name})";
        }
        return null;
    }

    private static bool IsUnder(Node n, Node ancestor)
    {
        for (var p = n.Parent; p != null; p = p.Parent) if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    /// <summary>The checks that hold only once every flight, slide and shake has ended.</summary>
    public static string? Settled(TableHost t)
    {
        var s = Structure(t);
        if (s != null) return s;
        var g = t.Game;
        for (int c = 0; c < 8; c++)
        {
            var list = g.DealCardTotalList[c];
            float space = g.DealAreaShowSpaceList[c];
            for (int k = 0; k < list.Count; k++)
            {
                var card = list[k];
                var want = g.ColumnPlace(c) - new Vector3(0, k * space, 0);
                if (!Near(card.CurrentPosition, want) || !Near(card.mTransform.LocalPosition, want))
                    return $"{Cards.Name(card)} (column {c}, index {k}) stands at {card.mTransform.LocalPosition}, its place is {want}";
                if (!ReferenceEquals(card.mTransform.Parent, g.DealCardStorageTransforms[c]))
                    return $"{Cards.Name(card)} of column {c} hangs under {card.mTransform.Parent?.Name}";
                if (!card.BtnCardFace.IsEnable) return $"{Cards.Name(card)} of column {c} cannot be pressed";
            }
            int expected = MovableRunStart(list, g.MaxMoveNumber);
            if (g.RunStart(c) != expected)
                return $"column {c} says its run starts at {g.RunStart(c)}, it starts at {expected}";
            // the drawing order of a column follows the column
            for (int k = 1; k < list.Count; k++)
                if (list[k].mTransform.SiblingIndex < list[k - 1].mTransform.SiblingIndex)
                    return $"column {c} draws {Cards.Name(list[k])} beneath {Cards.Name(list[k - 1])}";
        }
        for (int f = 0; f < 4; f++)
        {
            var list = g.CollectCardTotalList[f];
            for (int k = 0; k < list.Count; k++)
            {
                var card = list[k];
                if (!Near(card.mTransform.LocalPosition, g.GetEndPosition(f)))
                    return $"{Cards.Name(card)} of foundation {8 + f} stands at {card.mTransform.LocalPosition}";
                if (!ReferenceEquals(card.mTransform.Parent, g.CollectCardStorageTransform[f]))
                    return $"{Cards.Name(card)} of foundation {8 + f} hangs under {card.mTransform.Parent?.Name}";
                if (card.BtnCardFace.IsEnable != (k == list.Count - 1))
                    return $"{Cards.Name(card)} of foundation {8 + f} is {(card.BtnCardFace.IsEnable ? "" : "not ")}pressable";
            }
        }
        for (int i = 0; i < 4; i++)
        {
            var card = g.TempAreaPokerCards[i];
            if (card == null) continue;
            if (!Near(card.mTransform.LocalPosition, g.FreeCellPlace(i))) return $"{Cards.Name(card)} of free cell {12 + i} stands at {card.mTransform.LocalPosition}";
            if (!ReferenceEquals(card.mTransform.Parent, g.TempAreaStorageTransforms[i])) return $"{Cards.Name(card)} of free cell {12 + i} hangs under {card.mTransform.Parent?.Name}";
            if (!card.BtnCardFace.IsEnable) return $"{Cards.Name(card)} of free cell {12 + i} cannot be pressed";
        }
        if (g.SelectCardStorageTransform.ChildCount > 0) return $"{g.SelectCardStorageTransform.ChildCount} cards left on the drag layer";
        // nothing left blocking the table, and the undo button matching the stack
        var status = GameData.Instance.GameStatus;
        if (!g.doubleClickForCollect && g.MaskForCheck.Enabled) return "the collection mask is still on";
        if (status == GameStatus.Playing && g.MaskForDeal.Enabled) return "the deal mask is still on";
        if (status == GameStatus.Playing && g.MaskForWin.Enabled) return "the win mask is on in a game under way";
        if (status == GameStatus.Playing && g.BtnUndo.Interactable != (g.UserActionList.Count > 0))
            return $"the undo button is {(g.BtnUndo.Interactable ? "on" : "off")} with {g.UserActionList.Count} moves to take back";
        return null;
    }

    private static bool Near(Vector3 a, Vector3 b) => MathF.Abs(a.x - b.x) < 0.01f && MathF.Abs(a.y - b.y) < 0.01f;

    /// <summary>The movable run of a column, computed apart from the game.</summary>
    public static int MovableRunStart(IReadOnlyList<CardElement> column, int maxMove)
    {
        int n = column.Count;
        if (n <= 1) return n - 1;
        int start = n - 1;
        for (int i = n - 2; i >= 0 && n - 1 - i < maxMove; i--)
        {
            var above = column[i + 1];
            if (column[i].CardColor == above.CardColor || column[i].CardNumber != above.CardNumber + 1) break;
            start = i;
        }
        return start;
    }

    /// <summary>The board as the card names of each place.</summary>
    public static string[] Layout(TableHost t)
    {
        var g = t.Game;
        var rows = new List<string>();
        for (int c = 0; c < 8; c++) rows.Add(string.Join(" ", g.DealCardTotalList[c].Select(Cards.Name)));
        for (int f = 0; f < 4; f++) rows.Add(string.Join(" ", g.CollectCardTotalList[f].Select(Cards.Name)));
        rows.Add(string.Join(" ", g.TempAreaPokerCards.Select(c => c == null ? "--" : Cards.Name(c))));
        return rows.ToArray();
    }

    /// <summary>
    /// The board the card views show, read from the views alone and not from the board's places: each view's column
    /// code, a column's cards in the order of their places from the top of the table down, a foundation by its
    /// highest card, and the cards in the hand at the end of the place they were lifted from.
    /// </summary>
    public static Board BoardOfViews(GamePlay g)
    {
        var board = new Board();
        var views = Enumerable.Range(0, 52).Select(i => g.ViewOf(Card.FromDeckIndex(i))).OfType<CardElement>()
            .Where(v => !g.SelectedCardsList.Contains(v)).ToList();
        for (int c = 0; c < 8; c++)
            foreach (var card in views.Where(v => v.CardColumn == c).OrderByDescending(v => v.TargetPosition.y)) board.AddToColumn(c, card.Card);
        for (int f = 0; f < 4; f++)
            if (views.Where(v => v.CardColumn == 8 + f).OrderBy(v => v.CardNumber).LastOrDefault() is { } top) board.SetFoundationTop(f, top.Card);
        for (int i = 0; i < 4; i++)
            if (views.FirstOrDefault(v => v.CardColumn == 12 + i) is { } card) board.SetCell(i, card.Card);
        foreach (var card in g.SelectedCardsList)
        {
            int code = card.CardColumn;
            if (code is >= 0 and <= 7) board.AddToColumn(code, card.Card);
            else if (code is >= 8 and <= 11) board.SetFoundationTop(code - 8, card.Card);
            else if (code is >= 12 and <= 15) board.SetCell(code - 12, card.Card);
        }
        return board;
    }
}
