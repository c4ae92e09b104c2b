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
        Game.StartClock();
        if (showHint)
        {
            // the press on the button ends the display first, however short it was; a call with no press is ignored
            if (Input.PressCount == _hintPresses) return;
            StopHintDisplay();
        }
        CancelSelectedCards(true);
        bool found = HintOperate(true);
        hintDelay = -1;
        currentHint = -1;
        _hintPresses = Input.PressCount;
        if (HintInfoList.Count > 0) showHint = true;
        if (found) GameHistoryBook.Hinted();
        if (found) PlaySound("hint");
        else GameLost();
    }

    /// <summary>
    /// The move search, asked of the game. With showall every find is listed in <see cref="HintInfoList"/>;
    /// without, nothing is listed. True on any find.
    /// </summary>
    public bool HintOperate(bool showall)
    {
        if (showall) return Game.FindHints();
        Game.ForgetHints();
        return Game.HasMove;
    }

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
            var to = ColumnViews(hint.To);
            target = to.Count == 0 ? ColumnPlace(hint.To) : to[^1].CurrentPosition - new Vector3(0, DealCardIntervalY, 0);
        }
        else return;

        if (IsTableau(hint.From))
        {
            // the board may have changed since the search; show only what still stands
            var list = ColumnViews(hint.From);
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
            var card = CellView(hint.From - 12);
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
