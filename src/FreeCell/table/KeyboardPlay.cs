using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;

namespace FreeCell.Table;

/// <summary>
/// The whole game from the keyboard. A focus moves over the sixteen places (an arrow to the nearest place
/// that way on the screen, in either layout; Tab/Shift+Tab from group to group in reading order, 1-8 to a
/// column, Q W E R to the free cells, U I O P to the foundations); on a column Up and Down first take more
/// or fewer cards of its movable run, and go on to the place above or below once the run is all taken or
/// down to one card.
/// Enter or Space picks the focused cards up as a press does, a second Enter or Space on a target puts
/// them there through the very release a drop makes (same rules, sounds, score and undo), and Escape puts
/// them back. B sends the focused cards to their best place, exactly as a click on them does. Nothing
/// shows until one of these keys is used, and the outline hides again when the mouse takes over.
/// </summary>
public sealed class KeyboardPlay
{
    /// <summary>How far held cards stand above their place, in table units, so the hand can be seen.</summary>
    public const float LiftHeight = 26;

    private readonly KeyboardFocusView _view = new();
    private int _pressCount = -1;
    private CardElement[] _held = Array.Empty<CardElement>();

    /// <summary>The focused place (column code 0 to 15), or -1 before the keyboard was used.</summary>
    public int Focus { get; private set; } = -1;
    /// <summary>How many cards from the exposed end of the focused column would be picked up (1 or more).</summary>
    public int Depth { get; private set; } = 1;
    /// <summary>The cards the keyboard picked up are still in the hand.</summary>
    public bool Holding => _held.Length > 0 && GamePlay.Instance is { } t && t.SelectedCardsList.Count == _held.Length
                           && t.SelectedCardsList.SequenceEqual(_held);
    /// <summary>The outline is on screen.</summary>
    public bool Shown => _view.Visible;

    /// <summary>The places in the order they stand on screen: portrait columns then the top row, landscape left to right.</summary>
    public static int[] Order => GamePlay.Landscape
        ? new[] { 12, 13, 14, 15, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 }
        : new[] { 0, 1, 2, 3, 4, 5, 6, 7, 12, 13, 14, 15, 8, 9, 10, 11 };

    private static int GroupOf(int code) => code <= 7 ? 0 : code >= 12 ? 1 : 2;

    public bool Handle(KeyPress key)
    {
        var table = GamePlay.Instance;
        if (table == null || !TableShortcuts.BareTable) return false;
        if (key.Mods is not (KeyMods.None or KeyMods.Shift)) return false;
        bool shift = key.Shift;
        string k = key.Key;
        if (shift && k != "Tab") return false;

        int jump = Jump(k);
        bool known = k is "Left" or "Right" or "Up" or "Down" or "Tab" or "Return" or "Enter" or "Keypad Enter" or "Space" or "B"
                     || jump >= 0 || (k == "Escape" && Holding);
        if (!known) return false;
        // the table takes no touches now (deal, win, collection): keys neither
        if (!TableShortcuts.TableTakesInput(table)) return true;
        if (!Holding) _held = Array.Empty<CardElement>();
        bool firstUse = !_view.Visible || Focus < 0;
        if (Focus < 0) Focus = Order[0];

        switch (k)
        {
            case "Left": if (!firstUse) Toward(table, -1, 0); break;
            case "Right": if (!firstUse) Toward(table, 1, 0); break;
            case "Tab": if (!firstUse) MoveGroup(shift ? -1 : 1); Depth = 1; break;
            case "Up": if (!firstUse && (Holding || !Grow(table, 1))) Toward(table, 0, -1); break;
            case "Down": if (!firstUse && (Holding || !Grow(table, -1))) Toward(table, 0, 1); break;
            case "Escape": Cancel(table); break;
            // the first key only shows where the focus is: nothing moves before the player has seen it
            case "B": if (!key.Repeat && !firstUse) SendToBest(table); break;
            case "Return" or "Enter" or "Keypad Enter" or "Space":
                if (!key.Repeat && (!firstUse || Holding)) { if (Holding) Drop(table); else Lift(table); }
                break;
            default:
                Focus = jump;
                Depth = 1;
                break;
        }
        Show(table);
        return true;
    }

