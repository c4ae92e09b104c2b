/*
 * Holds the English and Chinese wording of the game's speech and writes the spoken part to one
 * JSON file per language. The texts fall into two groups: labels that are only drawn, and phrases
 * that are spoken. SpeechEntries builds the spoken list from literal phrases plus generated rank,
 * suit and weekday names; WriteSpeech checks that list and writes it out. SpeechDrawn filters the
 * same list by the keys in SpeechShown, so a phrase both spoken and drawn is worded once. A key in
 * SpeechShown that matches no entry is dropped silently, so rename it in both places.
 */
namespace AssetGen;

public static partial class Texts
{
    /// <summary>The speech switch in the settings and the reading keys in the keys panel (drawn, so in the font).</summary>
    private static IEnumerable<Entry> SpeechUiEntries() =>
    [
        new("Setting.Speech", 0, "Speech", "语音朗读"),
        new("Keys.Speech", 0, "Speech on or off", "开关语音朗读"),
        new("Keys.ReadTable", 0, "Say the columns / cells", "朗读各列 / 空当"),
        new("Keys.ReadStatus", 0, "Say the score / the deal", "朗读得分 / 牌局"),
        new("Keys.Again", 0, "Say that again", "再说一遍"),
    ];

    /// <summary>The alert shown when speech is turned on and no speech service answers (drawn).</summary>
    private static readonly HashSet<string> SpeechShown = ["Speech.NoService"];

