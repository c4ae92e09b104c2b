using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Ui;

namespace FreeCell.Table;

/// <summary>
/// The table once a game is over and cleared (the win panel closed, or Continue after a daily win): a quiet
/// button in the middle says what comes next, "New Game (F2)", and opens the new-game dialog as the bar's
/// button does; the Hint button is greyed there, as there is nothing to hint at.
/// </summary>
public sealed class ClearedTablePrompt : Component
{
    public const string NodeName = "NewGameLine";

    private Node? _line;
    private Label? _text;
    private bool _shown;

    /// <summary>The button on screen now, or null.</summary>
    public Node? Shown => _shown ? _line : null;

    protected internal override void Awake()
    {
        _line = new Node(NodeName, Node);
        _line.Size = new Vector2(420, 84);
        var back = _line.AddComponent<Image>();
        back.Sprite = ResourcesLoader.SpriteGet(ResourcesLoader.GamePlaySet, "panel_row");
        back.Type = ImageType.Sliced;
        // dark enough for its white text to read at 4.5:1 on the lightest table
        back.Color = new Color(0, 0, 0, 0.6f);
        var button = _line.AddComponent<Button>();
        button.AddListener(Press);
        var textNode = new Node("Text", _line).StretchOverParent();
        _text = textNode.AddComponent<Label>();
        _text.FontSize = 30;
        _text.Color = Color.white;
        _line.SetActive(false);
    }

    protected internal override void Update(float dt) => Refresh();

    private static bool Cleared(GamePlay table)
    {
        // only a game that ended clears the table: before the first deal of a start it is only not yet dealt
        if (table.GamesBegun == 0 || GameData.Instance.GameStatus != GameStatus.Clear) return false;
        foreach (var column in table.DealCardTotalList)
            if (column.Count > 0) return false;
        foreach (var cell in table.TempAreaPokerCards)
            if (cell != null) return false;
        return true;
    }

    private void Refresh()
    {
        var table = GamePlay.Instance;
        if (table == null || _line == null) return;
        bool cleared = Cleared(table);
        if (table.hintTransform.GetComponent<Button>() is { } hint && hint.Interactable == cleared)
        {
            hint.Interactable = !cleared;
            if (hint.Node.GetChild(0).GetComponent<Label>() is { } caption) caption.Color = cleared ? hint.DisabledColor : Color.white;
        }
        // the line waits while a dialog covers the table
        bool show = cleared && TableShortcuts.BareTable;
        if (show == _shown) return;
        _shown = show;
        if (show && _text != null) _text.Text = BarTooltips.TextFor("BtnStart");
        _line.SetActive(show);
        _line.SetAsLastSibling();
        if (show) Log.Info("the cleared table offers a new game");
        Node.Scene?.Touch();
    }

    private void Press()
    {
        if (GamePlay.Instance is not { } table || !Cleared(table)) return;
        table.OnButtonClick(1);
    }
}
