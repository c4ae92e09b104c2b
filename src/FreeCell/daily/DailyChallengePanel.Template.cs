/*
 * Builds the daily calendar screen as a tree of nodes and hands the panel component the nodes,
 * labels and buttons it works with later. Build makes the root and the panel first, because the
 * helpers either fill its fields directly or return parts that Build stores there. The day
 * information and the month's progress are each built twice, once for portrait and once for
 * landscape, while the calendar and the cup exist once. Clicks on the top bar, arrows, cup, play
 * and trophy buttons go to the panel's OnClick with a number, and a day cell's click goes to its
 * own item.
 */
using System.Globalization;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Ui;

namespace FreeCell.Daily;

public sealed partial class DailyChallengePanel
{
    /// <summary>The first cell's slot (Sunday of the first row) in the calendar block.</summary>
    private static readonly Vector3 FirstSlot = new(-3 * CellWidth, 355, 0);

    /// <summary>
    /// The calendar's template. The calendar block is laid out around its own origin so that it sits under the
    /// top bar at (0, 55) in portrait, with the day information below it, and at (-279, -227) in landscape, with
    /// the day information to its right.
    /// </summary>
    internal static Node Build()
    {
        var root = PanelKit.Root("DailyChallengePanel");
        var panel = root.AddComponent<DailyChallengePanel>();
        DailyArt.FullScreen(root);

        // Title, arrows, weekday names and day cells are children of this node, so moving it
        // carries the whole calendar along. The day and progress blocks hang from the root and
        // have to be placed separately.
        var middle = new Node("Middle", root) { LocalPosition = new Vector3(0, 55) };
        panel.MiddleTransform = middle;
        DailyArt.Card(middle, "CalendarCard", 0, 227, 7 * CellWidth + 20, 540);
        // The number handed to OnClick is the only thing that tells the buttons apart, so it must
        // stay in step with that method's cases.
        panel.BtnLeft = Arrow(middle, "BtnLeft", "arrow_left", -300, () => panel.OnClick(2));
        panel.BtnRight = Arrow(middle, "BtnRight", "arrow_right", 300, () => panel.OnClick(3));
        panel.MonthTitle = PanelKit.Text(middle, "MonthTitle", "", 38, PanelKit.Ink, bold: true, width: 420, height: 60, y: 460);
        for (int w = 0; w < 7; w++)
        {
            // Column w is centred on the same x as the cells below it: w = 0 lies at -3 *
            // CellWidth, w = 3 at 0 and w = 6 at 3 * CellWidth. The two weekend columns, 0 and 6,
            // take the accent colour.
            var day = PanelKit.Text(middle, "Week" + w.ToString(CultureInfo.InvariantCulture), "", 24,
                w is 0 or 6 ? PanelKit.Accent : PanelKit.SoftInk, bold: true, width: CellWidth, height: 36, y: 410, x: FirstSlot.x + w * CellWidth);
            PanelKit.Localize(day, "DailyChallenge.Week" + w.ToString(CultureInfo.InvariantCulture));
        }
        // All 31 cells are made whatever the month, in rows of seven from the Sunday slot, without
        // regard to the weekday a month starts on. The integer division comes first, so i = 30
        // (day 31) gives column 2, row 4, four cell heights below the first row.
        for (int i = 0; i < 31; i++) panel.DailyChallengeItemList.Add(Cell(middle, i + 1, FirstSlot + new Vector3(i % 7 * CellWidth, i / 7 * -CellHeight, 0)));

        var (top, title) = DailyArt.TopBar(root, "DailyChallenge.Title", "Daily Challenge", () => panel.OnClick(0));
        panel.TopTransform = top;
        panel.Title = title;

        // portrait: the day below the calendar, then the month's progress
        var bottom1 = new Node("Bottom1", root);
        panel.Bottom1Transform = bottom1;
        DayInfo(panel, bottom1, 0, -125, 680, portrait: true);
        var process1 = new Node("Bottom1Process", root);
        panel.Bottom1Process = process1;
        DailyArt.Card(process1, "ProgressCard", 0, -410, 680, 270);
        (panel.CupSlot1, panel.ProcessBar1, panel.ProcessBarText1, panel.TotalDayText1) = Progress(panel, process1, -220, -400, 90, -365, 380, -470);

        // landscape: both to the right of the calendar
        var bottom2 = new Node("Bottom2", root);
        panel.Bottom2Transform = bottom2;
        DayInfo(panel, bottom2, 352, 130, 540, portrait: false);
        var process2 = new Node("Bottom2Process", root);
        panel.Bottom2Process = process2;
        DailyArt.Card(process2, "ProgressCard", 352, -180, 540, 300);
        (panel.CupSlot2, panel.ProcessBar2, panel.ProcessBarText2, panel.TotalDayText2) = Progress(panel, process2, 190, -165, 445, -130, 250, -240);

        // Both layouts share this one cup. It starts in the portrait slot, so the landscape slot
        // stays empty until the cup is given that parent.
        var cup = new Node("CurrentCup", panel.CupSlot1);
        cup.Size = new Vector2(150, 150);
        panel.CurrentCup = DailyArt.Picture(cup, "cup0");
        cup.AddComponent<Button>().AddListener(() => panel.OnClick(4));

        // Portrait is the starting layout. The root is switched off last, so the finished tree
        // stays hidden until something activates it.
        bottom2.SetActive(false);
        process2.SetActive(false);
        root.SetActive(false);
        return root;
    }

