using System.Runtime.InteropServices;
using System.Text;
using System.Text.Unicode;
using System.Xml;

namespace FreeCell.Persistence;

/// <summary>
/// Record to XML text and back. The text is what the stored records are made of, so its form is fixed:
/// a leading U+FEFF, the declaration, the root named after the record with the xsi and xsd namespace
/// declarations (in that order), no line breaks, members in declaration order (fields, then read-write
/// properties), absent texts left out, floats as the shortest round-trip text, enums by name and dates
/// with their kind mark.
/// </summary>
public static class XmlHelper
{
    private const string XsiNamespace = "http://www.w3.org/2001/XMLSchema-instance";
    private const string XsdNamespace = "http://www.w3.org/2001/XMLSchema";

    private static readonly UTF8Encoding Utf8WithMark = new(encoderShouldEmitUTF8Identifier: true);
    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    private static readonly XmlWriterSettings WriterSettings = new()
    {
        Encoding = Utf8WithMark,
        Indent = false,
        NewLineHandling = NewLineHandling.Entitize,
        NewLineOnAttributes = false,
        OmitXmlDeclaration = false,
        CloseOutput = false,
    };

    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        CloseInput = false,
    };

    private static readonly (string, string)[] RootNamespaces = [("xsi", XsiNamespace), ("xsd", XsdNamespace)];

    /// <summary>The XML text of a record, beginning with U+FEFF.</summary>
    public static string SerializeObjectToString<T>(T value) => UTF8BytesToString(SerializeObjectToUtf8(value));

    /// <summary>Reads a record of type <typeparamref name="T"/>; throws when the text is not one.</summary>
    public static T DeserializeStringToObject<T>(string xml) => DeserializeUtf8<T>(StringToUTF8Bytes(xml), null);

    /// <summary>
    /// Reads a record of <typeparamref name="T"/>, keeping what reads: a member whose value does not read
    /// keeps its constructor value and is named in <paramref name="faults"/>. Throws when the text is no such record.
    /// </summary>
    internal static T DeserializeStringToObject<T>(string xml, List<string> faults) => DeserializeUtf8<T>(StringToUTF8Bytes(xml), faults);

    /// <summary>Records this thread has left to the framework's XML writer and reader.</summary>
    [ThreadStatic] internal static int ReferenceWrites, ReferenceReads;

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
        RecordWriter writer = _writer ??= new RecordWriter();
        writer.Reset();
        if (RecordPlan.Ready(value.GetType(), 0) is { } plan)
        {
            try
            {
                byte[] name = plan.RootName;
                writer.Raw(Declaration);
                writer.Start(name);
                writer.Raw(RootDeclarations);
                plan.WriteRoot(writer, value);
                writer.End(name);
                return writer.Written;
            }
            catch (NotPlanned)
            {
                writer.Reset();
            }
        }
        ReferenceWrites++;
        writer.Raw(ReferenceWrite(value));
        return writer.Written;
    }

    /// <summary>
    /// Reads a record of <typeparamref name="T"/> from UTF-8 bytes (a leading mark is passed over). With a
    /// list of faults a member whose value does not read keeps its constructor value and is named there;
    /// without one it throws. Throws when the bytes are no such record.
    /// </summary>
    internal static T DeserializeUtf8<T>(ReadOnlySpan<byte> utf8, List<string>? faults) => (T)DeserializeUtf8(utf8, typeof(T), faults);

    /// <summary>As <see cref="DeserializeUtf8{T}"/>, for a record of <paramref name="type"/>.</summary>
    internal static object DeserializeUtf8(ReadOnlySpan<byte> utf8, Type type, List<string>? faults) => DeserializeUtf8(utf8, type, faults, default);

    /// <summary>As <see cref="DeserializeUtf8{T}(ReadOnlySpan{byte}, List{string}?)"/>, reading the bytes where they lie when the XML reader needs them.</summary>
    internal static T DeserializeUtf8<T>(ReadOnlyMemory<byte> utf8, List<string>? faults) =>
        (T)DeserializeUtf8(utf8.Span, typeof(T), faults, MemoryMarshal.TryGetArray(utf8, out ArraySegment<byte> whole) ? whole : default);

    private static object DeserializeUtf8(ReadOnlySpan<byte> utf8, Type type, List<string>? faults, ArraySegment<byte> whole)
    {
        if (RecordPlan.Ready(type, utf8.Length) is { } plan && Utf8.IsValid(utf8))
        {
            List<string>? found = faults is null ? null : new List<string>();
            try
            {
                var scan = new RecordScanner(utf8);
                ReadOnlySpan<byte> root = scan.Root(out bool empty);
                if (root.SequenceEqual(plan.RootName))
                {
                    object record = plan.ReadRoot(ref scan, root, empty, found);
                    scan.Finish();
                    if (found is { Count: > 0 }) faults!.AddRange(found);
                    return record;
                }
            }
            catch (NotPlanned)
            {
            }
        }
        // as read before: the bytes decoded as UTF-8 (what is no UTF-8 becoming U+FFFD) through the XML reader
        ReferenceReads++;
        using var input = whole.Array is { } array
            ? new MemoryStream(array, whole.Offset, whole.Count, writable: false)
            : new MemoryStream(utf8.ToArray(), writable: false);
        // Valid UTF-8 comes back from that round trip as it was; other bytes are decoded and encoded again as
        // the reader goes, not held whole as a string and its bytes again.
        using Stream text = Utf8.IsValid(utf8) ? input : Encoding.CreateTranscodingStream(input, Utf8NoMark, Utf8NoMark, leaveOpen: true);
        using XmlReader reader = XmlReader.Create(text, ReaderSettings);
        return RecordXml.Read(reader, type, faults);
    }

    /// <summary>The record's XML bytes as the framework's XML writer makes them: the reference form.</summary>
    internal static byte[] ReferenceWrite(object value)
    {
        using var buffer = new MemoryStream(4096);
        using (XmlWriter writer = XmlWriter.Create(buffer, WriterSettings))
            RecordXml.Write(writer, value, RootNamespaces);
        return buffer.ToArray();
    }

    /// <summary>The record as the framework's XML reader reads it: the reference reading.</summary>
    internal static object ReferenceRead(byte[] utf8, Type type, List<string>? faults)
    {
        using var input = new MemoryStream(utf8, writable: false);
        using XmlReader reader = XmlReader.Create(input, ReaderSettings);
        return RecordXml.Read(reader, type, faults);
    }

    /// <summary>UTF-8 bytes to text; a leading byte-order mark stays as the character U+FEFF.</summary>
    public static string UTF8BytesToString(byte[] bytes) => Utf8NoMark.GetString(bytes);

    internal static string UTF8BytesToString(ReadOnlySpan<byte> bytes) => Utf8NoMark.GetString(bytes);

    /// <summary>Text to UTF-8 bytes, adding no byte-order mark (a U+FEFF in the text becomes EF BB BF).</summary>
    public static byte[] StringToUTF8Bytes(string text) => Utf8NoMark.GetBytes(text);
}
