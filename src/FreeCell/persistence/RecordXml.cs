using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Xml;
using System.Xml.Serialization;

namespace FreeCell.Persistence;

/// <summary>
/// Writes and reads the saved records as XML by their public members. Each record type is described
/// once (its members in declaration order: fields, then read-write properties) and kept for the process.
/// Marks it understands: <see cref="XmlIgnoreAttribute"/> (not stored) and <see cref="XmlElementAttribute"/>
/// on a list (flattened: one element per item, named after the member).
/// </summary>
internal static class RecordXml
{
    internal enum Kind { Bool, Int, Long, Float, Double, Text, Enum, Date, Record, List }

    internal sealed class Shape
    {
        public required Type Type;
        public required Kind Kind;
        /// <summary>Record: its stored members in order, and the same by element name.</summary>
        public Member[] Members = [];
        public Dictionary<string, Member> ByName = new(StringComparer.Ordinal);
        /// <summary>List: the item shape and the element name of an item inside a wrapper.</summary>
        public Shape? Item;
        public string ItemName = "";
        /// <summary>Described to the end (a record's members are filled in after it is entered).</summary>
        public volatile bool Complete = true;
    }

    internal sealed class Member
    {
        public required string Name;
        /// <summary>The field or property itself (the element name may differ).</summary>
        public required string MemberName;
        public required Shape Shape;
        public required bool Flattened;
        public required Func<object, object?> Get;
        public required Action<object, object?> Set;
    }

    private static readonly ConcurrentDictionary<Type, Shape> Shapes = new();

    // The types described here are the stored records, their enumerations and their lists; each is entered in
    // RecordMembers, whose AddRecord and AddListOf keep the public fields, properties and constructors read
    // here, so a trimmed, natively compiled build finds the same members in the same order.
    private const string KeptByRecordMembers = "The stored record types are kept whole by their entries in RecordMembers.";


    public static void Write(XmlWriter writer, object record, IEnumerable<(string Prefix, string Uri)> rootNamespaces)
    {
        Shape shape = ShapeOf(record.GetType());
        if (shape.Kind != Kind.Record) throw new InvalidOperationException($"{record.GetType().Name} is not a record");
        writer.WriteStartDocument();
        writer.WriteStartElement(record.GetType().Name);
        foreach ((string prefix, string uri) in rootNamespaces)
            writer.WriteAttributeString("xmlns", prefix, null, uri);
        WriteMembers(writer, shape, record);
        writer.WriteEndElement();
        writer.WriteEndDocument();
    }

    /// <summary>
    /// Reads a record of <paramref name="type"/>; throws when the root is another, or (with no
    /// <paramref name="faults"/> list) when a value does not read. Given the list, a value that does not read
    /// is named there and its member keeps the value the record's constructor gave it.
    /// </summary>
    public static object Read(XmlReader reader, Type type, List<string>? faults = null)
    {
        Shape shape = ShapeOf(type);
        reader.MoveToContent();
        if (reader.NodeType != XmlNodeType.Element || reader.LocalName != type.Name || reader.NamespaceURI.Length != 0)
            throw new InvalidOperationException($"<{reader.LocalName} xmlns='{reader.NamespaceURI}'> was not expected; {type.Name} was");
        return ReadRecord(reader, shape, faults);
    }

    /// <summary>Stands for a value that did not read and is left out.</summary>
    private static readonly object Unread = new();

    /// <summary>Checks once that every member of the type can be stored (throws otherwise).</summary>
    public static void Prepare(Type type) => ShapeOf(type);

    // ---- writing ----

    private static void WriteMembers(XmlWriter writer, Shape shape, object record)
    {
        foreach (Member member in shape.Members)
        {
            object? value = member.Get(record);
            if (value is null) continue; // an absent text or record is left out
            if (member.Flattened)
            {
                foreach (object? item in (IList)value)
                    if (item is not null) WriteElement(writer, member.Name, member.Shape.Item!, item);
            }
            else
            {
                WriteElement(writer, member.Name, member.Shape, value);
            }
        }
    }

    private static void WriteElement(XmlWriter writer, string name, Shape shape, object value)
    {
        switch (shape.Kind)
        {
            case Kind.Record:
                writer.WriteStartElement(name);
                WriteMembers(writer, shape, value);
                writer.WriteEndElement();
                break;
            case Kind.List:
                writer.WriteStartElement(name);
                foreach (object? item in (IList)value)
                    if (item is not null) WriteElement(writer, shape.ItemName, shape.Item!, item);
                writer.WriteEndElement();
                break;
            default:
                writer.WriteElementString(name, ValueText(shape, value));
                break;
        }
    }

