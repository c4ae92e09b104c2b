using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;
using static FreeCell.Speech.SpeechWords;

namespace FreeCell.Speech;

/// <summary>
/// What the table says. It watches the table as the redo record does, instead of being told: once a frame
/// it compares the keyboard's focus, the hand, the undo stack, the board, the game's state, the hint on
/// show and the solver's line with what it saw the frame before, and says what changed. The key heard
/// this frame (before the table took it) tells a put-down from a click, a refusal from a put-back, and
/// gives a refusal its reason, worked out from the board as it was before the key.
/// </summary>
public sealed class TableSpeech
{
    private GamePlay? _table;
    private Board _board;
    private readonly List<UserAction> _actions = new();
    private int _focus = -1, _depth = 1;
    private bool _shown, _holding;
    private Card[] _held = Array.Empty<Card>();
    private int _heldFrom = -1;
    private GameStatus _status;
    private int _hint = -1;
    private string _solverLine = "";
    private bool _collecting, _collectAsked;
    private int _collected;
    private Card _collectedCard;
    private KeyPress? _key;

    /// <summary>A key on its way to the table (called before the table hears it); a key a dialog hears is not the table's.</summary>
    public void Heard(KeyPress key) => _key = TableShortcuts.BareTable ? key : null;

    /// <summary>Forgets what was seen: the next frame is taken as it is, with nothing said.</summary>
    public void Forget() => _table = null;

    public void Observe(KeyboardPlay play)
    {
        var key = _key;
        _key = null;
        var table = GamePlay.Instance;
        if (table == null || table.IsDestroyed)
        {
            _table = null;
            return;
        }
        var data = GameData.Instance;
        if (!ReferenceEquals(table, _table))
        {
            _table = table;
            Remember(table, play, data);
            return;
        }

        var phrases = new List<string>();
        bool moved = Moves(table, play, key, phrases);
        if (!moved && key is { } k) Outcome(table, play, k, phrases);
        Collection(table, key, phrases);

        if (data.GameStatus == GameStatus.Win && _status != GameStatus.Win)
            phrases.Add(T("Speech.Won", Number(data.GameStep), Duration(data.PlayTotalTime), Number(data.GameScore)));
        if (data.GameStatus == GameStatus.Playing && _status is GameStatus.Start or GameStatus.Clear)
        {
            _solverLine = "";
            if (DealTitle.DealName(table, data) is { Length: > 0 } deal) phrases.Add(deal);
        }

        if (phrases.Count > 0) Speaker.Say(Join(phrases));
        Hints(table);
        SolverLine();
        Remember(table, play, data);
    }

    // ---- moves, undos and redos ----

    private bool Moves(GamePlay table, KeyboardPlay play, KeyPress? key, List<string> phrases)
    {
        var now = table.UserActionList;
        int common = 0;
        while (common < now.Count && common < _actions.Count && ReferenceEquals(now[common], _actions[common])) common++;
        if (common == now.Count && common == _actions.Count) return false;

        if (common == now.Count)
        {
            // undone: the cards are back where they came from
            var board = table.Board;
            var a = _actions[^1];
            phrases.Add(T("Speech.Undo", T("Speech.BackTo", What(board, a.From, a.MoveCount), Place(a.From, board))));
            return true;
        }
        if (common < _actions.Count) return true; // a new deal, a replay, a resumed game: nothing to say of it

        var walk = _board;
        for (int i = common; i < now.Count; i++)
        {
            var a = now[i];
            if (!Move.FromUserAction(a, out var move)) continue;
            string what = What(walk, a.From, a.MoveCount);
            Card top = move.From.IsColumn ? walk.At(a.From, walk.ColumnLength(a.From) - a.MoveCount) : walk.Top(move.From);
            walk.Apply(move);
            string where = Place(a.To, walk);
            bool first = i == common;
            if (first && key is { } k && IsEnter(k) && _holding)
                phrases.Add(a.MoveCount < _held.Length
                    ? T("Speech.MovedSome", Number(a.MoveCount), Number(_held.Length), where)
                    : T("Speech.MovedTo", where));
            else if (first && key is { } r && IsRedo(r)) phrases.Add(T("Speech.Redo", T("Speech.CardTo", what, where)));
            else if (move.To.IsFoundation && table.doubleClickForCollect)
            {
                _collecting = true;
                _collected++;
                _collectedCard = top;
            }
            else phrases.Add(T("Speech.CardTo", what, where));
        }
        return true;
    }