    private static int Jump(string k) => k switch
    {
        "1" or "2" or "3" or "4" or "5" or "6" or "7" or "8" => k[0] - '1',
        "Keypad 1" or "Keypad 2" or "Keypad 3" or "Keypad 4" or "Keypad 5" or "Keypad 6" or "Keypad 7" or "Keypad 8" => k[^1] - '1',
        "Q" => 12, "W" => 13, "E" => 14, "R" => 15,
        "U" => 8, "I" => 9, "O" => 10, "P" => 11,
        _ => -1,
    };

    /// <summary>The node of a place's slot, whose middle stands for the place on screen.</summary>
    private static Node? SlotOf(GamePlay table, int code) => code switch
    {
        >= 0 and <= 7 => table.dealcardbgground[code].Node,
        >= 8 and <= 11 => table.cardCollectionbgground[code - 8].Node,
        >= 12 and <= 15 => table.cardTempbgground[code - 12].Node,
        _ => null,
    };

    /// <summary>
    /// The nearest place in a direction on the screen (dx, dy with y down): of the places whose middle lies
    /// that way, within 45 degrees of it, the one nearest along it with sideways distance counted twice.
    /// None that way: the focus stays ("noplace").
    /// </summary>
    public static int Nearest(GamePlay table, int from, int dx, int dy)
    {
        if (SlotOf(table, from) is not { } start) return -1;
        var p0 = Ui.PanelKeyboard.Centre(start);
        int best = -1;
        float bestScore = float.MaxValue;
        for (int code = 0; code < 16; code++)
        {
            if (code == from || SlotOf(table, code) is not { } slot) continue;
            var p = Ui.PanelKeyboard.Centre(slot);
            float along = (p.x - p0.x) * dx + (p.y - p0.y) * dy;
            float across = MathF.Abs((p.x - p0.x) * dy) + MathF.Abs((p.y - p0.y) * dx);
            if (along <= 1 || across > along) continue;
            float score = along + 2 * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = code;
            }
        }
        return best;
    }

    private void Toward(GamePlay table, int dx, int dy)
    {
        int next = Nearest(table, Focus, dx, dy);
        if (next < 0)
        {
            GamePlay.PlaySound("noplace");
            return;
        }
        Focus = next;
        Depth = 1;
    }

    private void MoveGroup(int by)
    {
        var order = Order;
        var firsts = new List<int>();
        for (int i = 0; i < order.Length; i++)
            if (i == 0 || GroupOf(order[i]) != GroupOf(order[i - 1])) firsts.Add(order[i]);
        int group = firsts.FindIndex(f => GroupOf(f) == GroupOf(Focus));
        Focus = firsts[((group + by) % firsts.Count + firsts.Count) % firsts.Count];
    }

    /// <summary>How many cards of the focused column may be picked up together: its movable run.</summary>
    public static int RunLength(GamePlay table, int column)
    {
        if (column is < 0 or > 7) return 0;
        // the board's movable run; cards in the hand are still on the board, so it is read before a pick-up
        int length = table.Board.ColumnLength(column);
        if (length == 0) return 0;
        return length - Math.Max(0, table.Board.RunStart(column));
    }

    /// <summary>One card more or fewer of the focused column's run; false when it cannot (not a column, the whole run or one card taken).</summary>
    private bool Grow(GamePlay table, int by)
    {
        int run = RunLength(table, Focus);
        if (run == 0) { Depth = 1; return false; }
        int next = Math.Clamp(Depth + by, 1, run);
        if (next == Depth) return false;
        Depth = next;
        return true;
    }

    /// <summary>The card a press on the focused place would be on: the first of the chosen run, a cell's card, a foundation's top.</summary>
    public CardElement? FocusedCard(GamePlay table)
    {
        if (Focus is >= 0 and <= 7)
        {
            var list = table.DealCardTotalList[Focus];
            if (list.Count == 0) return null;
            Depth = Math.Clamp(Depth, 1, Math.Max(1, RunLength(table, Focus)));
            return list[list.Count - Depth];
        }
        if (Focus is >= 12 and <= 15) return table.TempAreaPokerCards[Focus - 12];
        if (Focus is >= 8 and <= 11)
        {
            var f = table.CollectCardTotalList[Focus - 8];
            return f.Count > 0 ? f[^1] : null;
        }
        return null;
    }

    /// <summary>Picks up the focused cards as a press on the first of them does; nothing to pick up is said with "noplace".</summary>
    private void Lift(GamePlay table)
    {
        var card = FocusedCard(table);
        if (card == null || GameData.Instance.GameStatus != GameStatus.Playing)
        {
            GamePlay.PlaySound("noplace");
            return;
        }
        card.OnCardSelected();
        if (table.SelectedCardsList.Count == 0)
        {
            GamePlay.PlaySound("noplace");
            return;
        }
        _held = table.SelectedCardsList.ToArray();
        foreach (var c in _held) c.CurrentPosition += new Vector3(0, LiftHeight, 0);
        Log.Info($"keys: picked up {_held.Length} from {card.CardColumn}");
    }

    /// <summary>Puts the hand on the focused place through the drop's own release; on its own place it goes back quietly.</summary>
    private void Drop(GamePlay table)
    {
        int source = _held[0].CardColumn;
        if (Focus == source)
        {
            Cancel(table);
            return;
        }
        int steps = GameData.Instance.GameStep;
        // a release from no column is never a tap: the target is the one given
        table.OnCardRelease(-1, Focus, false, true);
        _held = Array.Empty<CardElement>();
        Log.Info($"keys: put down on {Focus}: {(GameData.Instance.GameStep > steps ? "moved" : "refused")}");
        Depth = 1;
    }

    private void Cancel(GamePlay table)
    {
        if (!Holding) return;
        Focus = _held[0].CardColumn;
        table.CancelSelectedCards(false);
        _held = Array.Empty<CardElement>();
        Depth = 1;
        Log.Info("keys: put back");
    }

    /// <summary>B: what a click on the focused cards does (or, with cards in the hand, what releasing them unmoved does).</summary>
    private void SendToBest(GamePlay table)
    {
        if (Holding)
        {
            foreach (var c in _held) c.CurrentPosition -= new Vector3(0, LiftHeight, 0);
            _held = Array.Empty<CardElement>();
            table.AutoMoveToAvaiblePlace();
            return;
        }
        var card = FocusedCard(table);
        if (card == null)
        {
            GamePlay.PlaySound("noplace");
            return;
        }
        int from = card.CardColumn;
        card.OnCardSelected();
        card.OnCardReleased();
        Depth = 1;
        Log.Info($"keys: sent from {from}");
    }

    private void Show(GamePlay table)
    {
        _pressCount = Engine.Current?.Pointer.PressCount ?? -1;
        _view.Show(table, this);
    }

    /// <summary>Once a frame: the outline follows its cards, and goes when the mouse is used or the game is not in play (a deal, a win).</summary>
    public void Update()
    {
        var table = GamePlay.Instance;
        if (!_view.Visible) return;
        if (table == null || (Engine.Current?.Pointer.PressCount ?? _pressCount) != _pressCount
            || GameData.Instance.GameStatus != GameStatus.Playing)
        {
            _view.Hide();
            return;
        }
        if (!Holding && _held.Length > 0) _held = Array.Empty<CardElement>();
        _view.Show(table, this);
    }
}
