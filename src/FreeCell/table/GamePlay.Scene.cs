using FreeCell.Platform;

namespace FreeCell;

public sealed partial class GamePlay
{
    public const string CanvasName = "GamePlayCanvas";
    public const string RootName = "GamePlay";

    // ---- scene references (set by the scene) ----

    public Node UiParneTransform = null!;
    public Node BackgroundRectTransform = null!;
    public Image BackgroundImage = null!;
    public Node TopUITransform = null!, MiddleUITransform = null!, BottomUITransform = null!;
    public Image bottomImage = null!;
    public Image[] dealcardbgground = Array.Empty<Image>();
    public Image[] cardTempbgground = Array.Empty<Image>();
    public Image[] cardCollectionbgground = Array.Empty<Image>();
    public Node[] DealCardStorageTransforms = Array.Empty<Node>();
    public Node[] TempAreaStorageTransforms = Array.Empty<Node>();
    public Node[] CollectCardStorageTransform = Array.Empty<Node>();
    /// <summary>The drag layer: the cards in the player's hand, above the table.</summary>
    public Node SelectCardStorageTransform = null!;
    /// <summary>The dealing layer: cards in flight during the deal.</summary>
    public Node DealCardTransform = null!;
    /// <summary>The deck holder.</summary>
    public Node WashCardsStorageTransform = null!;
    /// <summary>The hint layer: ghosts and glows of the hint display.</summary>
    public Node CheckCardsStorageTransform = null!;
    /// <summary>Marker of the deck origin.</summary>
    public Node BtnResetBackCards = null!;
    public Node settingTransform = null!, statiTransform = null!, dailyTransform = null!, newGameTransform = null!, hintTransform = null!, undoTransform = null!;
    public Label ScoreText = null!, StepText = null!, TimeText = null!, HintText = null!, WinText = null!, EmptyErrorText = null!;
    public Button BtnAutoComplete = null!;
    public Button BtnUndo = null!;
    public Label UndoText = null!;
    /// <summary>Full-table input blockers of the deal, the win and the collection chain.</summary>
    public Image MaskForDeal = null!, MaskForWin = null!, MaskForCheck = null!;
    public ElementDoubleClick BackgroundDClick = null!;

