using FreeCell.Rules;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Ui;

namespace FreeCell.Table;

/// <summary>
/// The table's shortcut keys: each reaches the same operation as its button (undo, new game, hint, daily,
/// collection), so it plays the same sounds and is refused where the button would be. They act only on the
/// bare table, and not while the table takes no touches (the deal, the win, the collection chain).
/// </summary>
public static class TableShortcuts
{
    /// <summary>What the "show me" key (S) does; nothing until the demonstration registers itself.</summary>
    public static Action? ShowMe { get => Shown.Value; set => Shown.Value = value; }
    private static readonly SessionValue<Action> Shown = new();

    /// <summary>What the redo keys do; nothing until redo is wired.</summary>
    public static Action? Redo { get => Redone.Value; set => Redone.Value = value; }
    private static readonly SessionValue<Action> Redone = new();


    /// <summary>True when no dialog is open over the table.</summary>
    public static bool BareTable => BackKeyManager.Instance is not { } m || m.BackKeyStack.Count == 0 || m.BackKeyStack[^1].Key == GamePlay.BackKeyName;

    /// <summary>The table takes touches now: no blocker of the deal, the win or the collection is up.</summary>
    public static bool TableTakesInput(GamePlay table) =>
        !table.MaskForDeal.Enabled && !table.MaskForWin.Enabled && !table.MaskForCheck.Enabled;

    public static bool Handle(KeyPress key)
    {
        // anywhere, over any dialog
        if (key.Is("F11"))
        {
            if (!key.Repeat) Window.ToggleFullScreen();
            return true;
        }
        if (!BareTable || key.Repeat) return false;
        if (key.Is("F1") || key.Is("?") || key.Is("?", KeyMods.Shift) || key.Is("/", KeyMods.Shift))
        {
            KeysPanel.Open();
            return true;
        }
        var table = GamePlay.Instance;
        if (table == null) return false;
        int button = key switch
        {
            _ when key.Is("Z", KeyMods.Ctrl) => 5,
            _ when key.Is("F2") || key.Is("N", KeyMods.Ctrl) => 1,
            _ when key.Is("H") => 4,
            _ when key.Is("D", KeyMods.Ctrl) => 2,
            _ when key.Is("C") => 6,
            _ => 0,
        };
        bool redo = key.Is("Y", KeyMods.Ctrl) || key.Is("Z", KeyMods.Ctrl | KeyMods.Shift);
        bool replay = key.Is("R", KeyMods.Ctrl);
        bool showMe = key.Is("S");
        if (button == 0 && !redo && !replay && !showMe) return false;
        // a key does no more than a touch could: while the table is blocked it is taken and does nothing
        if (!TableTakesInput(table))
        {
            Log.Info("shortcut " + key.Key + " waits: the table is busy");
            return true;
        }
        Log.Info("shortcut: " + (key.Ctrl ? "Ctrl+" : "") + (key.Shift ? "Shift+" : "") + key.Key);
        if (button != 0) table.OnButtonClick(button);
        else if (redo) Redo?.Invoke();
        else if (showMe) ShowMe?.Invoke();
        else if (GameData.Instance.GameStatus == GameStatus.Playing)
        {
            SoundManager.PlayNamed("button");
            NewPanel.ReplayThisDeal();
        }
        return true;
    }
}
