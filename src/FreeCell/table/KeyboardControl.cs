using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Ui;

namespace FreeCell.Table;

/// <summary>
/// The keyboard's way into the game, on the long-lived root: dialogs hear keys first, then the table's
/// card play, then the shortcuts. It also keeps the window's title naming the deal on the table.
/// </summary>
public sealed class KeyboardControl : Component
{
    public PanelKeyboard Panels { get; } = new();
    public KeyboardPlay Play { get; } = new();
    public RedoMoves Redo { get; } = new();

    private KeyHandler? _panels, _play, _shortcuts;
    private (GamePlay?, int, bool, DateTime, int, bool, string) _titleNamed;

    protected internal override void Awake()
    {
        TableShortcuts.Redo = () => Redo.Redo();
        RedoButton.CanRedo = () => Redo.CanRedo;
        var keys = Engine.Current?.Keys;
        if (keys == null) return;
        _shortcuts = TableShortcuts.Handle;
        _play = Play.Handle;
        _panels = Panels.Handle;
        keys.Add(_shortcuts);
        keys.Add(_play);
        keys.Add(_panels);
    }

    protected internal override void Update(float dt)
    {
        Redo.Observe();
        Panels.Observe();
        Play.Update();
        // The title is worked out again only when what it names changed or a game began, and then in the
        // same frame: a table at rest runs no more frames, so a title left for a later one would stay out of
        // date (a resume that leaves the table at rest at once).
        if (GamePlay.Instance is not { } table) return;
        var data = GameData.Instance;
        var named = (table, table.GamesBegun, data.DailyGame, data.DailyGameTime, data.RandomDealNumber, table.AllCards().Any(), LanguageService.Instance.Language);
        if (_titleNamed == named) return;
        _titleNamed = named;
        Window.SetTitle(DealTitle.For(table, data));
    }

    protected internal override void OnDestroy()
    {
        var keys = Engine.Current?.Keys;
        if (keys == null) return;
        if (_panels != null) keys.Remove(_panels);
        if (_play != null) keys.Remove(_play);
        if (_shortcuts != null) keys.Remove(_shortcuts);
    }
}