    /// <summary>Applies the scene's first layout and resets its labels and blockers. Safe to call again.</summary>
    internal void SetUpTable()
    {
        if (BackgroundRectTransform == null) return;
        SelectedCardColumn = -2;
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

    /// <summary>What the table's buttons do: hint, undo and collect here; the others through the controller.</summary>
    internal void TableButton(int index)
    {
        switch (index)
        {
            case 4: Hint(); break;
            case 5: OnUndoRelease(); break;
            case 6:
                PlaySound("button");
                OnDoubleClickAction();
                break;
            default: OnOtherTableButton(index); break;
        }
    }

    // Hook of the table controller: new game (1), daily (2), settings (3), statistics (7).
    partial void OnOtherTableButton(int index);

    private static string Text(string key, string fallback) => LanguageService.Instance.GetFromFile("UI", key, fallback);

    /// <summary>Builds the table scene "GamePlay": the table's canvas with its bands, slots, holders, labels, buttons and blockers.</summary>
    public static void BuildScene(Scene scene)
    {
        var canvasNode = new Node(CanvasName);
        canvasNode.AddComponent<Canvas>().ReferenceResolution = Landscape ? Config.LanscapeScreen : Config.PortraitScreen;

        var root = new Node(RootName, canvasNode).StretchOverParent();
        var background = root.AddComponent<Image>();
        background.Sprite = Engine.Current?.Resources.LoadSprite("Texture2D/GamePlay/background_0");
        var dclick = root.AddComponent<ElementDoubleClick>();
        var table = root.AddComponent<GamePlay>();
        table.UiParneTransform = root;
        table.BackgroundRectTransform = root;
        table.BackgroundImage = background;
        table.BackgroundDClick = dclick;
        dclick.OnDoubleClickAction.Add(table.OnDoubleClickAction);

        // bands: the table space is the middle band's frame, 640 units below the top edge
        var top = new Node("Top", root).Band(1, 80);
        var middle = new Node("Middle", root).AnchorAt(0.5f, 1);
        middle.Pivot = Vector2.half;
        middle.Size = new Vector2(720, 1280);
        var bottom = new Node("Bottom", root).Band(0, 120);
        table.TopUITransform = top;
        table.MiddleUITransform = middle;
        table.BottomUITransform = bottom;

        table.ScoreText = MakeLabel("ScoreText", top, -230, 15, 200, 40, 28);
        table.StepText = MakeLabel("StepText", top, 0, 15, 200, 40, 28);
        table.TimeText = MakeLabel("TimeText", top, 230, 15, 200, 40, 28);

        Image Slot(string name, string sprite)
        {
            var n = new Node(name, middle);
            n.Size = Config.CardSmallSize;
            var img = n.AddComponent<Image>();
            img.Sprite = ResourcesLoader.SpriteGet(ResourcesLoader.GamePlaySet, sprite);
            img.RaycastTarget = false;
            return img;
        }
        Node Holder(string name)
        {
            var n = new Node(name, middle);
            n.Size = Vector2.zero;
            return n;
        }
        table.dealcardbgground = Enumerable.Range(0, ColumnCount).Select(i => Slot("DealSlot" + i, "slot_tableau")).ToArray();
        table.cardTempbgground = Enumerable.Range(0, FreeCellCount).Select(i => Slot("TempSlot" + i, "slot_freecell")).ToArray();
        table.cardCollectionbgground = Enumerable.Range(0, FoundationCount).Select(i => Slot("CollectSlot" + i, "slot_foundation")).ToArray();
        table.DealCardStorageTransforms = Enumerable.Range(0, ColumnCount).Select(i => Holder("DealArea" + i)).ToArray();
        table.TempAreaStorageTransforms = Enumerable.Range(0, FreeCellCount).Select(i => Holder("TempArea" + i)).ToArray();
        table.CollectCardStorageTransform = Enumerable.Range(0, FoundationCount).Select(i => Holder("CollectArea" + i)).ToArray();
        table.WashCardsStorageTransform = Holder("WashCards");
        table.BtnResetBackCards = Holder("BtnResetBackCards");
        table.DealCardTransform = Holder("DealCards");
        table.SelectCardStorageTransform = Holder("SelectCards");
        table.CheckCardsStorageTransform = Holder("CheckCards");

        var win = new Node("WinText", middle);
        win.Size = new Vector2(600, 180);
        var banner = win.AddComponent<Image>();
        banner.Sprite = ResourcesLoader.SpriteGet(ResourcesLoader.GamePlaySet, "win_banner");
        banner.RaycastTarget = false;
        table.WinText = win.AddComponent<Label>();
        table.WinText.Text = Text("Play.Win", "You Win!");
        table.WinText.FontSize = 64;
        table.WinText.Bold = true;
        table.EmptyErrorText = MakeLabel("EmptyErrorText", middle, 0, -150, 680, 80, 30);
        table.EmptyErrorText.Text = Text("Play.EmptyError", "Not enough free cells to move these cards to the empty column");

        var bar = bottom.AddComponent<Image>();
        bar.Sprite = ResourcesLoader.SpriteGet(ResourcesLoader.GamePlaySet, "bottom_bar");
        bar.Type = ImageType.Sliced;
        bar.RaycastTarget = false;
        table.bottomImage = bar;

        Button BarButton(string name, string sprite, int index, string caption)
        {
            var n = new Node(name, bottom).AnchorAt(0.5f, 0);
            n.Pivot = new Vector2(0.5f, 0);
            n.Size = new Vector2(100, 100);
            n.AddComponent<Image>().Sprite = ResourcesLoader.SpriteGet(ResourcesLoader.GamePlaySet, sprite);
            var b = n.AddComponent<Button>();
            b.OnClick.Add(() => table.TableButton(index));
            MakeLabel("Text", n, 0, -20, 120, 28, 20).Text = caption;
            return b;
        }
        table.settingTransform = BarButton("BtnSetting", "btn_settings", 3, Text("Play.Setting", "Settings")).Node;
        table.statiTransform = BarButton("BtnStatic", "btn_statistics", 7, Text("Play.Statistics", "Statistics")).Node;
        table.dailyTransform = BarButton("BtnDaily", "btn_daily", 2, Text("Play.Daily", "Daily")).Node;
        table.newGameTransform = BarButton("BtnStart", "btn_newgame", 1, Text("Play.NewGame", "New Game")).Node;
        table.hintTransform = BarButton("BtnHint", "btn_hint", 4, Text("Play.Hint", "Hint")).Node;
        table.BtnUndo = BarButton("BtnUndo", "btn_undo", 5, Text("Play.Undo", "Undo"));
        table.undoTransform = table.BtnUndo.Node;
        table.UndoText = table.undoTransform.GetChild(0).GetComponent<Label>()!;

        table.HintText = MakeLabel("HintText", bottom, 0, 150, 600, 40, 28);

        var auto = new Node("BtnAutoComplete", bottom).AnchorAt(0.5f, 0);
        auto.Pivot = Vector2.half;
        auto.LocalPosition = new Vector3(245, -150);
        auto.Size = new Vector2(260, 84);
        auto.AddComponent<Image>().Sprite = ResourcesLoader.SpriteGet(ResourcesLoader.GamePlaySet, "btn_autocomplete");
        table.BtnAutoComplete = auto.AddComponent<Button>();
        table.BtnAutoComplete.OnClick.Add(() => table.TableButton(6));
        MakeLabel("Text", auto, 0, 0, 240, 60, 28).Text = Text("Play.AutoComplete", "Auto Complete");

        Image Blocker(string name)
        {
            var n = new Node(name, root).StretchOverParent();
            var img = n.AddComponent<Image>();
            img.Sprite = ResourcesLoader.SpriteGet(ResourcesLoader.GamePlaySet, "white");
            img.Color = Color.clear;
            img.Enabled = false;
            return img;
        }
        table.MaskForCheck = Blocker("MaskForCheck");
        table.MaskForDeal = Blocker("MaskForDeal");
        table.MaskForWin = Blocker("MaskForWin");

        // the table wakes up (and lays itself out) once its whole tree stands in the scene
        scene.Add(canvasNode);
    }

    private static Label MakeLabel(string name, Node parent, float x, float y, float w, float h, float size)
    {
        var n = new Node(name, parent) { LocalPosition = new Vector3(x, y) };
        n.Size = new Vector2(w, h);
        var label = n.AddComponent<Label>();
        label.FontSize = size;
        return label;
    }
}
