using System.Collections;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Ui;

namespace FreeCell.Table;

public sealed partial class GamePlay
{
    public const float HintInterval = 1.2f;

    /// <summary>The hints are being shown.</summary>
    public bool showHint;
    /// <summary>Index of the hint shown last; -1 before the first.</summary>
    public int currentHint = -1;
    /// <summary>Time until the next hint is shown.</summary>
    public float hintDelay = 2f;
    // the pointer's press count when the display started
    private int _hintPresses;

    /// <summary>The Hint button: list every suggested move and show them one after another.</summary>
    public void Hint()
    {
        if (Data.GameStatus != GameStatus.Playing) return;
        if (!Data.CalcTime) Data.CalcTime = true;
        if (showHint)
        {
            // the press on the button ends the display first, however short it was; a call with no press is ignored
            if (Input.PressCount == _hintPresses) return;
            StopHintDisplay();
        }
        CancelSelectedCards(true);
        haveCanMoveCards = false;
        HintOperate(true);
        hintDelay = -1;
        currentHint = -1;
        _hintPresses = Input.PressCount;
        if (HintInfoList.Count > 0) showHint = true;
        if (haveCanMoveCards) GameHistoryBook.Hinted();
        if (haveCanMoveCards) PlaySound("hint");
        else GameLost();
    }

    /// <summary>
    /// The move search. With showall every find is listed in <see cref="HintInfoList"/>; without, each search
    /// stops at its first find and nothing is listed. Sets <see cref="haveCanMoveCards"/> on any find.
    /// </summary>
    public void HintOperate(bool showall)
    {
        HintInfoList.Clear();
        bool found;
        if (showall)
        {
            Span<Hint> hints = stackalloc Hint[Board.HintBufferSize];
            int n = Board.FindHints(hints);
            for (int i = 0; i < n; i++) HintInfoList.Add(hints[i].ToHintInfo());
            found = n > 0;
        }
        else found = Board.HasHint();
        if (found) haveCanMoveCards = true;
    }

    // The six searches of the board one at a time; with showhint their finds are added to HintInfoList.
    private delegate int Search(in Board board, Span<Hint> hints, bool record);

    private bool RunSearch(Search search, bool showhint)
    {
        Span<Hint> hints = stackalloc Hint[Board.HintBufferSize];
        int n = search(in Board, hints, showhint);
        if (showhint) for (int i = 0; i < n; i++) HintInfoList.Add(hints[i].ToHintInfo());
        return n > 0;
    }

    /// <summary>Exposed tableau cards that fit a foundation, at most one hint per column.</summary>
    public bool CheckGamePoolToCollect(bool showhint) => RunSearch((in Board b, Span<Hint> h, bool r) => b.ColumnCardsToFoundations(h, r), showhint);

    /// <summary>Whole movable runs that fit the exposed card of another non-empty column.</summary>
    public bool CheckGamePoolColumn(bool showhint) => RunSearch((in Board b, Span<Hint> h, bool r) => b.RunsOntoColumns(h, r), showhint);

    /// <summary>Free-cell cards that fit a foundation; every fitting foundation gives a hint.</summary>
    public bool CheckTempAreaToCollect(bool showhint) => RunSearch((in Board b, Span<Hint> h, bool r) => b.CellCardsToFoundations(h, r), showhint);

    /// <summary>Free-cell cards that fit the exposed card of a column.</summary>
    public bool CheckTempAreaToColumn(bool showhint) => RunSearch((in Board b, Span<Hint> h, bool r) => b.CellCardsOntoColumns(h, r), showhint);

    /// <summary>The first empty free cell.</summary>
    public bool CheckTempAreaHasEmptyArea(bool showhint) => RunSearch((in Board b, Span<Hint> h, bool r) => b.FirstEmptyCell(h, r), showhint);

    /// <summary>The first empty tableau column.</summary>
    public bool CheckDealAreaHasEmptyArea(bool showhint) => RunSearch((in Board b, Span<Hint> h, bool r) => b.FirstEmptyColumn(h, r), showhint);