    private static Button Arrow(Node parent, string name, string sprite, float x, Action onClick)
    {
        var node = new Node(name, parent) { LocalPosition = new Vector3(x, 460) };
        node.Size = new Vector2(60, 60);
        DailyArt.Picture(node, sprite).RaycastTarget = false;
        // the arrow greys out where there is no month to go to, yet still hears the tap: the alert says why
        var hit = new Node("Hit", node);
        hit.Size = new Vector2(76, 76);
        // The picture is there only to catch the pointer: it is fully transparent, and larger than
        // the 60 by 60 arrow, which takes no taps itself.
        PanelKit.Picture(hit, "white").Color = DailyConfig.WhiteAndAlpha0;
        hit.AddComponent<Button>().AddListener(onClick);
        // This button has no listener of its own. Callers can change its state without cutting off
        // the tap, which belongs to the button on the Hit child.
        return node.AddComponent<Button>();
    }

    private static DailyItem Cell(Node parent, int date, Vector3 at)
    {
        var node = new Node("Day" + date.ToString(CultureInfo.InvariantCulture), parent) { LocalPosition = at };
        node.Size = new Vector2(CellWidth, CellHeight);
        // the whole slot takes the tap; only the rounded background inside it is drawn
        PanelKit.Picture(node, "white").Color = DailyConfig.WhiteAndAlpha0;
        var item = new DailyItem { DateNumber = date };
        var bg = new Node("NumberBg", node);
        bg.Size = new Vector2(CellWidth - 8, CellHeight - 8);
        item.NumberBg = DailyArt.Picture(bg, "day_cell", ImageType.Sliced);
        item.NumberBg.RaycastTarget = false;
        var number = PanelKit.Text(node, "NumberText", date.ToString(CultureInfo.InvariantCulture), 30, DailyConfig.DailyItemNotCompleteTextColor,
            bold: true, width: CellWidth, height: CellHeight);
        item.NumberTextGo = number.Node;
        item.NumberText = number;
        // The crown's flight takes this mark's parent as its own and aims at the mark's local
        // position, so the mark must exist on every cell and keep its place there.
        item.CompleteIcon1 = Mark(node, "CompleteIcon1", "mark_ontime");
        item.CompleteIcon2 = Mark(node, "CompleteIcon2", "mark_late");
        var button = node.AddComponent<Button>();
        button.AddListener(item.OnClick);
        item.Button = button;
        // The item joins the node only after its pictures, label, marks and button are set, so it
        // is never attached half filled.
        node.AddComponent(item);
        return item;
    }

    /// <summary>
    /// A mark starts hidden and ignores the pointer, so once shown it does not take the tap from
    /// the day's cell.
    /// </summary>
    private static Image Mark(Node cell, string name, string sprite)
    {
        var node = new Node(name, cell);
        node.Size = new Vector2(64, 50);
        var image = DailyArt.Picture(node, sprite);
        image.RaycastTarget = false;
        node.SetActive(false);
        return image;
    }

