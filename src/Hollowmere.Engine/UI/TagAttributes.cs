/*
 * Splits a tag body from left to right for RichText.TryTag, which passes it without the brackets.
 * The constructor reads one token as the name and its value, then calls ReadToken again for each
 * attribute, carrying the same index along. Ok is set only at the end, so a failed read may leave
 * Name and Value filled, and they count only when Ok is true.
 */
namespace Hollowmere.Engine.UI;

/// <summary>
/// The inside of a rich-text tag split into its name, its own value (<c>name=value</c>) and
/// further <c>key=value</c> attributes; values may be quoted with " or '. <see cref="Ok"/> is
/// false when the tag cannot be read (an unterminated quote, a missing name, stray characters).
/// </summary>
internal readonly struct TagAttributes
{
    /// <summary>
    /// Stays null until an attribute is read; the indexer needs an index below Count.
    /// </summary>
    private readonly List<(string Key, string? Value, bool Quoted)>? _attributes;

    public TagAttributes(ReadOnlySpan<char> body)
    {
        Ok = false;
        Name = "";
        Value = null;
        ValueQuoted = false;
        _attributes = null;

        int i = 0;
        if (!ReadToken(body, ref i, out var name, out var value, out bool quoted)) return;
        Name = name;
        Value = value;
        ValueQuoted = quoted;
        while (true)
        {
            SkipSpaces(body, ref i);
            if (i >= body.Length) break;
            if (!ReadToken(body, ref i, out var key, out var v, out bool q)) return;
            (_attributes ??= new()).Add((key, v, q));
        }
        Ok = true;
    }

    public bool Ok { get; }
    public string Name { get; }
    public string? Value { get; }
    public bool ValueQuoted { get; }
    public int Count => _attributes?.Count ?? 0;
    public (string Key, string? Value, bool Quoted) this[int index] => _attributes![index];

    private static bool ReadToken(ReadOnlySpan<char> s, ref int i, out string key, out string? value, out bool quoted)
    {
        key = "";
        value = null;
        quoted = false;
        SkipSpaces(s, ref i);
        int start = i;
        while (i < s.Length && (char.IsLetterOrDigit(s[i]) || s[i] == '-' || s[i] == '_')) i++;
        if (i == start) return false;
        key = s[start..i].ToString();
        SkipSpaces(s, ref i);
        if (i < s.Length && s[i] == '/' && i == s.Length - 1) i++; // a self-closing <br/>
        // Without an equals sign the token must end the body or be followed by a letter that
        // starts the next one: sprite name=icon passes, b 2 does not.
        if (i >= s.Length || s[i] != '=') return i >= s.Length || char.IsLetter(s[i]);
        i++;
        SkipSpaces(s, ref i);
        if (i < s.Length && (s[i] == '"' || s[i] == '\''))
        {
            char q = s[i++];
            // Only the same quote character closes the value, so an apostrophe may stand inside
            // double quotes.
            int end = s[i..].IndexOf(q);
            if (end < 0) return false;
            value = s.Slice(i, end).ToString();
            i += end + 1;
            quoted = true;
            return i >= s.Length || s[i] == ' ';
        }
        int vs = i;
        while (i < s.Length && s[i] != ' ') i++;
        if (i == vs) return false;
        value = s[vs..i].ToString();
        // An unquoted value ends at the next space, and a quote character inside it makes the tag
        // unreadable.
        return value.IndexOf('"') < 0 && value.IndexOf('\'') < 0;
    }

    private static void SkipSpaces(ReadOnlySpan<char> s, ref int i)
    {
        while (i < s.Length && s[i] == ' ') i++;
    }
}
