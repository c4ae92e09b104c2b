using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;
using FreeCell.Tests.Table;
using FreeCell.Ui;
using Xunit.Abstractions;

namespace FreeCell.Tests.Rules;

/// <summary>
/// Random play through the screen: presses, drags to random and to aimed points, taps, double taps on the
/// table, hints and undos, some while cards are still flying. After every gesture the board must hold
/// (<see cref="BoardInvariant"/>); at the end of each game undoing every recorded move must give back the
/// dealt layout. Reproducible from its seed: FREECELL_FUZZ_SEED picks the first seed, FREECELL_FUZZ_GAMES
/// and FREECELL_FUZZ_ACTIONS the amount of play.
/// </summary>
[Collection("Process")]
public sealed class RandomPlayTests
{
    private readonly ITestOutputHelper _out;
    public RandomPlayTests(ITestOutputHelper output) => _out = output;

    private static int Env(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var v) ? v : fallback;

    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(1080, 1920, true)]
    public void Random_play_keeps_every_card_in_one_place_and_undo_returns_the_deal(int width, int height, bool endgame)
    {
        int first = Env("FREECELL_FUZZ_SEED", 1000);
        int games = Env("FREECELL_FUZZ_GAMES", 8);
        int actions = Env("FREECELL_FUZZ_ACTIONS", 400);
        int refusals = 0, collections = 0, hints = 0;
        for (int game = 0; game < games; game++)
        {
            // a fresh start for every game, so that its seed alone replays it
            var t = TableHost.Start(width, height);
            int seed = first + game + (width > height ? 500000 : 0) + (endgame ? 900000 : 0);
            string? fault;
            var log = new List<string>();
            try { fault = new RandomGame(t, seed, log).Play(actions, endgame); }
            catch (Exception e) { fault = "exception: " + e; }
            fault ??= t.Host.LogLines.FirstOrDefault(l => l.Contains("[error]", StringComparison.Ordinal));
            if (fault != null)
            {
                foreach (var line in log.TakeLast(25)) _out.WriteLine(line);
                _out.WriteLine(t.Describe());
                Assert.Fail($"seed {seed} ({width}x{height}{(endgame ? ", end game" : "")}): {fault}\n"
                            + $"(replay with FREECELL_FUZZ_SEED={first + game} FREECELL_FUZZ_GAMES=1)");
            }
            var sounds = t.Sounds();
            refusals += sounds.Count(x => x == "noplace");
            collections += sounds.Count(x => x.StartsWith("piano", StringComparison.Ordinal));
            hints += sounds.Count(x => x == "hint");
        }
        _out.WriteLine($"{games} games, {refusals} refusals, {collections} cards to foundations, {hints} hints; in all runs of this process "
                       + $"{RandomGame.Actions} gestures, {RandomGame.Moves} steps, {RandomGame.Undos} undos, {RandomGame.Turns} turns, "
                       + $"{RandomGame.Resumes} resumes, {RandomGame.Wins} wins");
    }
}

/// <summary>One randomly played game on a table host.</summary>
internal sealed class RandomGame
{
    private readonly TableHost _t;
    private readonly Random _rng;
    private readonly List<string> _log;
    private readonly int _seed;
    public static int Moves, Undos, Collected, Actions, Turns, Resumes, Wins;
    private GamePlay G => _t.Game;
    private HeadlessHost H => _t.Host;

    public RandomGame(TableHost t, int seed, List<string> log)
    {
        _t = t;
        _seed = seed;
        _rng = new Random(seed);
        _log = log;
    }

