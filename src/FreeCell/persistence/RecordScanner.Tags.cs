/*
 * Reads start and end tags at the scanner's position, checking names, attributes and namespaces as
 * it goes. StartTag takes the name, passes each attribute to Attribute, and then, unless the tag
 * is of the simplest form, has ResolveNames look prefixes up through Namespace. Declarations lie
 * on a stack in the scratch object, each marked with its element's depth, and _defaults counts the
 * default ones among them. A start tag that was read must be balanced by one Close, run at once
 * for an empty element and through EndTag otherwise, or depth and scopes drift apart.
 */
using System.Buffers;
using System.Text;
using System.Xml;

namespace FreeCell.Persistence;

/// <summary>The scanner's tags: names, attributes and the namespace declarations in force.</summary>
internal ref partial struct RecordScanner
{
    /// <summary>
    /// Expects _p at the '&lt;', which the callers have already looked at; leaves _p just after the
    /// '&gt;'.
    /// </summary>
    private Tag StartTag()
    {
        _p++;
        int start = _p;
        int colon = QName();
        int length = _p - start;
        // Raised before the attributes are read, so that the declarations among them carry this
        // element's own depth, the one Close compares with.
        _depth++;
        Scratch? scratch = null;
        bool empty;
        while (true)
        {
            bool spaced = SkipSpace();
            if (At((byte)'>'))
            {
                _p++;
                empty = false;
                break;
            }
            if (_s[_p..].StartsWith("/>"u8))
            {
                _p += 2;
                empty = true;
                break;
            }
            if (_p == _s.Length) throw Bad("the record ends inside a tag");
            if (!spaced) throw Bad("whitespace expected between attributes");
            // The local stays null until this tag shows an attribute, even when the field holds a
            // scratch from an earlier tag. The list is shared between tags, so it is emptied at
            // the first attribute.
            if (scratch is null)
            {
                scratch = _scratch ??= new Scratch();
                scratch.Attributes.Clear();
            }
            Attribute(scratch);
        }
        // the game's own elements: no prefix, no attributes and no default namespace in force
        bool plain = colon < 0 && scratch is null && _defaults == 0 || ResolveNames(start, colon, scratch);
        var tag = new Tag(start, length, colon < 0 ? start : colon + 1, plain, empty);
        // An empty element has no end tag to close it. This must follow the name resolution, since
        // its own declarations apply to its own name.
        if (empty) Close();
        return tag;
    }

    /// <summary>
    /// Checks one attribute and notes its name for the duplicate checks. The value is kept only
    /// when it declares a namespace.
    /// </summary>
    private void Attribute(Scratch scratch)
    {
        int start = _p;
        int colon = QName();
        int end = _p;
        SkipSpace();
        if (!At((byte)'=')) throw Bad("'=' expected after an attribute's name");
        _p++;
        SkipSpace();
        if (!At((byte)'"') && !At((byte)'\'')) throw Bad("an attribute's value is not quoted");
        byte quote = _s[_p++];
        int valueStart = _p;
        bool plain = true;
        while (true)
        {
            int k = _s[_p..].IndexOfAny(quote, (byte)'<', (byte)'&');
            // The search stops at the quote that opened the value, so the other kind of quote may
            // stand inside it.
            if (k < 0) throw Bad("the record ends inside an attribute");
            CheckCharacters(_p, k);
            _p += k;
            if (_s[_p] == quote) break;
            if (_s[_p] == '<') throw Bad("'<' in an attribute");
            plain = false;
            // Called to check the reference and get past it; the character itself is resolved
            // later, in AttributeValue, if the value is needed.
            _p = Reference(_p, out _);
        }
        int valueEnd = _p++;
        ReadOnlySpan<byte> name = _s[start..end];
        // Compares names as written, prefix included, which also stops one element from declaring
        // the same prefix twice. Equal names under different prefixes are left to ResolveNames.
        foreach ((int s, int l, _) in scratch.Attributes)
            if (_s.Slice(s, l).SequenceEqual(name)) throw BadAt(start, $"the attribute '{Encoding.UTF8.GetString(name)}' twice");
        scratch.Attributes.Add((start, end - start, colon));

        bool isDefault = colon < 0 && name.SequenceEqual("xmlns"u8);
        bool isPrefixed = colon >= 0 && _s[start..colon].SequenceEqual("xmlns"u8);
        if (!isDefault && !isPrefixed) return;
        string prefix = isDefault ? "" : Encoding.UTF8.GetString(_s[(colon + 1)..end]);
        byte[] prefixBytes = isDefault ? [] : _s[(colon + 1)..end].ToArray();
        string uri = AttributeValue(valueStart, valueEnd, plain);
        if (prefix == "xmlns") throw BadAt(start, "the prefix 'xmlns' declared");
        if (prefix == "xml")
        {
            if (uri != XmlNamespace) throw BadAt(start, "the prefix 'xml' bound to another namespace");
        }
        else if (uri is XmlNamespace or XmlnsNamespace) throw BadAt(start, $"the prefix '{prefix}' bound to a reserved namespace");
        else if (prefix.Length > 0 && uri.Length == 0) throw BadAt(start, $"the prefix '{prefix}' bound to no namespace");
        // An empty default (xmlns="") is recorded too: it hides an outer default, and Namespace
        // then returns "", which counts as no namespace.
        scratch.Declared.Add((_depth, prefixBytes, uri));
        if (isDefault) _defaults++;
    }

    /// <summary>An attribute's value as read (references resolved, whitespace characters as spaces).</summary>
    private readonly string AttributeValue(int start, int end, bool plain)
    {
        // Whitespace is replaced before references are resolved, here and below, so a literal line
        // feed becomes a space while one written as &#10; stays a line feed.
        if (plain) return Encoding.UTF8.GetString(_s[start..end]).Replace('\t', ' ').Replace('\n', ' ').Replace('\r', ' ');
        var text = new StringBuilder();
        for (int i = start; i < end;)
        {
            if (_s[i] == '&')
            {
                i = Reference(i, out Rune rune);
                text.Append(rune.ToString());
                continue;
            }
            int next = _s[i..end].IndexOf((byte)'&');
            int stop = next < 0 ? end : i + next;
            text.Append(Encoding.UTF8.GetString(_s[i..stop]).Replace('\t', ' ').Replace('\n', ' ').Replace('\r', ' '));
            i = stop;
        }
        return text.ToString();
    }

    /// <summary>Checks the prefixes of a start tag against the declarations in force; whether the element is in no namespace.</summary>
    private readonly bool ResolveNames(int start, int colon, Scratch? scratch)
    {
        // Both null (no default declared) and "" (default switched off) count as no namespace. An
        // undeclared prefix throws inside the call.
        bool plain = Namespace(colon < 0 ? default : _s[start..colon], start) is not { Length: > 0 };
        if (scratch is null) return plain;
        List<(int Start, int Length, int Colon)> attributes = scratch.Attributes;
        // Runs only after the whole tag is read, because a prefix may be used before its
        // declaration, as in <a p:x="1" xmlns:p="u">.
        for (int i = 0; i < attributes.Count; i++)
        {
            (int s, int l, int c) = attributes[i];
            // An attribute without a prefix is in no namespace, whatever the default, so it cannot
            // clash with a prefixed one.
            if (c < 0 || _s[s..c].SequenceEqual("xmlns"u8)) continue;
            // Never null here: only an empty prefix can yield null, and QName demands a name
            // before the ':'.
            string uri = Namespace(_s[s..c], s)!;
            for (int j = 0; j < i; j++)
            {
                (int s2, int l2, int c2) = attributes[j];
                if (c2 < 0 || _s[s2..c2].SequenceEqual("xmlns"u8)) continue;
                // With p and q both bound to "u", p:x and q:x are the same attribute although
                // their written names differ.
                if (_s[(c + 1)..(s + l)].SequenceEqual(_s[(c2 + 1)..(s2 + l2)]) && Namespace(_s[s2..c2], s2) == uri)
                    throw BadAt(s, "the same attribute twice under two prefixes");
            }
        }
        return plain;
    }

    /// <summary>The namespace a prefix stands for (an empty prefix: the default namespace, null when none is declared).</summary>
    private readonly string? Namespace(ReadOnlySpan<byte> prefix, int at)
    {
        if (prefix.SequenceEqual("xml"u8)) return XmlNamespace;
        // Searched from the newest entry back, so an inner declaration hides an outer one of the
        // same prefix. The default namespace is stored under an empty prefix and found the same
        // way.
        if (_scratch is { } scratch)
            for (int i = scratch.Declared.Count - 1; i >= 0; i--)
                if (prefix.SequenceEqual(scratch.Declared[i].Prefix)) return scratch.Declared[i].Uri;
        if (prefix.IsEmpty) return null;
        throw BadAt(at, $"the prefix '{Encoding.UTF8.GetString(prefix)}' is not declared");
    }

    /// <summary>
    /// Compares with the start tag's bytes as written, so a different prefix for the same namespace
    /// does not match.
    /// </summary>
    private void EndTag(in Tag tag)
    {
        // "</" name, optional whitespace, ">"
        ReadOnlySpan<byte> name = _s.Slice(tag.Start, tag.Length);
        if (!_s[_p..].StartsWith("</"u8) || !_s[(_p + 2)..].StartsWith(name))
            throw Bad($"the end tag does not match '{Encoding.UTF8.GetString(name)}'");
        _p += 2 + name.Length;
        SkipSpace();
        // Also catches a longer name: for <a>, the tag </ab> passes the prefix test above but
        // stops here at 'b'.
        if (!At((byte)'>')) throw Bad($"the end tag does not match '{Encoding.UTF8.GetString(name)}'");
        _p++;
        Close();
    }

    /// <summary>An element ends: the namespaces it declared go out of scope.</summary>
    private void Close()
    {
        if (_scratch is { } scratch)
        {
            List<(int Depth, byte[] Prefix, string Uri)> declared = scratch.Declared;
            // Entries are added in order of depth, so this element's own are all at the end of the
            // list. The depth is lowered only afterwards, as the comparison needs it.
            while (declared.Count > 0 && declared[^1].Depth == _depth)
            {
                if (declared[^1].Prefix.Length == 0) _defaults--;
                declared.RemoveAt(declared.Count - 1);
            }
        }
        _depth--;
    }

    /// <summary>A name with at most one ':' between two parts; the index of the ':' or -1.</summary>
    private int QName()
    {
        // Each part must be a name in its own right, so ":a", "a:" and "a:b:c" are all refused.
        NcName();
        if (!At((byte)':')) return -1;
        int colon = _p++;
        NcName();
        if (At((byte)':')) throw Bad("a second ':' in a name");
        return colon;
    }

    /// <summary>A name without ':' (letters, digits and the marks XML allows, beyond ASCII too).</summary>
    private void NcName()
    {
        int start = _p;
        while (_p < _s.Length)
        {
            byte b = _s[_p];
            if (b < 0x80)
            {
                // Digits, '-' and '.' may not come first: "a1" is a name, "1a" is not. Any other
                // ASCII byte just ends the name, and the caller judges whether it may stand there.
                bool ok = char.IsAsciiLetter((char)b) || b == '_' || (_p > start && (char.IsAsciiDigit((char)b) || b is (byte)'-' or (byte)'.'));
                if (!ok) break;
                _p++;
                continue;
            }
            Rune.DecodeFromUtf8(_s[_p..], out Rune rune, out int used);
            // The XmlConvert tests take a single char, so a character beyond the basic plane is
            // not accepted in a name.
            bool isNameChar = rune.IsBmp && (_p == start ? XmlConvert.IsStartNCNameChar((char)rune.Value) : XmlConvert.IsNCNameChar((char)rune.Value));
            if (!isNameChar) break;
            _p += used;
        }
        if (_p == start) throw Bad("a name expected");
        // a name must end at markup or whitespace, not at a character no name may hold
        if (_p < _s.Length && _s[_p] >= 0x80) throw Bad("a character no name may hold");
    }
}