    /// <summary>The selected day's date and state, and the play button.</summary>
    private static void DayInfo(DailyChallengePanel panel, Node area, float x, float y, float width, bool portrait)
    {
        DailyArt.Card(area, "DayCard", x, y, width, 240);
        var date = PanelKit.Text(area, "DateText", "", 36, PanelKit.Ink, bold: true, width: width - 60, height: 52, y: y + 78, x: x);
        var state = PanelKit.Text(area, "NotOpenYetText", "", 27, PanelKit.SoftInk, width: width - 60, height: 44, y: y + 30, x: x);
        var play = PanelKit.Pill(area, "PlayButton", "btn_green", "", "PLAY", 320, y - 55, () => panel.OnClick(5), x: x);
        // Relies on the pill naming its label child "Text"; under another name the lookup fails
        // here, while the template is being built.
        var caption = play.Node.Find("Text")!.GetComponent<Label>()!;
        // The flag changes no positions; it only picks which set of panel fields receives the
        // labels. Text shown for the day has to reach both sets to be right in either layout.
        if (portrait) (panel.DateText, panel.NotOpenYetText, panel.PlayText) = (date, state, caption);
        else (panel.DateText2, panel.NotOpenYetText2, panel.PlayText2) = (date, state, caption);
    }

    /// <summary>The month's progress: the cup's place, the bar with its count, the month's days, the cup help and the trophies.</summary>
    private static (Node Slot, Image Bar, Label Count, Label Days) Progress(DailyChallengePanel panel, Node area, float cupX, float cupY,
        float barX, float barY, float barWidth, float trophyY)
    {
        var slot = new Node("CupSlot", area) { LocalPosition = new Vector3(cupX, cupY) };
        var help = new Node("CupHelp", area) { LocalPosition = new Vector3(cupX + 62, cupY + 62) };
        help.Size = new Vector2(46, 46);
        PanelKit.Picture(help, "btn_blue", ImageType.Sliced);
        help.AddComponent<Button>().AddListener(() => panel.OnClick(4));
        PanelKit.Text(help, "Text", "?", 28, Color.white, bold: true, width: 46, height: 46);

        var back = new Node("ProcessBarBg", area) { LocalPosition = new Vector3(barX, barY) };
        back.Size = new Vector2(barWidth, 40);
        DailyArt.Picture(back, "progress_bg", ImageType.Sliced).RaycastTarget = false;
        var fillNode = new Node("ProcessBar", area) { LocalPosition = new Vector3(barX, barY) };
        fillNode.Size = new Vector2(barWidth, 40);
        // The bar's width is part of the sprite's name: 380 asks for "progress_fill_380" and 250
        // for "progress_fill_250". A new width needs a sprite of that name, otherwise the lookup
        // logs a warning and the fill has no sprite.
        var fill = DailyArt.Picture(fillNode, "progress_fill_" + barWidth.ToString(CultureInfo.InvariantCulture), ImageType.Filled);
        fill.RaycastTarget = false;
        fill.FillAmount = 0;
        var count = PanelKit.Text(area, "ProcessBarText", "0 / 0", 24, PanelKit.Ink, bold: true, width: barWidth, height: 40, y: barY, x: barX);

        // the goal above the bar's end: the gold cup and the month's days
        var goal = new Node("Goal", area) { LocalPosition = new Vector3(barX + barWidth / 2 - 52, barY + 44) };
        // Placed from the bar's right end: in portrait, 90 + 380 / 2 - 52 puts the cup at x = 228,
        // and the day count follows at 276.
        goal.Size = new Vector2(34, 34);
        DailyArt.Picture(goal, "cup3").RaycastTarget = false;
        var days = PanelKit.Text(area, "TotalDayText", "", 26, PanelKit.SoftInk, bold: true, align: TextAlign.MiddleLeft,
            width: 60, height: 34, y: barY + 44, x: barX + barWidth / 2 - 4);

        PanelKit.Pill(area, "TrophyButton", "btn_orange", "DailyChallenge.Trophies", "Trophies", barWidth, trophyY, () => panel.OnClick(6), 80, barX, 32);
        return (slot, fill, count, days);
    }
}