    /// <summary>The cards of a move by their names: "seven of hearts", or "3 cards from eight of spades".</summary>
    private static string What(in Board board, int from, int count)
    {
        if (from is >= 0 and <= 7)
        {
            int len = board.ColumnLength(from);
            if (count > len || count < 1) return CountOfCards(count);
            var first = board.At(from, len - count);
            return count == 1 ? Card(first) : T("Speech.RunFrom", Number(count), Card(first));
        }
        return Rules.Place.TryFromCode(from, out var p) ? Card(board.Top(p)) : "";
    }

    private void Collection(GamePlay table, KeyPress? key, List<string> phrases)
    {
        // asked for only when the table took the key and started its chain
        if (key is { } k && k.Is("C") && table.doubleClickForCollect) _collectAsked = true;
        if (table.doubleClickForCollect) return;
        if (_collecting)
            phrases.Add(_collected == 1 ? T("Speech.CollectedOne", Card(_collectedCard)) : T("Speech.Collected", Number(_collected)));
        else if (_collectAsked) phrases.Add(T("Speech.NothingToCollect"));
        _collecting = _collectAsked = false;
        _collected = 0;
    }

    // ---- what a key did when it moved nothing ----

    private void Outcome(GamePlay table, KeyboardPlay play, KeyPress key, List<string> phrases)
    {
        var board = table.Board;
        bool playing = GameData.Instance.GameStatus == GameStatus.Playing;
        if (IsEnter(key) && !key.Repeat)
        {
            if (!_holding && play.Holding) phrases.Add(Lifted(table, board));
            else if (_holding && !play.Holding)
                phrases.Add(play.Focus == _heldFrom ? T("Speech.PutBack") : Refusal(_board, _held, _heldFrom, play.Focus));
            else if (!_holding && !play.Holding && _shown && play.Shown && playing) phrases.Add(T("Speech.NothingToLift"));
        }
        else if (key.Is("Escape") && _holding && !play.Holding) phrases.Add(T("Speech.PutBack"));
        else if (key.Is("B") && _shown && playing)
        {
            var card = _holding && _held.Length > 0 ? _held[0] : FocusedCard(board, _focus, _depth);
            phrases.Add(card.IsNone ? T("Speech.NothingToLift") : T("Speech.NoPlaceFor", Card(card)));
        }
        else if (key.Is("Z", KeyMods.Ctrl) && playing) phrases.Add(T("Speech.NothingToUndo"));
        else if (IsRedo(key) && playing) phrases.Add(T("Speech.NothingToRedo"));

        if (!play.Shown || play.Focus < 0) return;
        bool focusMoved = play.Focus != _focus || !_shown || IsFocusKey(key);
        if (focusMoved) phrases.Add(Describe(table, play, board));
        else if (key.Key is "Up" or "Down" && !play.Holding && key.Mods == KeyMods.None && play.Focus is >= 0 and <= 7)
            phrases.Add(Taking(board, play.Focus, play.Depth, play.Depth == _depth ? key.Key : null));
    }

    /// <summary>A key that moves the focus: said again even when it lands where the focus already was.</summary>
    private static bool IsFocusKey(KeyPress k) =>
        (k.Mods == KeyMods.None && (k.Key is "Left" or "Right" or "Tab" or "Q" or "W" or "E" or "R" or "U" or "I" or "O" or "P"
                                    || (k.Key.Length == 1 && k.Key[0] is >= '1' and <= '8') || (k.Key.StartsWith("Keypad ", StringComparison.Ordinal) && k.Key != "Keypad Enter")))
        || k.Is("Tab", KeyMods.Shift);

    private static bool IsEnter(KeyPress k) => k.Mods == KeyMods.None && k.Key is "Return" or "Enter" or "Keypad Enter" or "Space";

    private static bool IsRedo(KeyPress k) => k.Is("Y", KeyMods.Ctrl) || k.Is("Z", KeyMods.Ctrl | KeyMods.Shift);

    private static Card FocusedCard(in Board board, int focus, int depth)
    {
        if (focus is >= 0 and <= 7)
        {
            int len = board.ColumnLength(focus);
            if (len == 0) return Rules.Card.None;
            return board.At(focus, len - Math.Clamp(depth, 1, len));
        }
        return Rules.Place.TryFromCode(focus, out var p) ? board.Top(p) : Rules.Card.None;
    }

