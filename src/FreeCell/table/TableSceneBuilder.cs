using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Ui;
using static FreeCell.Table.GamePlay;

namespace FreeCell.Table;

/// <summary>
/// Builds the table scene "GamePlay": the table's canvas with its bands, slots, holders, labels, buttons and
/// blockers, and hands the table (<see cref="GamePlay"/>) the nodes it works with.
/// </summary>
internal static class TableSceneBuilder
{
    private static string Text(string key, string fallback) => LanguageService.Instance.GetFromFile("UI", key, fallback);

    /// <summary>A text of the file without its trailing colon and space ("Score: " is the caption "Score").</summary>
    private static string Caption(string key, string fallback) => Text(key, fallback).TrimEnd(' ', ':', '\uFF1A');

    /// <summary>How far the bar's picture reaches below the band "Bottom" (at most 120 units above the screen's edge).</summary>
    private const float BarOverhang = 400;

    /// <summary>Builds the table scene "GamePlay": the table's canvas with its bands, slots, holders, labels, buttons and blockers.</summary>
    public static void Build(Scene scene)
    {
        var canvasNode = new Node(CanvasName);
        canvasNode.AddComponent<Canvas>().ReferenceResolution = Landscape ? UiConfig.LanscapeScreen : UiConfig.PortraitScreen;

        var root = new Node(RootName, canvasNode).StretchOverParent();
        var background = root.AddComponent<Image>();
        background.Sprite = Engine.Current?.Resources.LoadSprite("Texture2D/GamePlay/background_0");
        var dclick = root.AddComponent<ElementDoubleClick>();
        var table = root.AddComponent<GamePlay>();
        root.AddComponent<SolverStatus>();
        root.AddComponent<BarTooltips>();
        root.AddComponent<SafeCardsUp>();
        root.AddComponent<ClearedTablePrompt>();
        root.AddComponent<RatePromptAfterWin>();
        root.AddComponent<TableInk>();
        table.UiParneTransform = root;
        table.BackgroundRectTransform = root;
        table.BackgroundImage = background;
        table.BackgroundDClick = dclick;
        dclick.OnDoubleClickAction.Add(table.OnDoubleClickAction);

        // Bands. Each band's pivot is its centre, so its offset from its anchor (the layout's band positions) puts the whole band
        // on the screen: "Bottom" (120 high) 60 units up sits on the bottom edge, "Top" 25 down hangs from the
        // top edge. The table space is the middle band's frame, 640 units below the top edge.
        var top = new Node("Top", root).Band(1, 50);
        top.Pivot = Vector2.half;
        var middle = new Node("Middle", root).AnchorAt(0.5f, 1);
        middle.Pivot = Vector2.half;
        middle.Size = new Vector2(720, 1280);
        var bottom = new Node("Bottom", root).Band(0, 120);
        bottom.Pivot = Vector2.half;
        table.TopUITransform = top;
        table.MiddleUITransform = middle;
        table.BottomUITransform = bottom;
        var look = root.AddComponent<TableLook>();

        (Label Caption, Label Value) Stat(string name, float x, string key, string fallback)
        {
            var caption = MakeLabel(name + "Caption", top, x, 0, 200, 24, 19);
            caption.Text = Caption(key, fallback);
            TableCaption.Follow(caption, key, fallback, trimColon: true);
            caption.Color = new Color(1, 1, 1, 0.78f);
            var value = MakeLabel(name, top, x, 0, 200, 34, 28);
            value.Bold = true;
            return (caption, value);
        }
        var score = Stat("ScoreText", -230, "Play.Score", "Score");
        var steps = Stat("StepText", 0, "Play.Moves", "Moves");
        var time = Stat("TimeText", 230, "Play.Time", "Time");
        table.ScoreText = score.Value;
        table.StepText = steps.Value;
        table.TimeText = time.Value;
        look.Stats = new[] { score, steps, time };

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

        // The bar's picture hangs from the band's top edge far below its bottom edge, so it reaches the
        // screen's edge whatever the band's offset; the buttons stand on it.
        var barNode = new Node("Bar", bottom)
        {
            AnchorMin = Vector2.zero,
            AnchorMax = Vector2.one,
            Pivot = new Vector2(0.5f, 1),
            SizeDelta = new Vector2(0, BarOverhang),
        };
        var bar = barNode.AddComponent<Image>();
        bar.Sprite = ResourcesLoader.SpriteGet(ResourcesLoader.GamePlaySet, "bottom_bar");
        bar.Type = ImageType.Sliced;
        bar.RaycastTarget = false;
        table.bottomImage = bar;

        Button BarButton(string name, string sprite, int index, (string Key, string Fallback) caption)
        {
            var n = new Node(name, bottom).AnchorAt(0.5f, 0);
            n.Pivot = new Vector2(0.5f, 0);
            n.Size = new Vector2(100, 100);
            // the whole square takes the press; the icon shows the button's state
            var hit = n.AddComponent<Image>();
            hit.Sprite = ResourcesLoader.SpriteGet(ResourcesLoader.GamePlaySet, "white");
            hit.Color = Color.clear;
            var b = n.AddComponent<Button>();
            b.OnClick.Add(() => table.OnButtonClick(index));
            // the caption is the first child (the undo button's label is read as its first child), under the icon
            var text = MakeLabel("Text", n, 0, 0, 118, 26, 19);
            text.Text = Text(caption.Key, caption.Fallback);
            TableCaption.Follow(text, caption.Key, caption.Fallback);
            var iconNode = new Node("Icon", n);
            var icon = iconNode.AddComponent<Image>();
            icon.Sprite = ResourcesLoader.SpriteGet(ResourcesLoader.GamePlaySet, sprite);
            icon.RaycastTarget = false;
            b.Target = icon;
            look.BarButtons.Add((n, iconNode, text.Node));
            return b;
        }
        table.settingTransform = BarButton("BtnSetting", "btn_settings", 3, ("Play.Settings", "Settings")).Node;
        table.statiTransform = BarButton("BtnStatic", "btn_statistics", 7, ("Play.Statistics", "Statistics")).Node;
        table.dailyTransform = BarButton("BtnDaily", "btn_daily", 2, ("Play.Daily", "Daily")).Node;
        table.newGameTransform = BarButton("BtnStart", "btn_newgame", 1, ("Play.NewGame", "New Game")).Node;
        table.hintTransform = BarButton("BtnHint", "btn_hint", 4, ("Play.Hint", "Hint")).Node;
        table.BtnUndo = BarButton("BtnUndo", "btn_undo", 5, ("Play.Undo", "Undo"));
        table.undoTransform = table.BtnUndo.Node;
        table.UndoText = table.undoTransform.GetChild(0).GetComponent<Label>()!;
        // Redo beside Undo, its arrow the undo arrow turned the other way
        table.redoTransform = BarButton(RedoButton.NodeName, "btn_undo", 0, ("Play.Redo", "Redo")).Node;
        table.redoTransform.Find("Icon")!.LocalScale = new Vector3(-1, 1, 1);
        table.redoTransform.AddComponent<RedoButton>();

        table.HintText = MakeLabel("HintText", bottom, 0, 150, 600, 40, 28);

        // slid between local y -150 (below the screen) and 150 (standing above the bar)
        var auto = new Node("BtnAutoComplete", bottom).AnchorAt(0.5f, 0);
        auto.Pivot = new Vector2(0.5f, 0);
        auto.LocalPosition = new Vector3(245, -150);
        // 224 wide (the picture's shape at 86 %): at x 245 its right edge stays inside the 720 units of portrait
        auto.Size = new Vector2(224, 72);
        auto.AddComponent<Image>().Sprite = ResourcesLoader.SpriteGet(ResourcesLoader.GamePlaySet, "btn_autocomplete");
        table.BtnAutoComplete = auto.AddComponent<Button>();
        table.BtnAutoComplete.OnClick.Add(() => table.OnButtonClick(6));
        var autoText = MakeLabel("Text", auto, 16, 0, 180, 56, 25);
        autoText.Text = Text("Play.AutoComplete", "Auto Complete");
        TableCaption.Follow(autoText, "Play.AutoComplete", "Auto Complete");

        // Messages over the table, at the screen's centre in both orientations (the table space's origin
        // is the screen's centre only in portrait).
        var win = new Node("WinText", root);
        win.Size = new Vector2(600, 180);
        var banner = win.AddComponent<Image>();
        banner.Sprite = ResourcesLoader.SpriteGet(ResourcesLoader.GamePlaySet, "win_banner");
        banner.RaycastTarget = false;
        table.WinText = win.AddComponent<Label>();
        table.WinText.Text = Text("Play.Win", "You Win!");
        TableCaption.Follow(table.WinText, "Play.Win", "You Win!");
        table.WinText.FontSize = 64;
        table.WinText.Bold = true;
        var error = new Node("EmptyErrorText", root) { LocalPosition = new Vector3(0, -150) };
        error.Size = new Vector2(680, 96);
        var backing = error.AddComponent<Image>();
        backing.Sprite = ResourcesLoader.SpriteGet(ResourcesLoader.GamePlaySet, "panel_row");
        backing.Type = ImageType.Sliced;
        backing.Color = new Color(0, 0, 0, 0.6f);
        backing.RaycastTarget = false;
        table.EmptyErrorText = error.AddComponent<Label>();
        table.EmptyErrorText.FontSize = 26;
        table.EmptyErrorText.Text = Text("Play.EmptyColumnError", "Not enough free cells to move that many cards into an empty column.");
        TableCaption.Follow(table.EmptyErrorText, "Play.EmptyColumnError", "Not enough free cells to move that many cards into an empty column.");

        Image Blocker(string name)
        {
            var n = new Node(name, root).StretchOverParent();
            var img = n.AddComponent<Image>();
            img.Sprite = ResourcesLoader.SpriteGet(ResourcesLoader.GamePlaySet, "white");
            img.Color = Color.clear;
            img.Enabled = false;
            n.AddComponent<InputBlocker>();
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
