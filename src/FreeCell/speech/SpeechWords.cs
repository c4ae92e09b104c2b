using System.Globalization;
using FreeCell.Persistence;
using FreeCell.Rules;
using FreeCell.Ui;

namespace FreeCell.Speech;

/// <summary>
/// The words the game speaks, from the "Speech" texts of the present language: cards by the names players
/// give them ("seven of hearts", "红桃七"), the places of the table, counts and times.
/// </summary>
public static class SpeechWords
{
    public const string Group = "Speech";

    /// <summary>A spoken text; with arguments the stored text is a composite format.</summary>
    public static string T(string key, params object?[] args) => LanguageService.Instance.GetFromFile(Group, key, "", args);

    /// <summary>The language code the speech service is asked to speak in.</summary>
    public static string LanguageCode => LanguageService.Instance.Language == "Chinese" ? "zh" : "en";

    private static bool Chinese => LanguageService.Instance.Language == "Chinese";

    /// <summary>A whole number as it is read out ("4,120"; Chinese groups no digits).</summary>
    public static string Number(int n) => n.ToString(Chinese ? "0" : "#,0", CultureInfo.InvariantCulture);

    public static string Rank(int rank) => T("Speech.Rank" + rank.ToString(CultureInfo.InvariantCulture));

    public static string Suit(CardSuit suit) => T("Speech.Suit" + ((int)suit).ToString(CultureInfo.InvariantCulture));

    public static string Card(Card card) => card.IsNone ? T("Speech.Empty") : T("Speech.Card", Rank(card.Rank), Suit(card.Suit));

    /// <summary>Cards in a row: "eight of spades, seven of hearts".</summary>
    public static string Cards(IEnumerable<Card> cards) => string.Join(T("Speech.Comma"), cards.Select(Card));

    public static string CountOfCards(int n) => n == 1 ? T("Speech.OneCard") : T("Speech.Cards", Number(n));

    /// <summary>A place by its column code: "column 3", "free cell 2", "hearts foundation" (a foundation by its suit once it has one).</summary>
    public static string Place(int code, in Board board)
    {
        if (code is >= 0 and <= 7) return T("Speech.Column", code + 1);
        if (code is >= 12 and <= 15) return T("Speech.FreeCell", code - 11);
        if (code is >= 8 and <= 11)
        {
            var top = board.FoundationTop(code - 8);
            return top.IsNone ? T("Speech.Foundation", code - 7) : T("Speech.SuitFoundation", Suit(top.Suit));
        }
        return "";
    }

    /// <summary>A duration: "3 minutes 12 seconds", "1 hour 2 minutes", "0 seconds".</summary>
    public static string Duration(int seconds)
    {
        seconds = Math.Max(0, seconds);
        int h = seconds / 3600, m = seconds / 60 % 60, s = seconds % 60;
        var parts = new List<string>();
        if (h > 0) parts.Add(h == 1 ? T("Speech.OneHour") : T("Speech.Hours", Number(h)));
        if (m > 0) parts.Add(m == 1 ? T("Speech.OneMinute") : T("Speech.Minutes", Number(m)));
        if (s > 0 || parts.Count == 0) parts.Add(s == 1 ? T("Speech.OneSecond") : T("Speech.Seconds", Number(s)));
        return string.Join(Chinese ? "" : " ", parts);
    }

    /// <summary>Phrases of one utterance, the most important first.</summary>
    public static string Join(IEnumerable<string> phrases)
    {
        var text = new System.Text.StringBuilder();
        foreach (var p in phrases)
        {
            string phrase = p.Trim();
            if (phrase.Length == 0) continue;
            // a phrase that ends its own sentence ("Quit Game?") is followed by a space alone
            if (text.Length > 0) text.Append(text[^1] is '.' or '?' or '!' or '。' or '？' or '！' or '：' or ':' ? (Chinese ? "" : " ") : T("Speech.Stop"));
            text.Append(phrase);
        }
        return text.ToString();
    }
}