    /// <summary>
    /// Indexed by rank minus one, so the ace is at 0 and the king at 12. The order is what ties a
    /// word to its key, and the loop in SpeechEntries needs thirteen items here.
    /// </summary>
    private static readonly string[] RanksEn = ["ace", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "jack", "queen", "king"];
    /// <summary>
    /// Runs parallel to the English ranks: the same index must mean the same card in both, or one
    /// key would name different cards in the two languages. A shorter array would make the loop
    /// throw; extra items would be ignored.
    /// </summary>
    private static readonly string[] RanksZh = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];
    /// <summary>
    /// Starts with Sunday at index 0, the numbering .NET's DayOfWeek uses. The index becomes the
    /// number in the key.
    /// </summary>
    private static readonly string[] WeekdaysEn = ["Sunday", "Monday", "Tuesday", "Wednesday", "Thursday", "Friday", "Saturday"];
    /// <summary>
    /// Same order and length as the English weekdays, since one loop index reads both.
    /// </summary>
    private static readonly string[] WeekdaysZh = ["星期日", "星期一", "星期二", "星期三", "星期四", "星期五", "星期六"];

    /// <summary>
    /// What the game says aloud, the "Speech" texts: names start in lower case (the game capitalises each
    /// sentence), and the short part of each phrase comes first, so a quick key press cuts only the details.
    /// </summary>
    public static IReadOnlyList<Entry> SpeechEntries()
    {
        // The number in each entry equals the count of different placeholders in its texts, and
        // both languages use the same set, though often in another order. Speech.Card filled with
        // "queen" and "hearts" gives "queen of hearts", while the Chinese "{1}{0}" puts the suit
        // first: 红桃Q. Each placeholder must therefore keep its meaning in both texts. The English
        // joining texts end in a space and the Chinese ones do not, because full-width punctuation
        // brings its own gap.
        var list = new List<Entry>
        {
            // the switch
            new("Speech.On", 0, "Speech on", "语音朗读已开启"),
            new("Speech.Off", 0, "Speech off", "语音朗读已关闭"),
            new("Speech.NoService", 0, "No speech service answered. The game goes on without speech.", "没有可用的语音服务，游戏将继续，但不会朗读。"),

            // joining phrases
            new("Speech.Stop", 0, ". ", "。"),
            new("Speech.Semi", 0, "; ", "；"),
            new("Speech.Comma", 0, ", ", "，"),
            new("Speech.Pair", 2, "{0}, {1}", "{0}，{1}"),
            new("Speech.Triple", 3, "{0}, {1}, {2}", "{0}，{1}，{2}"),

            // cards, places, counts, times
            new("Speech.Card", 2, "{0} of {1}", "{1}{0}"),
            new("Speech.Empty", 0, "empty", "空"),
            new("Speech.OneCard", 0, "1 card", "1张牌"),
            new("Speech.Cards", 1, "{0} cards", "{0}张牌"),
            new("Speech.Column", 1, "column {0}", "第{0}列"),
            new("Speech.FreeCell", 1, "free cell {0}", "空当{0}"),
            new("Speech.Foundation", 1, "foundation {0}", "收牌区{0}"),
            new("Speech.SuitFoundation", 1, "{0} foundation", "{0}收牌区"),
            new("Speech.UpTo", 1, "up to {0}", "已收到{0}"),
            new("Speech.RunOf", 2, "run of {0} from {1}", "可连移{0}张，从{1}起"),
            new("Speech.Taking", 2, "taking {0} from {1}", "拿{0}，从{1}起"),
            new("Speech.WholeRun", 0, "the whole run", "整串都拿了"),
            new("Speech.OnlyOne", 0, "one at the least", "最少拿一张"),
            new("Speech.WhereFrom", 0, "where the cards came from", "牌原来的位置"),
            new("Speech.Fits", 0, "fits here", "可以放这里"),
            new("Speech.NoFit", 0, "does not fit", "放不下"),
            new("Speech.OneHour", 0, "1 hour", "1小时"),
            new("Speech.Hours", 1, "{0} hours", "{0}小时"),
            new("Speech.OneMinute", 0, "1 minute", "1分钟"),
            new("Speech.Minutes", 1, "{0} minutes", "{0}分钟"),
            new("Speech.OneSecond", 0, "1 second", "1秒"),
            new("Speech.Seconds", 1, "{0} seconds", "{0}秒"),
            new("Speech.Red", 0, "red", "红色"),
            new("Speech.Black", 0, "black", "黑色"),

            // picking up and putting down
            new("Speech.Lifted", 2, "lifted {0}: {1}", "拿起{0}：{1}"),
            new("Speech.GoesTo", 1, "goes to {0}", "可以放到{0}"),
            new("Speech.FitsNowhere", 0, "fits nowhere", "无处可放"),
            new("Speech.AFoundation", 0, "a foundation", "收牌区"),
            new("Speech.AFreeCell", 0, "a free cell", "空当"),
            new("Speech.AnEmptyColumn", 0, "an empty column", "空列"),
            new("Speech.MovedTo", 1, "moved to {0}", "已放到{0}"),
            new("Speech.MovedSome", 3, "moved {0} of {1} cards to {2}", "{1}张中的{0}张已放到{2}"),
            new("Speech.CardTo", 2, "{0} to {1}", "{0}到{1}"),
            new("Speech.RunFrom", 2, "{0} cards from {1}", "从{1}起的{0}张牌"),
            new("Speech.PutBack", 0, "put back", "已放回"),
            new("Speech.NothingToLift", 0, "nothing to pick up", "这里没有能拿的牌"),
            new("Speech.Undo", 1, "undo: {0}", "撤销：{0}"),
            new("Speech.BackTo", 2, "{0} back to {1}", "{0}回到{1}"),
            new("Speech.Redo", 1, "redo: {0}", "重做：{0}"),
            new("Speech.NothingToUndo", 0, "nothing to undo", "没有可撤销的步骤"),
            new("Speech.NothingToRedo", 0, "nothing to redo", "没有可重做的步骤"),

            // refusals, each with its reason
            new("Speech.Refused", 0, "cannot move there", "不能放到这里"),
            new("Speech.NoRoomEmpty", 2, "cannot move {0} cards to an empty column: room for {1}", "无法把{0}张牌移到空列：只能移{1}张"),
            new("Speech.NotOn", 3, "cannot put the {0} on the {1}: it needs {2}", "{0}不能放在{1}上：需要{2}"),
            new("Speech.NeedsCard", 2, "a {0} {1}", "{0}{1}"),
            new("Speech.NothingOnAce", 1, "nothing goes on the {0}", "{0}上不能再放牌"),
            new("Speech.OneToCell", 0, "only one card fits in a free cell", "空当只能放一张牌"),
            new("Speech.CellTaken", 1, "{0} is taken", "{0}已经有牌"),
            new("Speech.AceFirst", 1, "the {0} cannot go up: a foundation starts with an ace", "{0}不能收：收牌区要从A开始"),
            new("Speech.WrongSuit", 2, "the {0} cannot go on the {1} foundation", "{0}不能放到{1}收牌区"),
            new("Speech.FoundationFull", 1, "the {0} foundation is complete", "{0}收牌区已经收满"),
            new("Speech.NotYet", 2, "the {0} cannot go up: the {1} comes first", "{0}还不能收：要先收{1}"),
            new("Speech.NoPlaceFor", 1, "no place for the {0}", "{0}无处可放"),

            // collection, the win, hints, the status
            new("Speech.Collected", 1, "collected {0} cards", "收了{0}张牌"),
            new("Speech.CollectedOne", 1, "collected the {0}", "收了{0}"),
            new("Speech.NothingToCollect", 0, "nothing to collect", "没有可收的牌"),
            new("Speech.Won", 3, "you won in {0} moves, {1}, score {2}", "你赢了！用了{0}步，{1}，得分{2}"),
            new("Speech.Hint", 3, "hint {0} of {1}: {2}", "提示{0}/{1}：{2}"),
            new("Speech.HintEmpty", 1, "{0} is empty", "{0}是空的"),
            new("Speech.Status", 3, "score {0}, {1} moves, time {2}", "得分{0}，{1}步，用时{2}"),

            // dialogs and the calendar
            new("Speech.Close", 0, "close", "关闭"),
            new("Speech.SwitchOn", 1, "{0}: on", "{0}：开"),
            new("Speech.SwitchOff", 1, "{0}: off", "{0}：关"),
            new("Speech.Selected", 1, "{0}, selected", "{0}，已选中"),
            new("Speech.Unavailable", 1, "{0}, not available", "{0}，不可用"),
            new("Speech.Picture", 1, "picture {0}", "图片{0}"),
            new("Speech.FieldNow", 1, "now {0}", "现在是{0}"),
            new("Speech.LastMonth", 0, "last month", "上个月"),
            new("Speech.ThisMonth", 0, "this month", "本月"),
            new("Speech.Cups", 0, "the cups explained", "奖杯说明"),
            new("Speech.MonthProgress", 4, "{0} {3}: {1} of {2} days solved", "{3}年{0}：已完成{1}/{2}天"),
            new("Speech.Date", 3, "{0} {1} {2}", "{2}{1}日，{0}"),
            new("Speech.Today", 0, "today", "今天"),
            new("Speech.DayLocked", 0, "not yet playable", "还不能玩"),
            new("Speech.DayNotSolved", 0, "not solved yet", "尚未完成"),
            new("Speech.DaySolvedCrown", 0, "solved, gold crown", "已完成，金冠"),
            new("Speech.DaySolvedLate", 0, "solved later", "已补完成"),
            new("Speech.SelectedDay", 0, "selected", "已选中"),
        };
        // Keys count from 1 while the arrays count from 0, hence r - 1: r = 12 adds Speech.Rank12
        // with "queen" and "Q".
        for (int r = 1; r <= 13; r++) list.Add(new($"Speech.Rank{r}", 0, RanksEn[r - 1], RanksZh[r - 1]));
        // A suit's position here becomes its key number, so reordering one array alone would
        // mismatch the languages, and reordering both would change what every Speech.Suit key
        // means.
        string[] suitsEn = ["hearts", "diamonds", "spades", "clubs"], suitsZh = ["红桃", "方块", "黑桃", "梅花"];
        // Unlike the ranks, suit keys start at 0: s = 2 adds Speech.Suit2 with "spades" and 黑桃.
        for (int s = 0; s < 4; s++) list.Add(new($"Speech.Suit{s}", 0, suitsEn[s], suitsZh[s]));
        // Also counted from 0, so Speech.Weekday0 is Sunday and Speech.Weekday6 is Saturday.
        for (int d = 0; d < 7; d++) list.Add(new($"Speech.Weekday{d}", 0, WeekdaysEn[d], WeekdaysZh[d]));
        // Every call builds a new list in the same order, the generated names last: 13 ranks, 4
        // suits and 7 weekdays.
        return list;
    }

    /// <summary>The spoken texts, in each language's folder beside the interface texts.</summary>
    private static void WriteSpeech(string outDir)
    {
        // Built once and used for both languages, so the two files receive the same keys in the
        // same order.
        var entries = SpeechEntries();
        // Runs before either file is written, so an exception here leaves both unwritten rather
        // than one language without the other.
        Check(entries);
        // Only the key and the text are passed on; the placeholder count stays behind in the tool.
        WriteJson(Path.Combine(outDir, "Localization", "English", "Speech.json"), entries.Select(e => (e.Key, e.English)));
        // The file name matches the English one and only the folder tells the languages apart.
        // Both lie under Localization, which Generator.Clean deletes at the start of a full run.
        WriteJson(Path.Combine(outDir, "Localization", "Chinese", "Speech.json"), entries.Select(e => (e.Key, e.Chinese)));
    }

    /// <summary>The spoken texts that are also drawn.</summary>
    private static IEnumerable<Entry> SpeechDrawn() => SpeechEntries().Where(e => SpeechShown.Contains(e.Key));
}
