using System.Globalization;
using System.Text;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Solver;
using FreeCell.Ui;

namespace FreeCell.Table;

/// <summary>
/// The quiet line above the bottom bar: whether the position on the table can still be won. After the deal and
/// after every move or undo the solver looks at the position in the background (a new position cancels the
/// look under way); the line says "winnable", "no longer winnable" with the move that lost it, or that the
/// deal itself cannot be won, and shows nothing while the answer is unknown. A click on a winnable line
/// plays the rest of the game out (<see cref="SolverDemo"/>). The line can be switched off in the settings;
/// it hears the switch and the language change as they happen, and the table's game tells it of every change
/// (<see cref="OnGameChanged"/>); the board is looked at only then, never polled.
/// </summary>
public sealed class SolverStatus : Component
{
    /// <summary>Preference key of the switch: 1 shown (the default), 0 hidden.</summary>
    public const string ShownKey = Settings.SolverLineKey;

    /// <summary>Positions one look may store: about 140 MB at most.</summary>
    public const int LookPositions = 1_000_000;

    public static SolverStatus? Instance { get; private set; }

    /// <summary>The switch of the settings (<see cref="Settings.SolverLineShown"/>); a write is the player's choice.</summary>
    public static bool Shown
    {
        get => Settings.Current.SolverLineShown.Value;
        set => Settings.Current.Choose(Settings.Current.SolverLineShown, value);
    }

    public enum State { Unknown, Winnable, Lost, DealLost, Showing }

    public State Current { get; private set; }

    /// <summary>For <see cref="State.Lost"/>: the move (counted from the deal) after which the game could no longer be won.</summary>
    public int LostSinceMove { get; private set; }

    /// <summary>The line's text as shown; empty when nothing is shown.</summary>
    public string Text => line?.Text ?? "";

    public Label? Line => line;

    private Label? line;
    private Node? band;
    private string? position;       // the position looked at (or being looked at)
    private int positionMoves;      // moves made up to it
    private SolverLayout? layout;
    private CancellationTokenSource? cancel;
    private Task<SolverResult>? look;
    private SolverResult? answer;   // the answer for the present position
    private int lastWinnableMoves = -1;
    private int deal = int.MinValue;
    private static UnwinnableDeals? unwinnable;

    public readonly SolverDemo Demo = new();

    // the settings' switch, as last told
    private bool _shown = true;
    // the board changed since the last look began
    private bool _gameChanged = true;

    protected internal override void Awake()
    {
        Instance = this;
        Settings.Current.SolverLineShown.BindValueChanged(e => OnShownChanged(e.NewValue), runOnceImmediately: true, owner: this);
        // the table's "show me" key
        TableShortcuts.ShowMe = ShowMe;
        FreeCell.Ui.LanguageChoice.Changed += Relabel;
    }

    // the line in the language just chosen in the settings
    private void Relabel() => Show(Current);

    private void OnShownChanged(bool shown)
    {
        _shown = shown;
        // switched on: the present position is looked at afresh
        if (shown) OnGameChanged();
    }