    /// <summary>Plays; the first fault found, or null.</summary>
    public string? Play(int actions, bool endgame = false)
    {
        int deal = _rng.Next(0, 1000001);
        _t.ClosePanels();
        _t.Deal(deal);
        _log.Add($"deal {deal}");
        if (endgame) ArrangeEndgame();
        var dealt = BoardInvariant.Layout(_t);
        _foundationsAtStart = G.CollectCardTotalList.Sum(f => f.Count);
        int undoSoundsBefore = CountUndoSounds();
        string? fault = BoardInvariant.Settled(_t);
        if (fault != null) return "after the deal: " + fault;

        for (int a = 0; a < actions; a++)
        {
            string what = Act();
            Actions++;
            _log.Add($"{a}: {what} [{GameData.Instance.GameStatus}, {G.CollectCardTotalList.Sum(f => f.Count)} up]");
            fault = BoardInvariant.Structure(_t);
            if (fault == null && what.Contains("[while held: ", StringComparison.Ordinal)) fault = "during the gesture";
            if (fault != null) return $"after action {a} ({what}): {fault}";
            // stray presses may open a panel from the bottom bar; none may deal another game under the test
            if (_t.ClosePanels()) _log.Add("  panel closed");
            if (GameData.Instance.GameStatus is GameStatus.Win or GameStatus.Clear)
            {
                _log.Add("  won");
                break;
            }
            int wait = _rng.Next(4) == 0 ? _rng.Next(0, 30) : 0;
            if (wait > 0) H.Step(wait);
            if (_rng.Next(25) == 0)
            {
                SettleAll();
                fault = BoardInvariant.Settled(_t);
                if (fault != null) return $"settled after action {a} ({what}): {fault}";
                // a game won while settling has its time bonus booked at once
                fault = GameData.Instance.GameStatus is GameStatus.Win or GameStatus.Clear ? null : Accounts(undoSoundsBefore);
                if (fault != null) return $"after action {a} ({what}): {fault}";
            }
        }

        SettleAll();
        Moves += GameData.Instance.GameStep;
        Undos += CountUndoSounds() - undoSoundsBefore;
        Collected += G.CollectCardTotalList.Sum(f => f.Count);
        bool won = GameData.Instance.GameStatus is GameStatus.Win or GameStatus.Clear;
        // a won game's score has its time bonus
        fault = BoardInvariant.Settled(_t) ?? (won ? null : Accounts(undoSoundsBefore));
        if (fault != null) return "at the end of play: " + fault;
        if (won)
        {
            Wins++;
            // let the win sequence end (it opens the win panel 1.5 s after the win) before the next deal
            H.RunUntil(() => GameData.Instance.GameStatus == GameStatus.Clear, 300);
            H.Step(2);
            _t.ClosePanels();
            return G.CollectCardTotalList.All(f => f.Count == 13) ? null : "the game ended without all cards on the foundations";
        }

        // take back every recorded move: the dealt layout must come back
        int guard = 0;
        while (G.UserActionList.Count > 0 && guard++ < 5000)
        {
            G.undoCheckTime = 0;
            int before = G.UserActionList.Count;
            G.OnUndoRelease();
            if (G.UserActionList.Count != before - 1) return $"an undo took {before - G.UserActionList.Count} records off the stack";
            fault = BoardInvariant.Structure(_t);
            if (fault != null) return $"undoing move {before - 1}: {fault}";
        }
        SettleAll();
        fault = BoardInvariant.Settled(_t);
        if (fault != null) return "after undoing everything: " + fault;
        var back = BoardInvariant.Layout(_t);
        for (int i = 0; i < dealt.Length; i++)
            if (back[i] != dealt[i]) return $"undoing everything does not give the deal back: place row {i} is '{back[i]}', was dealt '{dealt[i]}'";
        return null;
    }

    /// <summary>An end game: each suit up to a random rank on the foundations, the rest dealt at random to the columns.</summary>
    private void ArrangeEndgame()
    {
        var foundations = new string?[4];
        var rest = new List<string>();
        for (int s = 0; s < 4; s++)
        {
            int top = _rng.Next(3, 12);
            foundations[s] = Cards.Name((CardSuit)s, top);
            for (int n = top + 1; n <= 13; n++) rest.Add(Cards.Name((CardSuit)s, n));
        }
        var columns = new List<string>[8];
        for (int c = 0; c < 8; c++) columns[c] = new List<string>();
        foreach (var name in rest.OrderBy(_ => _rng.Next())) columns[_rng.Next(8)].Add(name);
        _t.Arrange(columns.Select(c => string.Join(" ", c)).ToArray(), null, foundations);
        _log.Add("end game: " + string.Join(" | ", columns.Select(c => string.Join(" ", c))));
    }

    private int _foundationsAtStart;

    private int CountUndoSounds() => _t.Sounds().Count(s => s == "undo");

    /// <summary>Score and steps follow from the foundation cards, the moves kept and the undos made.</summary>
    private string? Accounts(int undoSoundsBefore)
    {
        int undos = CountUndoSounds() - undoSoundsBefore;
        int onFoundations = G.CollectCardTotalList.Sum(f => f.Count);
        var data = GameData.Instance;
        if (data.GameScore != 10 * (onFoundations - _foundationsAtStart) - 5 * undos)
            return $"score {data.GameScore} with {onFoundations} foundation cards and {undos} undos";
        if (data.GameStep != G.UserActionList.Count + 2 * undos)
            return $"steps {data.GameStep} with {G.UserActionList.Count} moves kept and {undos} undos";
        return null;
    }