    private string Lifted(GamePlay table, in Board board)
    {
        var held = table.SelectedCardsList.Select(c => c.Card).ToArray();
        string lifted = T("Speech.Lifted", CountOfCards(held.Length), Cards(held));
        // where they may go: each column by name, a free cell and a foundation once each
        var fits = new List<string>();
        bool cell = false, foundation = false, empty = false;
        for (int c = 0; c < 16; c++)
        {
            if (!table.DealCardsMoveInAllowState[c]) continue;
            if (c <= 7 && board.ColumnLength(c) == 0) empty = true;
            else if (c <= 7) fits.Add(Place(c, board));
            else if (c <= 11) foundation = true;
            else cell = true;
        }
        if (foundation) fits.Insert(0, T("Speech.AFoundation"));
        if (empty) fits.Add(T("Speech.AnEmptyColumn"));
        if (cell) fits.Add(T("Speech.AFreeCell"));
        return Join(new[] { lifted, fits.Count == 0 ? T("Speech.FitsNowhere") : T("Speech.GoesTo", string.Join(T("Speech.Comma"), fits)) });
    }

    /// <summary>Why the cards held could not go to a place, from the board as it was before the put.</summary>
    public static string Refusal(in Board board, Card[] held, int source, int target)
    {
        if (held.Length == 0 || !Rules.Place.TryFromCode(target, out var to)) return T("Speech.Refused");
        int n = held.Length;
        if (to.IsColumn)
        {
            var below = board.Exposed(to.Index);
            if (below.IsNone)
            {
                int room = Rules.Place.TryFromCode(source, out var from) ? board.MaxNumberToEmptyWithout(from, n) : 0;
                return T("Speech.NoRoomEmpty", Number(n), Number(room));
            }
            if (below.Rank == 1) return T("Speech.NothingOnAce", Card(below));
            string needed = T("Speech.NeedsCard", T(below.IsRed ? "Speech.Black" : "Speech.Red"), Rank(below.Rank - 1));
            return T("Speech.NotOn", Card(held[0]), Card(below), needed);
        }
        if (to.IsFreeCell)
        {
            if (n > 1) return T("Speech.OneToCell");
            return T("Speech.CellTaken", Place(target, board));
        }
        var last = held[^1];
        var top = board.FoundationTop(to.Index);
        if (top.IsNone) return T("Speech.AceFirst", Card(last));
        if (top.Suit != last.Suit) return T("Speech.WrongSuit", Card(last), Suit(top.Suit));
        if (top.Rank == 13) return T("Speech.FoundationFull", Suit(top.Suit));
        return T("Speech.NotYet", Card(last), Card(new Card(top.Suit, top.Rank + 1)));
    }

    // ---- the place in focus ----

    /// <summary>"column 3, 6 cards, seven of hearts; run of 2 from eight of spades", "free cell 2, empty", "hearts foundation, up to five".</summary>
    public static string Describe(GamePlay table, KeyboardPlay play, in Board board)
    {
        int code = play.Focus;
        string place = Place(code, board);
        var parts = new List<string>();
        if (play.Holding && play.Focus == table.SelectedCardsList[0].CardColumn)
            parts.Add(T("Speech.Pair", place, T("Speech.WhereFrom")));
        else if (code is >= 0 and <= 7)
        {
            int len = board.ColumnLength(code);
            if (len == 0) parts.Add(T("Speech.Pair", place, T("Speech.Empty")));
            else
            {
                parts.Add(T("Speech.Triple", place, CountOfCards(len), Card(board.Exposed(code))));
                int run = len - Math.Max(0, board.RunStart(code));
                if (run > 1 && !play.Holding) parts.Add(T("Speech.RunOf", Number(run), Card(board.At(code, len - run))));
                if (play.Depth > 1 && !play.Holding) parts.Add(Taking(board, code, play.Depth, null));
            }
        }
        else if (code >= 12) parts.Add(T("Speech.Pair", place, Card(board.Cell(code - 12))));
        else
        {
            var top = board.FoundationTop(code - 8);
            parts.Add(T("Speech.Pair", place, top.IsNone ? T("Speech.Empty") : T("Speech.UpTo", Rank(top.Rank))));
        }
        if (play.Holding && play.Focus != table.SelectedCardsList[0].CardColumn)
            parts.Add(T(table.DealCardsMoveInAllowState[code] ? "Speech.Fits" : "Speech.NoFit"));
        return string.Join(T("Speech.Semi"), parts);
    }

