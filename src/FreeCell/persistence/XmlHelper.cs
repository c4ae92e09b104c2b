using System.Text;
using System.Text.Unicode;
using System.Xml;

namespace FreeCell.Persistence;

/// <summary>
/// Record to XML text and back. The text is what the stored records are made of, so its form is fixed:
/// a leading U+FEFF, the declaration, the root named after the record with the xsi and xsd namespace
/// declarations (in that order), no line breaks, members in declaration order (fields, then read-write
/// properties), absent texts left out, floats as the shortest round-trip text, enums by name and dates
/// with their kind mark. Which members a record stores comes from <see cref="RecordMembers"/>.
/// </summary>
public static class XmlHelper
{
    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The XML text of a record, beginning with U+FEFF.</summary>
    public static string SerializeObjectToString<T>(T value) => UTF8BytesToString(SerializeObjectToUtf8(value));

    /// <summary>Reads a record of type <typeparamref name="T"/>; throws when the text is not one.</summary>
    public static T DeserializeStringToObject<T>(string xml) => DeserializeUtf8<T>(StringToUTF8Bytes(xml), null);

    /// <summary>The bytes of the last record written on this thread.</summary>
    [ThreadStatic] private static RecordWriter? _writer;

    private static ReadOnlySpan<byte> Declaration => "\uFEFF<?xml version=\"1.0\" encoding=\"utf-8\"?>"u8;

    private static ReadOnlySpan<byte> RootDeclarations =>
        " xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\""u8;

    /// <summary>
    /// The UTF-8 bytes of a record's XML text (the mark EF BB BF first). They stay valid until the next
    /// record is written on this thread.
    /// </summary>
    internal static ReadOnlySpan<byte> SerializeObjectToUtf8<T>(T value)
    {
        ArgumentNullException.ThrowIfNull(value);
        IRecordCodec plan = RecordPlan.For(value.GetType());
        RecordWriter writer = _writer ??= new RecordWriter();
        writer.Reset();
        byte[] name = plan.RootName;
        writer.Raw(Declaration);
        writer.Start(name);
        writer.Raw(RootDeclarations);
        plan.WriteRoot(writer, value);
        writer.End(name);
        return writer.Written;
    }

    /// <summary>
    /// Reads a record of <typeparamref name="T"/> from UTF-8 bytes (a leading mark is passed over; bytes that
    /// are no UTF-8 read as U+FFFD). With a list of faults a member whose value does not read keeps its
    /// constructor value and is named there; without one it throws. Throws when the bytes are no such record.
    /// </summary>
    internal static T DeserializeUtf8<T>(ReadOnlySpan<byte> utf8, List<string>? faults) => (T)DeserializeUtf8(utf8, typeof(T), faults);

    /// <summary>As <see cref="DeserializeUtf8{T}(ReadOnlySpan{byte}, List{string}?)"/>, from bytes in memory.</summary>
    internal static T DeserializeUtf8<T>(ReadOnlyMemory<byte> utf8, List<string>? faults) => (T)DeserializeUtf8(utf8.Span, typeof(T), faults);

    /// <summary>As <see cref="DeserializeUtf8{T}(ReadOnlySpan{byte}, List{string}?)"/>, for a record of <paramref name="type"/>.</summary>
    internal static object DeserializeUtf8(ReadOnlySpan<byte> utf8, Type type, List<string>? faults) => Read(utf8, type, faults, oneByte: false);

    private static object Read(ReadOnlySpan<byte> utf8, Type type, List<string>? faults, bool oneByte)
    {
        IRecordCodec plan = RecordPlan.For(type);
        // what is no UTF-8 reads as the text it decodes to
        if (!Utf8.IsValid(utf8)) utf8 = StringToUTF8Bytes(UTF8BytesToString(utf8));
        var scan = new RecordScanner(utf8);
        Tag root = scan.Root();
        if (scan.DeclaredCodePage != 65001 && !oneByte && !Ascii.IsValid(utf8))
            return Read(OneByteText(utf8, scan.DeclaredCodePage), type, faults, oneByte: true);
        if (!scan.Is(root, plan.RootName))
            throw new InvalidOperationException($"<{Encoding.UTF8.GetString(scan.Local(root))}{(root.Plain ? "" : " in a namespace")}> was not expected; {type.Name} was");
        var found = faults is null ? null : new List<string>();
        object record = plan.ReadRoot(ref scan, root, found);
        scan.Finish();
        if (found is { Count: > 0 }) faults!.AddRange(found);
        return record;
    }

    /// <summary>A record whose declaration names Latin-1 or ASCII: its bytes after the mark read in that encoding.</summary>
    private static byte[] OneByteText(ReadOnlySpan<byte> bytes, int codePage)
    {
        int mark = bytes.StartsWith("\uFEFF"u8) ? 3 : 0;
        string text = (codePage == 28591 ? Encoding.Latin1 : Encoding.ASCII).GetString(bytes[mark..]);
        return [.. bytes[..mark], .. StringToUTF8Bytes(text)];
    }

    /// <summary>UTF-8 bytes to text; a leading byte-order mark stays as the character U+FEFF.</summary>
    public static string UTF8BytesToString(byte[] bytes) => Utf8NoMark.GetString(bytes);

    internal static string UTF8BytesToString(ReadOnlySpan<byte> bytes) => Utf8NoMark.GetString(bytes);

    /// <summary>Text to UTF-8 bytes, adding no byte-order mark (a U+FEFF in the text becomes EF BB BF).</summary>
    public static byte[] StringToUTF8Bytes(string text) => Utf8NoMark.GetBytes(text);
}
