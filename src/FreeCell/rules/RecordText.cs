using System.Globalization;

namespace FreeCell.Rules;

/// <summary>
/// The pieces the one-line text forms of the card and move records are made of. Integers are plain
/// decimal; floats are written in the device's number format and read in it or with either decimal separator.
/// </summary>
internal static class RecordText
{
    public static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>General notation, at most seven significant digits, no trailing zeros.</summary>
    public static string Float(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    /// <summary>A text as an error line shows it: its first 40 characters (a damaged record's text can be megabytes).</summary>
    public static string Shown(string? text) => text is { Length: > 40 } ? text[..40] + "…" : text ?? "";

    public static string[] Split(string? text, char separator, int needed, string what)
    {
        if (text is null) throw new FormatException($"{what}: no text");
        string[] pieces = text.Split(separator);
        if (pieces.Length < needed)
            throw new FormatException($"{what}: \"{Shown(text)}\" has {pieces.Length} pieces, {needed} needed");
        return pieces;
    }

    public static int ReadInt(string piece, string what)
    {
        if (int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)) return value;
        throw new FormatException($"{what}: \"{Shown(piece)}\" is not an integer");
    }

    /// <summary>
    /// A float in the device's number format, or in any other that writes a decimal point or a comma (and a
    /// minus sign or a hyphen): a game saved under one number format still reads after the device's changed.
    /// </summary>
    public static float ReadFloat(string piece, string what)
    {
        if (float.TryParse(piece, NumberStyles.Float, CultureInfo.CurrentCulture, out float value)) return value;
        // No format these texts are written in has a thousands separator, so a comma can only be a decimal one.
        string plain = piece.Replace(',', '.').Replace('\u2212', '-');
        if (float.TryParse(plain, NumberStyles.Float, CultureInfo.InvariantCulture, out value)) return value;
        throw new FormatException($"{what}: \"{Shown(piece)}\" is not a number");
    }

    /// <summary>"True" or "False" in any letter case.</summary>
    public static bool ReadBool(string piece, string what)
    {
        if (bool.TryParse(piece, out bool value)) return value;
        throw new FormatException($"{what}: \"{Shown(piece)}\" is not True or False");
    }

    /// <summary>A suit by its name ("Spade") or its number ("2").</summary>
    public static CardSuit ReadSuit(string piece, string what)
    {
        foreach (CardSuit suit in Enum.GetValues<CardSuit>())
            if (piece == suit.ToString()) return suit;
        if (int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number)
            && number >= (int)CardSuit.Heart && number <= (int)CardSuit.Club)
            return (CardSuit)number;
        throw new FormatException($"{what}: \"{Shown(piece)}\" is not a suit");
    }
}
