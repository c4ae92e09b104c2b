using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;

namespace FreeCell.Table;

/// <summary>
/// The bar's Redo button, beside Undo: it makes the most recently undone move again, exactly as Ctrl+Y
/// does, and it is lit only while there is a move to redo in a game being played.
/// </summary>
public sealed class RedoButton : Component
{
    public const string NodeName = "BtnRedo";

    public Button? Button;
    public Label? Caption;

    /// <summary>Whether a move can be redone now; set once the keyboard's redo is wired.</summary>
    public static Func<bool>? CanRedo { get => Can.Value; set => Can.Value = value; }
    private static readonly SessionValue<Func<bool>> Can = new();


    protected internal override void Awake()
    {
        Button ??= Node.GetComponent<Button>();
        Caption ??= Node.GetChild(0).GetComponent<Label>();
        Button?.OnClick.Add(Press);
        Refresh();
    }

    protected internal override void Update(float dt) => Refresh();

    private static bool Possible() =>
        GamePlay.Instance != null && GameData.Instance.GameStatus == GameStatus.Playing && (CanRedo?.Invoke() ?? false);

    private void Refresh()
    {
        if (Button == null) return;
        bool on = Possible();
        if (Button.Interactable == on) return;
        Button.Interactable = on;
        if (Caption != null) Caption.Color = on ? Color.white : Button.DisabledColor;
    }

    private void Press()
    {
        if (!Possible()) return;
        Log.Info("redo button");
        TableShortcuts.Redo?.Invoke();
        Refresh();
    }
}