    /// <summary>The cards the focus takes; at a limit (the key that hit it named) says which end it is.</summary>
    private static string Taking(in Board board, int column, int depth, string? limit)
    {
        int len = board.ColumnLength(column);
        if (len == 0) return T("Speech.Empty");
        depth = Math.Clamp(depth, 1, len);
        string taking = T("Speech.Taking", CountOfCards(depth), Card(board.At(column, len - depth)));
        return limit == null ? taking : Join(new[] { taking, T(limit == "Up" ? "Speech.WholeRun" : "Speech.OnlyOne") });
    }

    // ---- hints and the solver's line ----

    private void Hints(GamePlay table)
    {
        if (!table.showHint)
        {
            _hint = -1;
            return;
        }
        int i = table.currentHint;
        if (i == _hint || i < 0 || i >= table.HintInfoList.Count) return;
        _hint = i;
        var h = table.HintInfoList[i];
        var board = table.Board;
        string move;
        if (h.From < 0) move = T("Speech.HintEmpty", Place(h.To, board));
        else
        {
            int count = h.From <= 7 ? board.ColumnLength(h.From) - h.StartHint : 1;
            move = T("Speech.CardTo", What(board, h.From, count), Place(h.To, board));
        }
        // said in turn: it follows what the key that asked for it said
        Speaker.Say(T("Speech.Hint", Number(i + 1), Number(table.HintInfoList.Count), move), interrupt: i > 0);
    }

    private void SolverLine()
    {
        // a dialog on top has the word; the line is said once the table is back
        if (!TableShortcuts.BareTable) return;
        string line = SolverStatus.Instance is { IsDestroyed: false } s ? s.Text : "";
        if (line.Length == 0 || line == _solverLine) return;
        _solverLine = line;
        Speaker.Say(line, interrupt: false);
    }

    // ---- what was seen ----

    private void Remember(GamePlay table, KeyboardPlay play, GameData data)
    {
        _board = table.Board;
        var now = table.UserActionList;
        if (_actions.Count != now.Count || (now.Count > 0 && !ReferenceEquals(_actions[^1], now[^1])))
        {
            _actions.Clear();
            _actions.AddRange(now);
        }
        _focus = play.Focus;
        _depth = play.Depth;
        _shown = play.Shown;
        _holding = play.Holding;
        _held = _holding ? table.SelectedCardsList.Select(c => c.Card).ToArray() : Array.Empty<Card>();
        _heldFrom = _holding ? table.SelectedCardsList[0].CardColumn : -1;
        _status = data.GameStatus;
    }

    // ---- the reading keys ----

    /// <summary>T: every column from the deepest card to the exposed one.</summary>
    public static string WholeTable(GamePlay table)
    {
        var board = table.Board;
        var columns = new List<string>();
        for (int c = 0; c < 8; c++)
        {
            int len = board.ColumnLength(c);
            var cards = Enumerable.Range(0, len).Select(i => board.At(c, i));
            columns.Add(T("Speech.Pair", Place(c, board), len == 0 ? T("Speech.Empty") : Cards(cards)));
        }
        return Join(columns);
    }

    /// <summary>F: the free cells, then the foundations.</summary>
    public static string CellsAndFoundations(GamePlay table)
    {
        var board = table.Board;
        var cells = Enumerable.Range(12, 4).Select(c => T("Speech.Pair", Place(c, board), Card(board.Cell(c - 12))));
        var foundations = Enumerable.Range(8, 4).Select(c =>
        {
            var top = board.FoundationTop(c - 8);
            return T("Speech.Pair", Place(c, board), top.IsNone ? T("Speech.Empty") : T("Speech.UpTo", Rank(top.Rank)));
        });
        return Join(new[] { string.Join(T("Speech.Semi"), cells), string.Join(T("Speech.Semi"), foundations) });
    }

    /// <summary>M: score, moves and time, and the solver's line when it shows one.</summary>
    public static string Status(GameData data)
    {
        string status = T("Speech.Status", Number(data.GameScore), Number(data.GameStep), Duration(data.PlayTotalTime));
        string line = SolverStatus.Instance is { IsDestroyed: false } s ? s.Text : "";
        return Join(new[] { status, line });
    }
}
