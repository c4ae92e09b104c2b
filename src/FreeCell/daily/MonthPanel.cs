/*
 * Builds and runs a panel that holds two complete layouts under one root, of which one is active
 * at a time. Build makes the nodes and fills the label, cup and cell fields; Show then writes the
 * titles, orders the cells, hooks the back key and rotation, and lets
 * DeviceChangeOnOnOrientationChange reveal the fitting layout. Texts and cups are written to both
 * layouts, so a rotation only switches nodes and needs no refresh. Hide and OnDestroy both end in
 * Unhook, which takes back what Show registered.
 */
using System.Globalization;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Ui;

namespace FreeCell.Daily;

/// <summary>
/// The cups of this year's months, the current month first: a month chosen shows its name, its cup and the days
/// still needed for the next cup. A portrait and a landscape layout, each with its own labels and cells.
/// </summary>
public sealed class MonthPanel : Component
{
    public const string TemplatePath = "Prefabs/Panel/MonthPanel";
    public const string BackKeyName = "MonthPanel";

    private static readonly SessionValue<MonthPanel> Made = new();

    /// <summary>The panel made last in this run.</summary>
    public static MonthPanel? Instance
    {
        get => Made.Peek;
        private set => Made.Value = value;
    }

    public Node? Panel, LandscapePanelTransform;
    public Label? MonthTitle, DescText, TitleText;
    public Label? LandscapeMonthTitle, LandscapeDescText, LandscapeTitleText;
    public Image? CurrentCup, LandscapeCurrentCup;
    public List<MonthItem> MonthItemList = new();
    public List<MonthItem> LandscapeMonthItemList = new();
    /// <summary>
    /// January's template position in the grid Place handled last; Show lays out portrait first, so
    /// afterwards this holds the landscape value.
    /// </summary>
    public Vector3 firstPos;
    /// <summary>The panel object still has to be activated after the first layout.</summary>
    public bool firstshow;
    public Canvas? UICanvasScaler;

    /// <summary>The first slot of each layout's grid in the template (January's place there).</summary>
    internal static readonly Vector3 PortraitFirstSlot = new(-215, 215, 0), LandscapeFirstSlot = new(-85, 190, 0);

    private Action? _rotateCallback;
    /// <summary>
    /// Set by Show and cleared by Unhook, so a repeated Show does not register twice and Unhook
    /// removes only a key this panel registered.
    /// </summary>
    private bool _backKeyRegistered;


    protected internal override void Awake() => Instance = this;

    /// <summary>
    /// Takes the time service's moment when that component exists, which is itself the device clock
    /// until a server has answered; without the component, the device clock directly.
    /// </summary>
    private static DateTime Now => TimeManager.Instance?.Now ?? DeviceClock.NowLocal;

    public void Show()
    {
        string title = LanguageService.Instance.GetFromFileWithourArgs("UI", "MonthPanel.Title");
        SetText(TitleText, title);
        SetText(LandscapeTitleText, title);
        // Read once, so both grids are ordered for the same month even if the clock passes
        // midnight meanwhile.
        int m = Now.Month;
        // Cells per row and steps repeat those Build gives to Cells for the same layout; change
        // them together, or the moved cells leave the grid that the later months still stand on.
        Place(MonthItemList, 3, 215, 190, m);
        Place(LandscapeMonthItemList, 4, 190, 194, m);
        if (!_backKeyRegistered)
        {
            BackKeyManager.Ensure().Register(BackKeyName, OnBackKeyPressed);
            _backKeyRegistered = true;
        }
        // Must be set before the layout call below: the root is switched off here, and only that
        // call, seeing this flag, switches it on again with the right layout chosen.
        firstshow = true;
        Node.SetActive(false);
        if (_rotateCallback == null)
        {
            _rotateCallback = DeviceChangeOnOnOrientationChange;
            ScreenOrientation.AddListener(_rotateCallback);
        }
        DeviceChangeOnOnOrientationChange();
        Log.Info("panel shown: " + Node.Name);
    }