    private void SettleAll()
    {
        H.RunUntil(() => !G.doubleClickForCollect, 3000);
        G.StopHintDisplay();
        _t.Settle(600);
        H.Step(30);
        _t.Settle(600);
    }

    // ---- gestures ----

    private string Act()
    {
        int roll = _rng.Next(100);
        if (roll < 38) return DragCard(aimed: _rng.Next(10) < 7);
        if (roll < 62) return TapCard();
        if (roll < 68) return DoubleTap();
        if (roll < 73) { _t.TapButton(G.hintTransform); return "hint"; }
        if (roll < 88)
        {
            _t.TapButton(G.undoTransform);
            if (_rng.Next(3) == 0) H.Step(13);
            return "undo";
        }
        if (roll < 90) return SlowTap();
        if (roll < 92) return ReleaseOnto();
        if (roll < 96) return SlowDrag();
        if (roll < 96) return StrayPointer();
        if (roll < 97) return Flick();
        if (roll < 99) return Turn();
        return SaveAndResume();
    }

    /// <summary>
    /// A press, then a release onto a place named outright (any of the sixteen, or none): every refusing path
    /// of the three move operations, not only those a drop point can reach.
    /// </summary>
    private string ReleaseOnto()
    {
        var card = PickCard();
        if (card == null) return "no card";
        int to = _rng.Next(-1, 16);
        if (!card.BtnCardFace.IsEnable) return "card in flight";
        card.OnCardSelected();
        if (G.SelectedCardsList.Count == 0) return $"press {Cards.Name(card)} lifted nothing";
        int from = G.SelectedCardsList[0].CardColumn;
        string held = string.Join(" ", G.SelectedCardsList.Select(Cards.Name));
        G.SelectedCardsList[0].DragThisCard = true;
        G.OnCardRelease(from, to, false, _rng.Next(2) == 0);
        return $"release {held} from {from} onto {to}";
    }

    /// <summary>The game is saved (as when the app goes to the background) and resumed from the record.</summary>
    private string SaveAndResume()
    {
        // sometimes in the middle of flights and chains
        if (_rng.Next(2) == 0) _t.Settle();
        G.SaveGameData();
        var data = GameData.Instance;
        data.Continue = true;
        G.StartGame(false);
        H.Step(2);
        Resumes++;
        return $"save and resume ({G.UserActionList.Count} moves)";
    }

    /// <summary>Down, a long move and up, all handled in one frame; sometimes a second press before the first is lifted.</summary>
    private string Flick()
    {
        var card = PickCard();
        if (card == null) return "no card";
        var (x, y) = _t.VisiblePointOf(card);
        var to = _rng.Next(2) == 0 ? AimPoint() : RandomPoint();
        var (x2, y2) = _t.ScreenOf(to);
        var e = H.Engine;
        e.PointerDown(x, y);
        e.PointerMove((x + x2) / 2, (y + y2) / 2);
        if (_rng.Next(3) == 0)
        {
            var other = PickCard();
            if (other != null)
            {
                var (ox, oy) = _t.VisiblePointOf(other);
                e.PointerDown(ox, oy);
            }
        }
        e.PointerUp(x2, y2);
        H.Step();
        return $"flick {Cards.Name(card)} to ({to.x:0},{to.y:0})";
    }

    /// <summary>The screen turns (the window changes shape), sometimes in the middle of a drag.</summary>
    private string Turn()
    {
        int before = ScreenRotation.Orientation;
        bool midDrag = _rng.Next(2) == 0;
        var card = midDrag ? PickCard() : null;
        string what = "turn";
        if (card != null)
        {
            var (x, y) = _t.VisiblePointOf(card);
            H.PointerDown(x, y);
            H.PointerMove(x + 40, y + 30);
            what = $"turn while dragging {Cards.Name(card)}";
            var fault = BoardInvariant.Structure(_t, held: true);
            if (fault != null) what += " [while held: " + fault + "]";
            H.Resize(Screen.Height, Screen.Width);
            H.PointerMove(x + 80, y + 50);
            H.PointerUp(x + 80, y + 50);
        }
        else H.Resize(Screen.Height, Screen.Width);
        // the re-layout waits for the end of a frame
        H.Step(2);
        if (ScreenRotation.Orientation != before) Turns++;
        return what + $" to {Screen.Width}x{Screen.Height}";
    }