    private static string ValueText(Shape shape, object value) => shape.Kind switch
    {
        Kind.Bool => (bool)value ? "true" : "false",
        Kind.Int => XmlConvert.ToString((int)value),
        Kind.Long => XmlConvert.ToString((long)value),
        Kind.Float => XmlConvert.ToString((float)value),
        Kind.Double => XmlConvert.ToString((double)value),
        Kind.Text => (string)value,
        Kind.Enum => Enum.IsDefined(shape.Type, value)
            ? Enum.GetName(shape.Type, value)!
            : throw new InvalidOperationException($"{value} is not a value of {shape.Type.Name}"),
        Kind.Date => XmlConvert.ToString((DateTime)value, XmlDateTimeSerializationMode.RoundtripKind),
        _ => throw new InvalidOperationException($"{shape.Type.Name} has no text form"),
    };

    // ---- reading ----

    [UnconditionalSuppressMessage("Trimming", "IL2077", Justification = KeptByRecordMembers)]
    private static object ReadRecord(XmlReader reader, Shape shape, List<string>? faults)
    {
        object record = Activator.CreateInstance(shape.Type)!;
        ReadChildren(reader, element =>
        {
            if (!shape.ByName.TryGetValue(reader.LocalName, out Member? member) || reader.NamespaceURI.Length != 0)
            {
                reader.Skip(); // unknown elements are passed over
                return;
            }
            if (member.Flattened)
            {
                var list = (IList?)member.Get(record);
                if (list is null)
                {
                    list = (IList)Activator.CreateInstance(member.Shape.Type)!;
                    member.Set(record, list);
                }
                object item = ReadElement(reader, member.Shape.Item!, faults);
                if (item != Unread) list.Add(item);
            }
            else
            {
                object value = ReadElement(reader, member.Shape, faults);
                if (value != Unread) member.Set(record, value);
            }
        });
        return record;
    }

