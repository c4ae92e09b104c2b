using System.Text;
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
    public static string SerializeObjectToString<T>(T value)
    {
        ArgumentNullException.ThrowIfNull(value);
        using var buffer = new MemoryStream(4096);
        using (XmlWriter writer = XmlWriter.Create(buffer, WriterSettings))
            RecordXml.Write(writer, value, RootNamespaces);
        return UTF8BytesToString(buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    /// <summary>Reads a record of type <typeparamref name="T"/>; throws when the text is not one.</summary>
    public static T DeserializeStringToObject<T>(string xml)
    {
        byte[] bytes = StringToUTF8Bytes(xml);
        using var input = new MemoryStream(bytes, writable: false);
        using XmlReader reader = XmlReader.Create(input, ReaderSettings);
        return (T)RecordXml.Read(reader, typeof(T));
    }

    /// <summary>
    /// Reads a record of <typeparamref name="T"/>, keeping what reads: a member whose value does not read
    /// keeps its constructor value and is named in <paramref name="faults"/>. Throws when the text is no such record.
    /// </summary>
    internal static T DeserializeStringToObject<T>(string xml, List<string> faults)
    {
        byte[] bytes = StringToUTF8Bytes(xml);
        using var input = new MemoryStream(bytes, writable: false);
        using XmlReader reader = XmlReader.Create(input, ReaderSettings);
        return (T)RecordXml.Read(reader, typeof(T), faults);
    }

    /// <summary>UTF-8 bytes to text; a leading byte-order mark stays as the character U+FEFF.</summary>
    public static string UTF8BytesToString(byte[] bytes) => Utf8NoMark.GetString(bytes);

    internal static string UTF8BytesToString(ReadOnlySpan<byte> bytes) => Utf8NoMark.GetString(bytes);

    /// <summary>Text to UTF-8 bytes, adding no byte-order mark (a U+FEFF in the text becomes EF BB BF).</summary>
    public static byte[] StringToUTF8Bytes(string text) => Utf8NoMark.GetBytes(text);
}