    /// <summary>The months up to the current one, the current month in the first slot and earlier ones after it.</summary>
    private void Place(List<MonthItem> cells, int perRow, float stepX, float stepY, int month)
    {
        if (cells.Count == 0) return;
        // Taken before the loop moves January's cell, so the cells must still stand where the
        // template put them.
        firstPos = cells[0].Node.LocalPosition;
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            cell.Init();
            if (cell.MonthNumber > month) continue;
            // Counts back from the current month, relying on the list being in month order. In
            // August (8), August gets slot 0, July 1 and January 7, which in portrait is column 1
            // of row 2: (0, -165). September to December keep template slots 8 to 11, so nothing
            // overlaps.
            int k = month - 1 - i;
            cell.Node.LocalPosition = firstPos + new Vector3(k % perRow * stepX, k / perRow * -stepY, 0);
        }
    }

    /// <summary>
    /// Runs once from Show and again on each orientation change. Both layouts go off before one
    /// comes on, so they are never left active together; after the first run the root's own active
    /// state is left alone.
    /// </summary>
    public void DeviceChangeOnOnOrientationChange()
    {
        UICanvasScaler ??= Node.GetComponent<Canvas>();
        Panel?.SetActive(false);
        LandscapePanelTransform?.SetActive(false);
        bool portrait = !ScreenOrientation.IsLandscape;
        ScreenOrientation.Fit(UICanvasScaler);
        (portrait ? Panel : LandscapePanelTransform)?.SetActive(true);
        if (firstshow) Node.SetActive(true);
        firstshow = false;
    }

    /// <summary>Shows one month: its name, how far it is from its next cup, and its cup.</summary>
    public void RefreshMonthInfo(int month, string key, int totalDay, int monthCup)
    {
        var texts = LanguageService.Instance;
        string name = MonthNames.WithYear(Now.Year, month);
        SetText(MonthTitle, name);
        SetText(LandscapeMonthTitle, name);
        // a count stored beyond the month's days reads as the whole month
        int solved = Math.Min(totalDay, PermanentData.Instance.MonthDataDictionary.GetValueOrDefault(key));
        string desc;
        if (solved >= totalDay) desc = texts.GetFromFileWithourArgs("UI", "MonthPanel.CupFinish");
        else
        {
            // The days missing to the next threshold, by the cup level the caller passes in. With
            // 12 of 31 days solved and level 1, 20 - 12 = 8 are needed for cup 2; at level 2 the
            // goal is the whole month.
            int needed = monthCup switch
            {
                0 => DailyProgress.FirstCup - solved,
                1 => DailyProgress.SecondCup - solved,
                2 => totalDay - solved,
                _ => 0,
            };
            string next = texts.GetFromFileWithourArgs("UI", "MonthPanel.Cup" + (monthCup + 1).ToString(CultureInfo.InvariantCulture));
            // The inner text, with the days needed and the next cup's name, is formatted first and
            // becomes the last argument of the outer one.
            desc = texts.GetFromFile("UI", "MonthPanel.CupNotFinish0", "", solved, totalDay,
                texts.GetFromFile("UI", "MonthPanel.CupNotFinish1", "", needed, next));
        }
        SetText(DescText, desc);
        SetText(LandscapeDescText, desc);
        var cup = DailyArt.Sprite(DailyProgress.CupSprite(monthCup));
        if (CurrentCup != null) CurrentCup.Sprite = cup;
        if (LandscapeCurrentCup != null) LandscapeCurrentCup.Sprite = cup;
    }

    public void OnClick(int index)
    {
        SoundManager.PlayNamed(BasePanel.ButtonSound);
        // Both top bars pass 0, the only index that closes the panel; any other just plays the
        // sound.
        if (index == 0) Hide();
    }

    private bool OnBackKeyPressed()
    {
        SoundManager.PlayNamed(BasePanel.ButtonSound);
        Hide();
        return false;
    }

    /// <summary>
    /// Can be called again after the node is destroyed: the check skips the second Destroy, and
    /// Unhook then finds nothing left to remove.
    /// </summary>
    public void Hide()
    {
        if (!Node.IsDestroyed)
        {
            Log.Info("panel closed: " + Node.Name);
            Node.Destroy();
        }
        Unhook();
    }

    protected internal override void OnDestroy()
    {
        Unhook();
        // A newer panel may have taken Instance in its Awake; the comparison keeps this one's end
        // from clearing it.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Reached from Hide and from OnDestroy, so a panel destroyed without Hide is unhooked too.
    /// Clearing the flag and the callback makes a second pass do nothing and lets a later Show
    /// register afresh.
    /// </summary>
    private void Unhook()
    {
        if (_backKeyRegistered) BackKeyManager.Instance?.UnRegister(BackKeyName);
        _backKeyRegistered = false;
        if (_rotateCallback != null) ScreenOrientation.RemoveListener(_rotateCallback);
        _rotateCallback = null;
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    // ---- the template ----

    internal static Node Build()
    {
        var root = PanelKit.Root("MonthPanel");
        var panel = root.AddComponent<MonthPanel>();
        DailyArt.FullScreen(root);

        var portrait = new Node("Panel", root);
        portrait.StretchOverParent();
        panel.Panel = portrait;
        DailyArt.Card(portrait, "DetailCard", 0, 430, 690, 200);
        panel.CurrentCup = Cup(portrait, -230, 430, 160);
        panel.MonthTitle = PanelKit.Text(portrait, "MonthTitle", "", 38, PanelKit.Ink, bold: true, width: 420, height: 56, y: 480, x: 80);
        panel.DescText = PanelKit.Text(portrait, "DescText", "", 26, PanelKit.SoftInk, width: 430, height: 110, y: 400, x: 80);
        Cells(panel, portrait, panel.MonthItemList, PortraitFirstSlot, 3, 215, 190);
        var (_, title) = DailyArt.TopBar(portrait, "MonthPanel.Title", "Monthly Trophies", () => panel.OnClick(0));
        panel.TitleText = title;

        var landscape = new Node("LandscapePanel", root);
        landscape.StretchOverParent();
        panel.LandscapePanelTransform = landscape;
        DailyArt.Card(landscape, "DetailCard", -420, -10, 400, 560);
        panel.LandscapeCurrentCup = Cup(landscape, -420, 110, 180);
        panel.LandscapeMonthTitle = PanelKit.Text(landscape, "MonthTitle", "", 38, PanelKit.Ink, bold: true, width: 360, height: 56, y: -30, x: -420);
        panel.LandscapeDescText = PanelKit.Text(landscape, "DescText", "", 26, PanelKit.SoftInk, width: 350, height: 150, y: -140, x: -420);
        Cells(panel, landscape, panel.LandscapeMonthItemList, LandscapeFirstSlot, 4, 190, 194);
        var (_, landscapeTitle) = DailyArt.TopBar(landscape, "MonthPanel.Title", "Monthly Trophies", () => panel.OnClick(0));
        panel.LandscapeTitleText = landscapeTitle;

        // Leaves portrait as the template's active layout until Show picks by the real
        // orientation.
        landscape.SetActive(false);
        return root;
    }

    private static Image Cup(Node parent, float x, float y, float size)
    {
        var node = new Node("CurrentCup", parent) { LocalPosition = new Vector3(x, y) };
        node.Size = new Vector2(size, size);
        var image = DailyArt.Picture(node, "cup0");
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Twelve cells in month order, laid out in the template as they would be in December.</summary>
    private static void Cells(MonthPanel panel, Node parent, List<MonthItem> list, Vector3 first, int perRow, float stepX, float stepY)
    {
        for (int month = 1; month <= 12; month++)
        {
            // The remainder gives the column and the quotient the row, with rows going down.
            // December in portrait has k = 11, so column 2 of row 3: (215, -355).
            int k = month - 1;
            var node = new Node("Month" + month.ToString(CultureInfo.InvariantCulture), parent)
            {
                LocalPosition = first + new Vector3(k % perRow * stepX, k / perRow * -stepY, 0),
            };
            node.Size = new Vector2(146, 168);
            var item = new MonthItem { MonthNumber = month, Panel = panel };
            DailyArt.Picture(node, "bg_cup_grey");
            item.ImageBg = node.AddComponent<Button>();
            item.ImageBg.AddListener(item.OnClick);
            var cup = new Node("CupIcon", node) { LocalPosition = new Vector3(0, 14) };
            cup.Size = new Vector2(104, 104);
            item.CupIcon = DailyArt.Picture(cup, "cup0");
            // The icon lies over the cell's button, so it is kept from being a pointer target
            // itself; the month pill below is treated alike.
            item.CupIcon.RaycastTarget = false;
            item.DoingDesc = PanelKit.Text(node, "DoingDesc", "", 20, PanelKit.Accent, bold: true, width: 140, height: 28, y: 66);
            var label = new Node("MonthBg", node) { LocalPosition = new Vector3(0, -62) };
            label.Size = new Vector2(128, 40);
            item.MonthBg = DailyArt.Picture(label, "bg_month_blue");
            item.MonthBg.RaycastTarget = false;
            // 22 keeps the longest English name, September, on one line inside its pill
            var name = PanelKit.Text(label, "MonthName", "", 22, Color.white, bold: true, width: 124, height: 38);
            PanelKit.Localize(name, "DailyChallenge.Month" + month.ToString(CultureInfo.InvariantCulture));
            // Attached only once its month, panel, button, images and label are set, so the
            // component never sits on the node half filled.
            node.AddComponent(item);
            list.Add(item);
        }
    }
}