    /// <summary>Runs <paramref name="onChild"/> on each child element (which must consume it), then leaves the element.</summary>
    private static void ReadChildren(XmlReader reader, Action<XmlReader> onChild)
    {
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return;
        }
        reader.Read();
        while (true)
        {
            reader.MoveToContent();
            if (reader.NodeType == XmlNodeType.EndElement)
            {
                reader.Read();
                return;
            }
            if (reader.EOF) throw new XmlException("The record ends too early.");
            if (reader.NodeType == XmlNodeType.Element) onChild(reader);
            else reader.Skip(); // text between member elements
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2077", Justification = KeptByRecordMembers)]
    private static object ReadElement(XmlReader reader, Shape shape, List<string>? faults)
    {
        switch (shape.Kind)
        {
            case Kind.Record:
                return ReadRecord(reader, shape, faults);
            case Kind.List:
            {
                var list = (IList)Activator.CreateInstance(shape.Type)!;
                ReadChildren(reader, r =>
                {
                    if (r.LocalName != shape.ItemName || r.NamespaceURI.Length != 0)
                    {
                        r.Skip();
                        return;
                    }
                    object item = ReadElement(r, shape.Item!, faults);
                    if (item != Unread) list.Add(item);
                });
                return list;
            }
            default:
            {
                string name = reader.LocalName;
                string text = reader.ReadElementContentAsString();
                if (TryReadValue(shape, text, out object? value, out Exception? fault)) return value!;
                if (faults is null) throw new FormatException($"\"{Shown(text)}\" is not a {shape.Type.Name}: {fault!.Message}", fault);
                faults.Add(FaultText(name, shape, text));
                return Unread;
            }
        }
    }

    /// <summary>The value of an element's text, or the reason it does not read as the shape's type.</summary>
    internal static bool TryReadValue(Shape shape, string text, out object? value, out Exception? fault)
    {
        try
        {
            value = ReadValue(shape, text);
            fault = null;
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            value = null;
            fault = e;
            return false;
        }
    }

    /// <summary>How a member whose text does not read is named in the list of faults.</summary>
    internal static string FaultText(string name, Shape shape, string text) => $"{name} \"{Shown(text)}\" is not a {shape.Type.Name}";

    private static string Shown(string text) => text.Length > 40 ? text[..40] + "…" : text;

    private static object ReadValue(Shape shape, string text) => shape.Kind switch
    {
        Kind.Bool => XmlConvert.ToBoolean(text),
        Kind.Int => XmlConvert.ToInt32(text),
        Kind.Long => XmlConvert.ToInt64(text),
        Kind.Float => XmlConvert.ToSingle(text),
        Kind.Double => XmlConvert.ToDouble(text),
        Kind.Text => text,
        Kind.Enum => ReadEnum(shape.Type, text.Trim()),
        Kind.Date => XmlConvert.ToDateTime(text, XmlDateTimeSerializationMode.RoundtripKind),
        _ => throw new InvalidOperationException($"{shape.Type.Name} has no text form"),
    };

    /// <summary>Enumerations are stored by member name only, spelled exactly.</summary>
    private static object ReadEnum(Type type, string text)
    {
        foreach (string name in Enum.GetNames(type))
            if (name == text) return Enum.Parse(type, name);
        throw new FormatException($"\"{Shown(text)}\" is not a name of {type.Name}");
    }

    // ---- shapes ----

    internal static Shape ShapeOf(Type type)
    {
        if (Shapes.TryGetValue(type, out Shape? known) && known.Complete) return known;
        // One thread describes at a time: a record's shape is entered before its members are (so that it
        // may hold lists of its own kind), and no other thread may take it up half described.
        lock (Shapes) return Shapes.GetOrAdd(type, Describe);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = KeptByRecordMembers)]
    private static Shape Describe(Type type)
    {
        if (type == typeof(bool)) return new Shape { Type = type, Kind = Kind.Bool };
        if (type == typeof(int)) return new Shape { Type = type, Kind = Kind.Int };
        if (type == typeof(long)) return new Shape { Type = type, Kind = Kind.Long };
        if (type == typeof(float)) return new Shape { Type = type, Kind = Kind.Float };
        if (type == typeof(double)) return new Shape { Type = type, Kind = Kind.Double };
        if (type == typeof(string)) return new Shape { Type = type, Kind = Kind.Text };
        if (type == typeof(DateTime)) return new Shape { Type = type, Kind = Kind.Date };
        if (type.IsEnum) return new Shape { Type = type, Kind = Kind.Enum };
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type itemType = type.GetGenericArguments()[0];
            Shape item = ShapeOf(itemType);
            return new Shape { Type = type, Kind = Kind.List, Item = item, ItemName = ItemElementName(itemType) };
        }
        if (type.IsPrimitive || type.IsArray || typeof(IEnumerable).IsAssignableFrom(type) || type.IsAbstract)
            throw new NotSupportedException($"{type.Name} cannot be stored in a record");
        if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null)
            throw new NotSupportedException($"{type.Name} needs a parameterless constructor to be stored");

        var shape = new Shape { Type = type, Kind = Kind.Record, Complete = false };
        // Register before describing members so a record may hold lists of its own kind.
        Shapes.TryAdd(type, shape);
        var members = new List<Member>();
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        foreach (FieldInfo field in type.GetFields(flags).OrderBy(DeclarationOrder))
        {
            if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(XmlIgnoreAttribute))) continue;
            members.Add(MakeMember(field, field.FieldType, field.GetValue, field.SetValue));
        }
        foreach (PropertyInfo property in type.GetProperties(flags).OrderBy(DeclarationOrder))
        {
            if (property.GetIndexParameters().Length != 0 || property.GetMethod?.IsPublic != true
                || property.SetMethod?.IsPublic != true || property.IsDefined(typeof(XmlIgnoreAttribute)))
                continue;
            members.Add(MakeMember(property, property.PropertyType, property.GetValue, property.SetValue));
        }
        shape.Members = members.ToArray();
        foreach (Member member in members) shape.ByName[member.Name] = member;
        shape.Complete = true;
        return shape;
    }

    /// <summary>
    /// Where a member stands in its type's declaration. A natively compiled build keeps no metadata tokens; its
    /// reflection lists the members in declaration order already, which the stable sort then keeps.
    /// </summary>
    private static int DeclarationOrder(MemberInfo member) => member.HasMetadataToken() ? member.MetadataToken : 0;

    private static Member MakeMember(MemberInfo info, Type type, Func<object, object?> get, Action<object, object?> set)
    {
        Shape shape = ShapeOf(type);
        XmlElementAttribute? element = info.GetCustomAttribute<XmlElementAttribute>();
        bool flattened = element is not null && shape.Kind == Kind.List;
        string name = string.IsNullOrEmpty(element?.ElementName) ? info.Name : element.ElementName;
        return new Member { Name = name, MemberName = info.Name, Shape = shape, Flattened = flattened, Get = get, Set = set };
    }

    private static string ItemElementName(Type itemType)
    {
        if (itemType == typeof(string)) return "string";
        if (itemType == typeof(int)) return "int";
        if (itemType == typeof(long)) return "long";
        if (itemType == typeof(bool)) return "boolean";
        if (itemType == typeof(float)) return "float";
        if (itemType == typeof(double)) return "double";
        if (itemType == typeof(DateTime)) return "dateTime";
        if (itemType.IsGenericType && itemType.GetGenericTypeDefinition() == typeof(List<>))
            return "ArrayOf" + ItemElementName(itemType.GetGenericArguments()[0]);
        return itemType.Name;
    }
}
