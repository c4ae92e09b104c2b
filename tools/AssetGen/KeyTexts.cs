namespace AssetGen;

public static partial class Texts
{
    /// <summary>The keys panel: its title and one line per key (the keys themselves are not translated).</summary>
    private static IEnumerable<Entry> KeyEntries() =>
    [
        new("Keys.Title", 0, "Keys", "快捷键"),
        new("Keys.Move", 0, "Move the focus from place to place", "在各处之间移动焦点"),
        new("Keys.Jump", 0, "Go to a column, a cell, a foundation", "跳到某列、空当或收牌区"),
        new("Keys.Grow", 0, "Take more or fewer cards of the run", "多拿或少拿几张牌"),
        new("Keys.Lift", 0, "Pick up, then put down", "拿起，再放下"),
        new("Keys.Cancel", 0, "Put the cards back (else: back)", "把牌放回（否则：返回）"),
        new("Keys.Best", 0, "Send the card to its best place", "把牌送到最合适的位置"),
        new("Keys.Undo", 0, "Undo", "撤销"),
        new("Keys.Redo", 0, "Redo", "重做"),
        new("Keys.Hint", 0, "Hint", "提示"),
        new("Keys.Collect", 0, "Collect cards to the foundations", "把牌收到收牌区"),
        new("Keys.NewGame", 0, "New game", "新游戏"),
        new("Keys.Replay", 0, "Replay this deal", "重玩本局"),
        new("Keys.Daily", 0, "Daily challenge", "每日挑战"),
        new("Keys.FullScreen", 0, "Full screen", "全屏"),
        new("Keys.Help", 0, "This list of keys", "显示本列表"),
        new("Keys.ShowMe", 0, "Show me how to go on", "演示接下来怎么走"),

        // The deal on show: the window's title and the new-game dialog.
        new("Deal.GameName", 0, "FreeCell", "空当接龙"),
        new("Deal.Number", 1, "Deal {0}", "第 {0} 局"),
        new("Deal.Daily", 2, "Daily {0} {1}", "每日挑战 {1}{0}日"),
    ];
}
