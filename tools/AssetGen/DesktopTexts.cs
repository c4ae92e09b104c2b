namespace AssetGen;

public static partial class Texts
{
    /// <summary>The desktop's own texts: the redo button, the table buttons' tooltips, the desktop's settings, the rules page.</summary>
    private static IEnumerable<Entry> DesktopEntries() =>
    [
        new("Play.Redo", 0, "Redo", "重做"),

        // Tooltips of the table's buttons: the name, then its key filled into Tip.WithKey.
        new("Tip.Settings", 0, "Settings", "设置"),
        new("Tip.Statistics", 0, "Statistics", "统计"),
        new("Tip.Daily", 0, "Daily Challenge", "每日挑战"),
        new("Tip.NewGame", 0, "New Game", "新游戏"),
        new("Tip.Hint", 0, "Hint", "提示"),
        new("Tip.Undo", 0, "Undo", "撤销"),
        new("Tip.Redo", 0, "Redo", "重做"),
        new("Tip.AutoComplete", 0, "Auto Finish", "自动完成"),
        new("Tip.WithKey", 2, "{0} ({1})", "{0}（{1}）"),

        // The desktop's settings: the language (each language named in its own words) and the safe cards.
        new("Setting.Language", 0, "Language", "语言"),
        new("Setting.LanguageSystem", 0, "System", "跟随系统"),
        new("Setting.LanguageEnglish", 0, "English", "English"),
        new("Setting.LanguageChinese", 0, "中文", "中文"),
        new("Setting.AutoUp", 0, "Move safe cards up automatically", "自动把安全的牌收到收牌区"),

        // How to play, a page of the help (the English must match the panel's own captions).
        new("Rules.Title", 0, "How to play FreeCell", "空当接龙玩法"),
        new("Rules.GoalHead", 0, "Goal", "目标"),
        new("Rules.Goal", 0, "Build the four foundations up by suit, from the ace to the king: all 52 cards there wins.", "按花色从 A 到 K 把四个收牌区叠满：52 张牌全部收齐即获胜。"),
        new("Rules.MovesHead", 0, "Moves", "移牌"),
        new("Rules.Moves", 0, "Move the top card of a column onto a card one rank higher of the other colour (a red 7 onto a black 8), or into an empty column.", "把一列最上面的牌移到大一点、颜色不同的牌上（红 7 放到黑 8 上），或移到空列。"),
        new("Rules.CellsHead", 0, "Free cells", "空当"),
        new("Rules.Cells", 0, "Each of the four free cells holds one card until you play it on.", "四个空当各能暂放一张牌，之后再把它移出来。"),
        new("Rules.RunsHead", 0, "Runs", "成串移动"),
        new("Rules.Runs", 0, "A run in sequence moves at once when there is room for it: one card more than the empty free cells, doubled for each empty column.", "一串连续的牌在有空间时可以一起移动：张数为空闲空当数加一，每有一个空列再翻一倍。"),
        new("Rules.FoundationsHead", 0, "Foundations", "收牌区"),
        new("Rules.Foundations", 0, "Drag a card up, click it, or press C (or double-click the table) to send up every card that can go.", "把牌拖上去、点一下，或按 C（或双击桌面）把所有能收的牌收上去。"),
        new("Rules.ScoreHead", 0, "Scoring", "计分"),
        new("Rules.Score", 0, "10 points for each card sent up, 10 lost for one taken back, 5 for each undo; a win adds 1,000,000 divided by the seconds played.", "每收一张牌得 10 分，取回一张扣 10 分，每次撤销扣 5 分；获胜时再加 1,000,000 除以所用秒数。"),
        new("Rules.UndoHead", 0, "Undo", "撤销"),
        new("Rules.Undo", 0, "Undo (Ctrl+Z) takes back as many moves as you like, Redo (Ctrl+Y) makes them again.", "撤销（Ctrl+Z）可以退回任意多步，重做（Ctrl+Y）再走回来。"),
    ];
}