    /// <summary>A drag held over several frames, so that flights, a collection chain or the hints run under it.</summary>
    private string SlowDrag()
    {
        if (_rng.Next(2) == 0)
        {
            var p = _t.BackgroundPoint();
            if (p != null)
            {
                H.Tap(p.Value.X, p.Value.Y);
                H.Tap(p.Value.X, p.Value.Y);
            }
        }
        var card = PickCard();
        if (card == null) return "no card";
        var (x, y) = _t.VisiblePointOf(card);
        var to = _rng.Next(2) == 0 ? AimPoint() : RandomPoint();
        var offset = to - card.CurrentPosition;
        float k = _t.PixelsPerUnit;
        H.PointerDown(x, y);
        int steps = 2 + _rng.Next(5);
        for (int i = 1; i <= steps; i++)
        {
            H.Step(_rng.Next(0, 8));
            H.PointerMove(x + offset.x * k * i / steps, y - offset.y * k * i / steps);
        }
        H.PointerUp(x + offset.x * k, y - offset.y * k);
        return $"slow drag {Cards.Name(card)} to ({to.x:0},{to.y:0})";
    }

    private CardElement? PickCard()
    {
        var cards = new List<CardElement>();
        foreach (var col in G.DealCardTotalList) cards.AddRange(col);
        foreach (var c in G.TempAreaPokerCards) if (c != null) cards.Add(c);
        foreach (var f in G.CollectCardTotalList) if (f.Count > 0) cards.Add(f[^1]);
        if (cards.Count == 0) return null;
        // exposed cards and free-cell cards more often than buried ones
        if (_rng.Next(2) == 0)
        {
            var tops = cards.Where(c => c.CardColumn >= 8 || G.DealCardTotalList[c.CardColumn][^1] == c).ToList();
            if (tops.Count > 0) return tops[_rng.Next(tops.Count)];
        }
        return cards[_rng.Next(cards.Count)];
    }

    private Vector3 AimPoint()
    {
        int kind = _rng.Next(10);
        Vector3 p;
        if (kind < 6)
        {
            int c = _rng.Next(8);
            var col = G.DealCardTotalList[c];
            p = col.Count == 0 ? G.ColumnPlace(c) : col[^1].CurrentPosition - new Vector3(0, G.DealAreaShowSpaceList[c], 0);
        }
        else if (kind < 8) p = G.FreeCellPlace(_rng.Next(4));
        else p = G.GetEndPosition(_rng.Next(4));
        float jitter = _rng.Next(3) == 0 ? 100 : 40;
        return p + new Vector3((float)(_rng.NextDouble() * 2 - 1) * jitter, (float)(_rng.NextDouble() * 2 - 1) * jitter, 0);
    }

    private Vector3 RandomPoint()
    {
        bool landscape = Screen.Width > Screen.Height;
        float w = landscape ? 640 : 360, h = landscape ? 360 : 640;
        return new Vector3((float)(_rng.NextDouble() * 2 - 1) * w, (float)(_rng.NextDouble() * 2 - 1) * h, 0);
    }

    private string DragCard(bool aimed)
    {
        var card = PickCard();
        if (card == null) return "no card";
        var to = aimed ? AimPoint() : RandomPoint();
        var offset = to - card.CurrentPosition;
        int steps = 1 + _rng.Next(6);
        _t.PointerDrag(card, offset, steps);
        return $"drag {Cards.Name(card)} of {card.CardColumn} by ({offset.x:0},{offset.y:0}) to ({to.x:0},{to.y:0})";
    }

    private string TapCard()
    {
        var card = PickCard();
        if (card == null) return "no card";
        string name = Cards.Name(card);
        int from = card.CardColumn;
        _t.PointerTap(card);
        return $"tap {name} of {from}";
    }

    private string SlowTap()
    {
        var card = PickCard();
        if (card == null) return "no card";
        var (x, y) = _t.VisiblePointOf(card);
        H.PointerDown(x, y);
        H.Step(_rng.Next(1, 20));
        var fault = BoardInvariant.Structure(_t, held: true);
        // a small wobble below the drag threshold is still a tap
        H.PointerMove(x + 3, y - 2);
        H.PointerUp(x + 3, y - 2);
        return $"slow tap {Cards.Name(card)}" + (fault != null ? " [while held: " + fault + "]" : "");
    }

    private string DoubleTap()
    {
        var p = _t.BackgroundPoint();
        if (p == null) return "no background point";
        H.Tap(p.Value.X, p.Value.Y);
        H.Tap(p.Value.X, p.Value.Y);
        return "double tap";
    }

    private string StrayPointer()
    {
        var a = RandomPoint();
        var b = RandomPoint();
        var (x1, y1) = _t.ScreenOf(a);
        var (x2, y2) = _t.ScreenOf(b);
        H.Drag(x1, y1, x2, y2, 3);
        return $"stray pointer ({a.x:0},{a.y:0}) to ({b.x:0},{b.y:0})";
    }
}