    /// <summary>The board changed (a deal, a move, an undo, a redo): the position is looked at once the board is at rest.</summary>
    public void OnGameChanged() => _gameChanged = true;

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        FreeCell.Ui.LanguageChoice.Changed -= Relabel;
        if (TableShortcuts.ShowMe == (Action)ShowMe) TableShortcuts.ShowMe = null;
        Unwatch();
        Cancel();
    }

    /// <summary>The deals that cannot be won, read once from the assets.</summary>
    public static UnwinnableDeals Unwinnable =>
        unwinnable ??= UnwinnableDeals.Parse(Engine.Current?.Resources.LoadText(UnwinnableDeals.ResourcePath)?.Text);

    protected internal override void Update(float dt)
    {
        var table = GamePlay.Instance;
        if (table == null || table.IsDestroyed) return;
        line ??= MakeLine(table);
        // the bottom band moves with the screen's shape; the line's band follows it
        if (band != null && band.LocalPosition != table.BottomUITransform.LocalPosition) band.LocalPosition = table.BottomUITransform.LocalPosition;
        var status = GameData.Instance.GameStatus;
        if (status == GameStatus.Start || GameData.Instance.RandomDealNumber != deal)
        {
            // a new deal: nothing known about it, and no demo move in it
            if (status == GameStatus.Start) SolverDemo.ForgetGame();
            NewDeal();
            deal = GameData.Instance.RandomDealNumber;
        }
        Demo.Step(table, dt);

        if (!_shown || status != GameStatus.Playing)
        {
            Cancel();
            Show(State.Unknown);
            position = null;
            return;
        }
        // the demo plays a known solution, and the line says how to stop it
        if (Demo.Running)
        {
            if (Current != State.Showing) Show(State.Showing);
            return;
        }
        // while cards are held or a collection chain runs, the board is between two positions
        if (table.SelectedCardsList.Count > 0 || table.doubleClickForCollect) return;

        Watch(table);
        if (_gameChanged)
        {
            _gameChanged = false;
            string now = Signature(table);
            if (now != position) Begin(table, now);
        }
        if (look is { IsCompleted: true }) Finish();
        // come back for the answer while the look runs; the loop may otherwise sleep until the next input
        if (look != null) Engine.Current?.WakeIn(0.02f);
    }

    /// <summary>"Show me" from a key: plays the rest of the game when the line says winnable; otherwise nothing.</summary>
    public void ShowMe()
    {
        if (GamePlay.Instance is { IsDestroyed: false } table) Demo.Start(table, this);
    }

    /// <summary>A look is under way in the background.</summary>
    public bool Looking => look != null;

    /// <summary>Forgets the answer for the present position, so that the next frame looks again.</summary>
    internal void LookAgain()
    {
        position = null;
        OnGameChanged();
    }

    // the table whose game tells this line of its changes
    private GamePlay? _watched;

    // Follows the game of the table now standing: a new table scene is a new game to hear from.
    private void Watch(GamePlay table)
    {
        if (_watched == table) return;
        Unwatch();
        _watched = table;
        table.Game.Changed += OnGameChanged;
        OnGameChanged();
    }

    private void Unwatch()
    {
        if (_watched != null) _watched.Game.Changed -= OnGameChanged;
        _watched = null;
    }

    /// <summary>
    /// The solution the line offers, when the answer belongs to the position on the table: the shortest the
    /// look for a short one has found so far, else the first.
    /// </summary>
    public IReadOnlyList<SolverMove>? Solution(GamePlay table) =>
        answer is { Verdict: SolverVerdict.Winnable } && position == Signature(table) ? shorter?.Best?.Moves ?? answer.Moves : null;

    // the look for a shorter solution of the present position, begun once it is known to be winnable
    private ShorterLook? shorter;

    private void Begin(GamePlay table, string now)
    {
        Cancel();
        position = now;
        positionMoves = table.UserActionList.Count;
        answer = null;
        if (positionMoves == 0) lastWinnableMoves = -1;
        if (Unwinnable.Contains(GameData.Instance.RandomDealNumber) || IsDealLostKnown())
        {
            Show(State.DealLost);
            return;
        }
        Show(State.Unknown);
        layout = Layout(table);
        if (layout.Problem() != null)
        {
            layout = null;
            return;
        }
        var token = new CancellationTokenSource();
        cancel = token;
        var start = layout;
        look = Task.Run(() => new FreeCellSolver { MaxPositions = LookPositions }.Solve(start, token.Token), token.Token);
    }

    // the dealt position itself was proved lost in this game
    private bool dealLost;

    private bool IsDealLostKnown() => dealLost && positionMoves > 0;

    private void Finish()
    {
        var done = look!;
        look = null;
        cancel?.Dispose();
        cancel = null;
        if (!done.IsCompletedSuccessfully) return;
        answer = done.Result;
        switch (answer.Verdict)
        {
            case SolverVerdict.Winnable:
                lastWinnableMoves = positionMoves;
                Show(State.Winnable);
                if (layout != null) shorter = ShorterLook.Begin(layout);
                break;
            case SolverVerdict.CannotBeWon when positionMoves == 0:
                dealLost = true;
                Show(State.DealLost);
                break;
            case SolverVerdict.CannotBeWon:
                LostSinceMove = lastWinnableMoves >= 0 ? lastWinnableMoves + 1 : 0;
                Show(State.Lost);
                break;
        }
    }

    private void Cancel()
    {
        shorter?.Cancel();
        shorter = null;
        cancel?.Cancel();
        cancel = null;
        look = null;
    }

    private void NewDeal()
    {
        dealLost = false;
        lastWinnableMoves = -1;
        position = null;
    }

    private void Show(State state)
    {
        if (state != Current) Log.Info("solver: " + state switch
        {
            State.Winnable => "winnable",
            State.Lost => "no longer winnable since move " + LostSinceMove.ToString(CultureInfo.InvariantCulture),
            State.DealLost => "the deal cannot be won",
            State.Showing => "showing the way",
            _ => "unknown",
        });
        Current = state;
        if (line == null) return;
        var texts = LanguageService.Instance;
        line.Text = state switch
        {
            State.Winnable => texts.GetFromFile("UI", "Solver.Winnable", "Winnable: show me"),
            State.Lost when LostSinceMove > 0 => texts.GetFromFile("UI", "Solver.Lost", "No longer winnable (since move {0})",
                LostSinceMove.ToString(CultureInfo.InvariantCulture)),
            State.Lost => texts.GetFromFile("UI", "Solver.LostNoMove", "No longer winnable"),
            State.DealLost => texts.GetFromFile("UI", "Solver.DealLost", "This deal cannot be won"),
            State.Showing => texts.GetFromFile("UI", "Solver.Showing", "Showing the way: any key or click stops"),
            _ => "",
        };
        if (line.Node.GetComponent<Button>() is { } button) button.Interactable = state == State.Winnable;
    }

    /// <summary>The line: small and pale, just above the bottom bar and beneath the cards; it takes a click only while winnable.</summary>
    private Label MakeLine(GamePlay table)
    {
        // A band of its own that stands where the bottom bar's band stands, but beneath the cards: a long
        // column in landscape reaches down past the line, and its cards cover the line and take the presses
        // there; the auto-complete button, whose lower edge reaches into the line's box, stays above it too.
        band = new Node("SolverStatusBand", table.UiParneTransform).Band(0, 120);
        band.Pivot = Vector2.half;
        band.SetSiblingIndex(table.MiddleUITransform.SiblingIndex);
        band.LocalPosition = table.BottomUITransform.LocalPosition;
        var node = new Node("SolverStatus", band) { LocalPosition = new Vector3(0, 92) };
        node.Size = new Vector2(520, 32);
        var hit = node.AddComponent<Image>();
        hit.Sprite = ResourcesLoader.SpriteGet(ResourcesLoader.GamePlaySet, "white");
        hit.Color = Color.clear;
        var button = node.AddComponent<Button>();
        button.Target = null;
        button.AddListener(ShowMe);
        var textNode = new Node("Text", node);
        textNode.Size = node.Size;
        var label = textNode.AddComponent<Label>();
        label.FontSize = 21;
        label.Color = new Color(1, 1, 1, 0.72f);
        return label;
    }

    /// <summary>The board as the solver sees it.</summary>
    public static SolverLayout Layout(GamePlay table) => SolverLayout.FromBoard(table.Board);

    /// <summary>A short text that changes whenever the board does.</summary>
    private static string Signature(GamePlay table)
    {
        ref readonly var board = ref table.Board;
        Span<char> text = stackalloc char[80];
        int n = 0;
        for (int c = 0; c < GamePlay.ColumnCount; c++)
        {
            for (int i = 0; i < board.ColumnLength(c); i++) text[n++] = (char)('0' + board.At(c, i).DeckIndex);
            text[n++] = '|';
        }
        for (int i = 0; i < GamePlay.FreeCellCount; i++) text[n++] = (char)('0' + board.Cell(i).DeckIndex + 1);
        for (int f = 0; f < 4; f++) text[n++] = (char)('0' + board.FoundationTop(f).DeckIndex + 1);
        return new string(text[..n]);
    }
}
