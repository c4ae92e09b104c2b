namespace AssetGen;

public static partial class Texts
{
    /// <summary>The desktop's own texts: the redo button, the table buttons' tooltips, the desktop's settings.</summary>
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
    ];
}
