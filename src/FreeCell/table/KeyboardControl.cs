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
    private int _titleFrame = -1;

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
        // the title is cheap to work out, but a few times a second is plenty
        if (++_titleFrame % 6 != 0) return;
        if (GamePlay.Instance != null) Window.SetTitle(DealTitle.For(GamePlay.Instance, GameData.Instance));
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