    /// <summary>One frame of the hint display; a touch of the screen ends it.</summary>
    internal void HintStep(float dt)
    {
        // any press ends it, also a press and release that both came within the last frame
        if (Input.PointerHeld || Input.PressCount != _hintPresses)
        {
            StopHintDisplay();
            return;
        }
        hintDelay -= dt;
        if (hintDelay >= 0)
        {
            Engine.Current?.WakeIn(hintDelay);
            return;
        }
        hintDelay = HintInterval;
        currentHint++;
        HintText.Text = LanguageService.Instance.GetFromFile("UI", "Play.HintDesc", "", currentHint + 1, HintInfoList.Count);
        if (currentHint < HintInfoList.Count) ShowOneHint(HintInfoList[currentHint]);
        else
        {
            showHint = false;
            HintText.Text = "";
        }
        Engine.Current?.WakeIn(hintDelay);
    }

    /// <summary>Ends the hint display and removes its ghosts and glows.</summary>
    internal void StopHintDisplay()
    {
        showHint = false;
        if (HintText != null) HintText.Text = "";
        if (CheckCardsStorageTransform == null) return;
        foreach (var child in CheckCardsStorageTransform.Children.ToArray())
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
            if (IsTableau(hint.To)) place = ColumnPlace(hint.To);
            else if (IsFreeCell(hint.To)) place = FreeCellPlace(hint.To - 12);
            else return;
            var glow = new Node("hint", CheckCardsStorageTransform) { LocalPosition = place, LocalScale = Vector3.one };
            var image = glow.AddComponent<Image>();
            image.Sprite = ResourcesLoader.SpriteGet(ResourcesLoader.GamePlaySet, "cardEffect");
            image.RaycastTarget = false;
            if (!Landscape || image.Sprite == null) glow.Size = new Vector2(115, 148);
            else image.SetNativeSize();
            image.Color = Color.white.WithAlpha(0);
            glow.FadeTo(1, 0.5f);
            StartRoutine(DestroyLater(glow, 1f));
            return;
        }

        Vector3 target;
        if (IsFoundation(hint.To)) target = GetEndPosition(hint.To - 8);
        else if (IsTableau(hint.To))
        {
            var to = DealCardTotalList[hint.To];
            target = to.Count == 0 ? ColumnPlace(hint.To) : to[^1].CurrentPosition - new Vector3(0, DealCardIntervalY, 0);
        }
        else return;

        if (IsTableau(hint.From))
        {
            // the board may have changed since the search; show only what still stands
            var list = DealCardTotalList[hint.From];
            if (hint.StartHint < 0 || hint.StartHint >= list.Count) return;
            var first = MakeGhost(list[hint.StartHint]);
            if (first == null) return;
            first.HintInit(CheckCardsStorageTransform, list[hint.StartHint].CurrentPosition, Vector3.one, true);
            for (int k = hint.StartHint + 1; k < list.Count; k++)
            {
                var ghost = MakeGhost(list[k]);
                if (ghost == null) continue;
                ghost.HintInit(first.mTransform, new Vector3(0, -(k - hint.StartHint) * DealCardIntervalY, 0), Vector3.one, false);
                ghost.HintImageEffect?.Node.FadeTo(1, 0.4f);
            }
            first.HintShow(target);
        }
        else if (IsFreeCell(hint.From))
        {
            var card = TempAreaPokerCards[hint.From - 12];
            if (card == null) return;
            var ghost = MakeGhost(card);
            if (ghost == null) return;
            ghost.HintInit(CheckCardsStorageTransform, card.CurrentPosition, Vector3.one, true);
            ghost.HintShow(target);
        }
    }

    /// <summary>A copy of a card for the hint display; it belongs to no place.</summary>
    private CardElement? MakeGhost(CardElement card)
    {
        var node = ResourcesLoader.InstantiateCard(CheckCardsStorageTransform);
        var ghost = node?.GetComponent<CardElement>();
        if (node == null || ghost == null) return null;
        ghost.Init(card.CardSuit, card.CardNumber);
        ghost.SetCardSize(Landscape);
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
