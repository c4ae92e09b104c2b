using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Ui;

namespace FreeCell.Table;

public sealed partial class GamePlay
{
    public const string CanvasName = "GamePlayCanvas";
    public const string RootName = "GamePlay";

    // ---- scene references (set by the scene) ----

    public Node UiParneTransform { get; internal set; } = null!;
    public Node BackgroundRectTransform { get; internal set; } = null!;
    public Image BackgroundImage { get; internal set; } = null!;
    public Node TopUITransform { get; internal set; } = null!;
    public Node MiddleUITransform { get; internal set; } = null!;
    public Node BottomUITransform { get; internal set; } = null!;
    public Image bottomImage { get; internal set; } = null!;
    public Image[] dealcardbgground { get; internal set; } = Array.Empty<Image>();
    public Image[] cardTempbgground { get; internal set; } = Array.Empty<Image>();
    public Image[] cardCollectionbgground { get; internal set; } = Array.Empty<Image>();
    public Node[] DealCardStorageTransforms { get; internal set; } = Array.Empty<Node>();
    public Node[] TempAreaStorageTransforms { get; internal set; } = Array.Empty<Node>();
    public Node[] CollectCardStorageTransform { get; internal set; } = Array.Empty<Node>();
    /// <summary>The drag layer: the cards in the player's hand, above the table.</summary>
    public Node SelectCardStorageTransform { get; internal set; } = null!;
    /// <summary>The dealing layer: cards in flight during the deal.</summary>
    public Node DealCardTransform { get; internal set; } = null!;
    /// <summary>The deck holder.</summary>
    public Node WashCardsStorageTransform { get; internal set; } = null!;
    /// <summary>The hint layer: ghosts and glows of the hint display.</summary>
    public Node CheckCardsStorageTransform { get; internal set; } = null!;
    /// <summary>Marker of the deck origin.</summary>
    public Node BtnResetBackCards { get; internal set; } = null!;
    public Node settingTransform { get; internal set; } = null!;
    public Node statiTransform { get; internal set; } = null!;
    public Node dailyTransform { get; internal set; } = null!;
    public Node newGameTransform { get; internal set; } = null!;
    public Node hintTransform { get; internal set; } = null!;
    public Node undoTransform { get; internal set; } = null!;
    public Node? redoTransform { get; internal set; }
    public Label ScoreText { get; internal set; } = null!;
    public Label StepText { get; internal set; } = null!;
    public Label TimeText { get; internal set; } = null!;
    public Label HintText { get; internal set; } = null!;
    public Label WinText { get; internal set; } = null!;
    public Label EmptyErrorText { get; internal set; } = null!;
    public Button BtnAutoComplete { get; internal set; } = null!;
    public Button BtnUndo { get; internal set; } = null!;
    public Label UndoText { get; internal set; } = null!;
    /// <summary>Full-table input blockers of the deal, the win and the collection chain.</summary>
    public Image MaskForDeal { get; internal set; } = null!;
    public Image MaskForWin { get; internal set; } = null!;
    public Image MaskForCheck { get; internal set; } = null!;
    public ElementDoubleClick BackgroundDClick { get; internal set; } = null!;

    /// <summary>Applies the scene's first layout and resets its labels and blockers. Safe to call again.</summary>
    internal void SetUpTable()
    {
        if (BackgroundRectTransform == null) return;
        SelectedCardColumn = NotOnTable;
        ScoreText.Text = "0";
        StepText.Text = "0";
        TimeText.Text = "00:00:00";
        MaskForDeal.Enabled = false;
        MaskForWin.Enabled = false;
        MaskForCheck.Enabled = false;
        WinText.Node.SetActive(false);
        EmptyErrorText.Node.SetActive(false);
        BtnUndo.Interactable = false;
        UndoText.Color = BtnUndo.DisabledColor;
        ApplyOrientationLayout();
        RefreshPositionAfterScreenRotation();
    }

    /// <summary>Builds the table scene "GamePlay" (<see cref="TableSceneBuilder"/>).</summary>
    public static void BuildScene(Scene scene) => TableSceneBuilder.Build(scene);
}
