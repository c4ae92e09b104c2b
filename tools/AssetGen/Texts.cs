/*
 * Builds the game's interface texts in two languages, proves they can be formatted, and writes
 * them as the JSON files the game reads. Write drives it: All gathers the entries into one list,
 * Check throws if any of them is wrong, and WriteJson then writes the language configuration and
 * one UI.json per language. ChineseCharacters takes a separate path through All, without Check, to
 * find the characters the font needs. No state is kept between calls: All builds its list anew,
 * and what passes between the steps is that list.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace AssetGen;

/// <summary>The interface texts in English and Chinese, the language configuration, and their checks.</summary>
public static partial class Texts
{
    /// <summary>One text: its key, how many arguments the game formats into it, and its wording per language.</summary>
    public sealed record Entry(string Key, int Args, string English, string Chinese);

    /// <summary>
    /// In calendar order, read with the month number minus one. Only English needs names, since the
    /// Chinese ones are made from the number itself.
    /// </summary>
    private static readonly string[] MonthsEn =
        ["January", "February", "March", "April", "May", "June", "July", "August", "September", "October", "November", "December"];

    /// <summary>
    /// The order of the list is the order of the members in both UI.json files. Nothing is verified
    /// here, so a caller that needs sound texts has to pass the result to Check, as Write does.
    /// </summary>
    public static IReadOnlyList<Entry> All()
    {
        // To add a text, give it a key not used anywhere in the combined list, and set Args to the
        // number of different placeholders, which must be the same in both wordings. Play.HintDesc
        // declares 2, so "Hint {0} of {1}" and "提示 {0}/{1}" each use {0} and {1}. The order may
        // differ: DailyChallenge.DateShow starts with {0} in English and with {2} in Chinese.
        var list = new List<Entry>
        {
            // Alerts (looked up with no arguments).
            new("Alert.DailyNetError", 0, "The daily challenge needs today's date from the internet. Please check your connection and try again.", "每日挑战需要联网获取今天的日期，请检查网络后重试。"),
            new("Alert.DailyDataError", 0, "The daily challenge could not be loaded. Please try again later.", "每日挑战数据读取失败，请稍后再试。"),
            new("Alert.WaitForTimeAlert", 0, "Getting today's date, one moment please…", "正在获取今天的日期，请稍候…"),
            new("Alert.DailyDateRefused", 0, "Today's date could not be had: the time server gave a date that cannot be right. Please try again later.", "无法获取今天的日期：时间服务器给出的日期不可能正确，请稍后再试。"),
            new("Alert.SaveFailed", 0, "Your progress cannot be saved: it will be lost when the game closes.", "无法保存游戏进度，关闭游戏后进度将会丢失。"),
            new("Alert.SaveFailedReadOnly", 0, "The data folder cannot be written to.", "数据文件夹无法写入。"),
            new("Alert.SaveFailedDiskFull", 0, "The disk is full.", "磁盘已满。"),
            new("Alert.SaveFailedNotAFolder", 0, "The place for saved data is not a folder.", "保存数据的位置不是文件夹。"),
            new("Alert.SaveFailedOther", 0, "The disk reported an error.", "磁盘报告了错误。"),
            new("Alert.LinkNotOpened", 0, "No program opened this address; it is on the clipboard:", "没有程序能打开这个地址，已复制到剪贴板："),
            new("Alert.Title", 0, "Notice", "提示"),
            new("Alert.OK", 0, "OK", "确定"),

            // The table.
            new("Play.Score", 0, "Score: ", "得分："),
            new("Play.Moves", 0, "Moves: ", "步数："),
            new("Play.Time", 0, "Time: ", "时间："),
            new("Play.HintDesc", 2, "Hint {0} of {1}", "提示 {0}/{1}"),
            new("Play.EmptyColumnError", 0, "Not enough free cells to move that many cards into an empty column.", "空当不足，无法把这么多张牌移到空列。"),
            new("Play.NewGame", 0, "New Game", "新游戏"),
            new("Play.Daily", 0, "Daily", "每日挑战"),
            new("Play.Settings", 0, "Settings", "设置"),
            new("Play.Hint", 0, "Hint", "提示"),
            new("Play.Undo", 0, "Undo", "撤销"),
            new("Play.Statistics", 0, "Stats", "统计"),
            new("Play.AutoComplete", 0, "Auto Finish", "自动完成"),
            new("Play.Win", 0, "You Win!", "你赢了！"),
            new("UI.Play", 0, "PLAY", "开始"),
            new("UI.OK", 0, "OK", "确定"),
            new("UI.Cancel", 0, "Cancel", "取消"),
            new("UI.Close", 0, "Close", "关闭"),

            // Daily calendar.
            new("DailyChallenge.Title", 0, "Daily Challenge", "每日挑战"),
            new("DailyChallenge.DateShow", 3, "{0} {1}, {2}", "{2}年{0}月{1}日"),
            new("DailyChallenge.TodayComplete", 0, "Solved! You can play it again any time.", "已完成！可以随时再玩一次。"),
            new("DailyChallenge.TodayNotComplete", 0, "Not solved yet. Can you crack it?", "尚未完成，来挑战一下吧！"),
            new("DailyChallenge.Tip1", 0, "Next month's challenges are not open yet.", "下个月的挑战还没有开放。"),
            new("DailyChallenge.Tip2", 0, "Only this month and last month can be played.", "只能挑战本月和上个月。"),
            new("DailyChallenge.Tip", 1, "{0}: won!", "{0}：已获得！"),
            new("DailyChallenge.Trophies", 0, "Trophies", "奖杯"),
            new("DailyChallenge.Week0", 0, "Sun", "日"),
            new("DailyChallenge.Week1", 0, "Mon", "一"),
            new("DailyChallenge.Week2", 0, "Tue", "二"),
            new("DailyChallenge.Week3", 0, "Wed", "三"),
            new("DailyChallenge.Week4", 0, "Thu", "四"),
            new("DailyChallenge.Week5", 0, "Fri", "五"),
            new("DailyChallenge.Week6", 0, "Sat", "六"),
            new("GameOver.Replay", 0, "REPLAY", "重玩"),

            // Month trophies.
            new("MonthPanel.Title", 0, "Monthly Trophies", "月度奖杯"),
            new("MonthPanel.Cup1", 0, "Bronze Cup", "铜杯"),
            new("MonthPanel.Cup2", 0, "Silver Cup", "银杯"),
            new("MonthPanel.Cup3", 0, "Gold Cup", "金杯"),
            new("MonthPanel.CupFinish", 0, "Every day solved. The gold cup is yours!", "本月每天都已完成，金杯到手！"),
            new("MonthPanel.CupNotFinish0", 3, "{0} of {1} days solved. {2}", "已完成 {0}/{1} 天。{2}"),
            new("MonthPanel.CupNotFinish1", 2, "{0} more days to win the {1}.", "再完成 {0} 天即可获得{1}。"),
            new("MonthPanel.DoingStatus0", 0, "In progress", "进行中"),

            // Daily win.
            new("DailyWin.Title", 0, "Challenge Solved!", "挑战成功！"),
            new("DailyWin.Continue", 0, "Continue", "继续"),
            new("DailyWin.NewGame", 0, "New Game", "新游戏"),

            // New game and choose number.
            new("NewGame.Title", 0, "New Game", "新游戏"),
            new("NewGame.Start", 0, "New Deal", "新牌局"),
            new("NewGame.ChooseNumber", 0, "Choose Deal Number", "选择牌局编号"),
            new("NewGame.Replay", 0, "Replay This Deal", "重玩本局"),
            new("ChooseNumber.Title", 0, "Choose a Deal", "选择牌局"),
            new("ChooseNumber.Desc", 0, "Type a deal number from 1 to 1000000.", "请输入 1 到 1000000 之间的牌局编号。"),
            new("ChooseNumber.Error", 0, "Please enter a whole number from 1 to 1000000.", "请输入 1 到 1000000 之间的整数。"),
            new("ChooseNumber.Random", 0, "Random", "随机"),
            new("ChooseNumber.RandomEasy", 0, "Random Easy", "随机简单局"),
            new("ChooseNumber.OK", 0, "Play", "开始"),

            // Win and game over.
            new("WinPanel.Title", 0, "Well Done!", "恭喜过关！"),
            new("WinPanel.ThisGame", 0, "This Game", "本局"),
            new("WinPanel.Best", 0, "Best", "最佳"),
            new("WinPanel.NewRecord", 0, "New Record!", "新纪录！"),
            new("WinPanel.NewGame", 0, "New Game", "新游戏"),
            new("WinPanel.Par", 1, "Solver: {0} moves", "求解器：{0} 步"),
            new("GameOver.Title", 0, "No More Moves", "无路可走"),
            new("GameOver.Desc", 0, "There are no moves left. Try this deal again or start a new one.", "已经没有可走的牌了。重玩本局，或开始新牌局。"),
            new("GameOver.NewGame", 0, "New Game", "新游戏"),

            // Statistics.
            new("Statistics.Title", 0, "Statistics", "统计"),
            new("Statistics.GamesPlayed", 0, "Games Played", "总局数"),
            new("Statistics.GamesWon", 0, "Games Won", "胜局"),
            new("Statistics.GamesLost", 0, "Games Lost", "败局"),
            new("Statistics.BestTime", 0, "Best Time", "最短用时"),
            new("Statistics.FewestMoves", 0, "Fewest Moves", "最少步数"),
            new("Statistics.HighScore", 0, "High Score", "最高得分"),
            new("Statistics.TotalTime", 0, "Total Time Played", "总游戏时间"),
            new("Statistics.WinStreak", 0, "Current Win Streak", "当前连胜"),
            new("Statistics.Reset", 0, "Reset", "重置"),
            new("Statistics.History", 0, "History", "历史"),
            new("Statistics.Totals", 0, "Totals", "总览"),
            new("History.WinRate", 0, "Win rate", "胜率"),
            new("History.Last10", 0, "last 10", "最近10局"),
            new("History.Last50", 0, "last 50", "最近50局"),
            new("History.WonGames", 0, "Won games", "胜局"),
            new("History.Time", 0, "Time", "用时"),
            new("History.Moves", 0, "Moves", "步数"),
            new("History.BestMark", 0, "best", "最佳"),
            new("History.Strip", 0, "Last 100 games", "最近100局"),
            new("History.Table", 0, "Last 20 games", "最近20局"),
            new("History.Date", 0, "Date", "日期"),
            new("History.Deal", 0, "Deal", "牌局"),
            new("History.Result", 0, "Result", "结果"),
            new("History.Score", 0, "Score", "得分"),
            new("History.Daily", 0, "Daily", "每日"),
            new("History.Won", 0, "Won", "胜"),
            new("History.Lost", 0, "Lost", "败"),
            new("History.Abandoned", 0, "Left", "放弃"),
            new("History.Demo", 0, "Demo", "演示"),
            new("History.Empty", 0, "No games yet", "还没有牌局"),
            new("ResetData.Title", 0, "Reset Statistics", "重置统计"),
            new("ResetData.Desc", 0, "All statistics will go back to zero. This cannot be undone.", "所有统计数据将清零，且无法恢复。"),
            new("ResetData.Confirm", 0, "Reset", "重置"),
            new("ResetData.Cancel", 0, "Cancel", "取消"),

            // Settings and the two choosers.
            new("Setting.Title", 0, "Settings", "设置"),
            new("Setting.Sound", 0, "Sound", "音效"),
            new("Setting.Orientation", 0, "Screen", "屏幕方向"),
            new("Setting.Portrait", 0, "Portrait", "竖屏"),
            new("Setting.Landscape", 0, "Landscape", "横屏"),
            new("Setting.Auto", 0, "Auto", "自动"),
            new("Setting.CardFace", 0, "Card Faces", "牌面"),
            new("Setting.Background", 0, "Background", "背景"),
            new("Setting.Privacy", 0, "Privacy Policy", "隐私政策"),
            new("Setting.Feedback", 0, "Send Feedback", "意见反馈"),
            new("CardFace.Title", 0, "Card Faces", "选择牌面"),
            new("CardFace.Big", 0, "Large Print", "大字"),
            new("CardFace.Standard", 0, "Classic", "经典"),
            new("CardFace.TwoColors", 0, "Two Colours", "双色"),
            new("CardFace.FourColors", 0, "Four Colours", "四色"),
            new("CardFace.HighContrast", 0, "High Contrast", "高对比"),
            new("Background.Title", 0, "Background", "选择背景"),

            // Rating and quitting.
            new("RateUs.Title", 0, "Enjoying FreeCell?", "喜欢空当接龙吗？"),
            new("RateUs.Desc", 0, "A quick rating helps us a lot. Would you rate the game?", "您的评分对我们帮助很大，愿意为游戏打个分吗？"),
            new("RateUs.Rate", 0, "Rate Now", "去评分"),
            new("RateUs.Feedback", 0, "Feedback", "反馈"),
            new("RateUs.Later", 0, "Later", "以后再说"),
            new("Quit.Title", 0, "Quit Game?", "退出游戏？"),
            new("Quit.Desc", 0, "Your game is saved and will be waiting when you come back.", "当前牌局已保存，下次回来可以继续。"),
            new("Quit.Quit", 0, "Quit", "退出"),
            new("Quit.Cancel", 0, "Cancel", "取消"),
        };
        // For m = 1 this adds DailyChallenge.Month1 with "January" and "1月". The Chinese name
        // already ends in 月, so DailyChallenge.MonthYear adds only 年 around it.
        // DailyChallenge.DateShow has a 月 of its own, so a month name put into its Chinese wording
        // would show that character twice.
        for (int m = 1; m <= 12; m++)
            list.Add(new($"DailyChallenge.Month{m}", 0, MonthsEn[m - 1], $"{m}月"));
        // a month with its year, where this year's month and last year's can meet: "January 2027", "2027年1月"
        list.Add(new("DailyChallenge.MonthYear", 2, "{0} {1}", "{1}年{0}"));
        // The groups added from here on share one set of keys with the texts above: a key repeated
        // between two groups fails Check just as one repeated within a group does. What they add
        // also reaches both UI.json files and the characters counted for the font.
        list.AddRange(SolverEntries());
        list.AddRange(KeyEntries());
        list.AddRange(SpeechUiEntries());
        list.AddRange(DesktopEntries());
        return list;
    }

    /// <summary>
    /// Group 1 is the argument's index. The pattern stops after the digits, so a placeholder with a
    /// width or a format, such as {0,5} or {0:F1}, is found as well as a plain {0}.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Every text must be a valid composite format, and may only use the arguments its key is given; texts looked up
    /// without arguments are still formatted with one empty argument by the game, so they must format cleanly too.
    /// </summary>
    public static void Check(IReadOnlyList<Entry> entries)
    {
        // Errors are gathered rather than thrown one by one, so a single run names all the entries
        // to correct.
        var errors = new List<string>();
        // The JSON writer does not refuse a repeated member name, so a duplicate would otherwise
        // end up in the file twice. A key is reported once, however often it occurs.
        foreach (var dupe in entries.GroupBy(e => e.Key).Where(g => g.Count() > 1))
            errors.Add("duplicate key " + dupe.Key);
        // Both wordings are held to the same Args, so a translation that loses an argument is
        // caught: if the Chinese Play.HintDesc had only {0}, it would be reported as using 1
        // argument where the game passes 2.
        foreach (var e in entries)
            foreach (var (lang, text) in new[] { ("English", e.English), ("Chinese", e.Chinese) })
            {
                // Args 3 gives a0, a1 and a2; Args 0 still gives a0. The values are fillers, as
                // only their number matters to the test.
                var args = Enumerable.Range(0, Math.Max(1, e.Args)).Select(i => (object)("a" + i)).ToArray();
                // A failure is recorded and the loop goes on to the count below, so one text can
                // give two errors: "{0} {1}" with Args 1 fails to format and also uses one
                // argument too many.
                try
                {
                    // The formatted string is thrown away; what counts is whether this throws,
                    // which it does for an unbalanced brace or for an index not below the number
                    // of arguments.
                    string.Format(CultureInfo.InvariantCulture, text, args);
                }
                catch (FormatException)
                {
                    errors.Add($"{lang} {e.Key}: not a valid composite format");
                }
                // Repeats count once, so a text may use {0} twice. The count alone would accept
                // "{1}" with Args 1, but formatting rejects that index; passing both tests means
                // the text uses exactly the indices 0 to Args - 1.
                var used = Placeholder().Matches(text).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).Distinct().Count();
                // This also covers what formatting lets through for Args 0: "{0}" formats cleanly
                // with the one filler, yet counts 1 against 0 and is reported.
                if (used != e.Args)
                    errors.Add($"{lang} {e.Key}: uses {used} arguments, the game passes {e.Args}");
            }
        // Throwing is the only signal a caller gets; a normal return means that no error was
        // found.
        if (errors.Count > 0)
            throw new InvalidOperationException("text errors:\n" + string.Join("\n", errors));
    }

    /// <summary>
    /// The order matters. The first WriteJson call creates outDir if it is missing, and the plain
    /// File.WriteAllText at the end relies on that, since it creates no folders itself.
    /// </summary>
    public static void Write(string outDir)
    {
        var entries = All();
        // Runs before the first file is written, so a bad text stops the run with the earlier
        // output untouched.
        Check(entries);
        // English and Chinese here are also the folder names under Localization used below, and
        // Default holds one of them. A renamed or added language has to be changed in both places.
        WriteJson(Path.Combine(outDir, "LocalizationConfig.json"),
            [("English", "English"), ("Chinese", "Chinese"), ("Default", "English")]);
        // Both language files are drawn from the same checked list, so they hold the same keys in
        // the same order. Args is used for checking only and is not written.
        WriteJson(Path.Combine(outDir, "Localization", "English", "UI.json"), entries.Select(e => (e.Key, e.English)));
        WriteJson(Path.Combine(outDir, "Localization", "Chinese", "UI.json"), entries.Select(e => (e.Key, e.Chinese)));
        WriteSpeech(outDir);
        // the store marker the game reads at start: this build comes from no app store
        File.WriteAllText(Path.Combine(outDir, "BillingMode.txt"), "Desktop\n");
    }

    /// <summary>Every character the Chinese texts use, for the font subset.</summary>
    public static string ChineseCharacters() =>
        new(All().Concat(SpeechDrawn()).SelectMany(e => e.Chinese).Where(ch => ch > 0x7E).Distinct().Order().ToArray());

    /// <summary>
    /// Writes one flat object of strings, in the order given, replacing any file already there. The
    /// whole text is built in memory first, so an error while members are being read leaves the old
    /// file as it was.
    /// </summary>
    private static void WriteJson(string path, IEnumerable<(string Key, string Value)> members)
    {
        // Creates the missing parents too, such as Localization and then English, and does nothing
        // if the folder exists. The directory name is null only for a root path, while the paths
        // passed here end in a file name.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, NewLine = "\n", Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in members)
                w.WriteString(k, v);
            w.WriteEndObject();
        }
        // The writer stops at the closing brace, so the final newline is added by hand, and only
        // after the flush, or it would land ahead of buffered text.
        ms.WriteByte((byte)'\n');
        File.WriteAllBytes(path, ms.ToArray());
    }
}
