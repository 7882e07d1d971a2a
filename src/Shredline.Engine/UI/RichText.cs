/*
 * Turns a label's string into a flat list of styled text, sprite and line-break runs. The public
 * parse methods all end in Run, which walks the string once, gathers characters in a builder and
 * emits them as a run when the style changes or a break or sprite arrives. At a possible tag Run
 * asks ReadTag, which either updates the open colours, sizes and bold depth, reports a break or
 * sprite, or rejects the tag so that its characters stay text. The scratch buffers are kept per
 * thread and reused between calls, so Run must clear them before it reads anything.
 */
using System.Globalization;
using System.Text;

namespace Shredline.Engine.UI;

public enum RichTextRunKind { Text, Sprite, LineBreak }

/// <summary>
/// One piece of a label: text in one style, an inline sprite (by index or by name), or a line break.
/// <see cref="Color"/> and <see cref="Size"/> are null where the label's own colour and size apply.
/// </summary>
public readonly record struct RichTextRun(
    RichTextRunKind Kind,
    string Text = "",
    Color? Color = null,
    bool Bold = false,
    float? Size = null,
    int SpriteIndex = -1,
    string? SpriteName = null)
{
    public static RichTextRun LineBreak => new(RichTextRunKind.LineBreak);

    /// <summary>
    /// A null SpriteName marks a sprite chosen by index; a named one keeps SpriteIndex at -1.
    /// </summary>
    public override string ToString() => Kind switch
    {
        RichTextRunKind.Text => $"Text \"{Text}\"{(Color is { } c ? " " + c.ToHex() : "")}{(Bold ? " bold" : "")}{(Size is { } s ? " size " + s : "")}",
        RichTextRunKind.Sprite => SpriteName is null ? $"Sprite {SpriteIndex}" : $"Sprite \"{SpriteName}\"",
        _ => "LineBreak",
    };
}

/// <summary>
/// The rich-text tags that labels understand, shared by the labels and the renderer:
/// <c>&lt;sprite=N&gt;</c>, <c>&lt;sprite name="x"&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c>,
/// <c>&lt;color=red&gt;</c> and <c>&lt;/color&gt;</c>, <c>&lt;b&gt;</c> and <c>&lt;/b&gt;</c>, <c>&lt;size=N&gt;</c> and
/// <c>&lt;/size&gt;</c>, <c>&lt;br&gt;</c>, and line breaks (a new-line character or the two characters \n).
/// Tag names are not case-sensitive. Anything that is not one of these tags, written correctly, stays
/// in the text as it stands; a closing tag with nothing open is dropped. Parsing never throws.
/// </summary>
public static class RichText
{
    /// <summary>
    /// These three are created on first use in Run, not by an initializer, because a thread-static
    /// initializer runs for one thread only and the others would see null.
    /// </summary>
    [ThreadStatic] private static StringBuilder? sharedBuilder;
    [ThreadStatic] private static List<Color>? colorStack;
    [ThreadStatic] private static List<float>? sizeStack;

    /// <summary>Appends the runs of text to into.</summary>
    public static void Parse(string? text, List<RichTextRun> into) => Run(text, into, tags: true);

    /// <summary>Appends text as plain runs: tags stay text, only line breaks break.</summary>
    public static void ParsePlain(string? text, List<RichTextRun> into) => Run(text, into, tags: false);

    /// <summary>The runs of text as a new list.</summary>
    public static List<RichTextRun> Parse(string? text)
    {
        var list = new List<RichTextRun>();
        Parse(text, list);
        return list;
    }

    /// <summary>The text of the runs without tags: line breaks as '\n', sprites left out.</summary>
    public static string ToPlainText(IReadOnlyList<RichTextRun> runs)
    {
        // Each kind of break comes back as a single '\n', so lengths can differ from the source:
        // "a<br>b" has 6 characters and gives 3.
        var sb = new StringBuilder();
        for (int i = 0; i < runs.Count; i++)
        {
            if (runs[i].Kind == RichTextRunKind.Text) sb.Append(runs[i].Text);
            else if (runs[i].Kind == RichTextRunKind.LineBreak) sb.Append('\n');
        }
        return sb.ToString();
    }

    private struct Style : IEquatable<Style>
    {
        public Color? Color;
        public bool Bold;
        public float? Size;

        /// <summary>
        /// An unset colour or size equals only another unset one, so text explicitly given the
        /// label's own colour still forms a separate run.
        /// </summary>
        public readonly bool Equals(Style o) => Bold == o.Bold && Nullable.Equals(Color, o.Color) && Nullable.Equals(Size, o.Size);
    }

    private static void Run(string? text, List<RichTextRun> into, bool tags)
    {
        // Null or empty text adds nothing, and into is never cleared here: runs go after whatever
        // the caller already has in it.
        if (string.IsNullOrEmpty(text)) return;
        var sb = sharedBuilder ??= new StringBuilder(64);
        var colors = colorStack ??= new List<Color>(4);
        var sizes = sizeStack ??= new List<float>(4);
        // Tags left open by the previous string are still on the stacks; without clearing, a label
        // after an unclosed <color=red> would start red.
        sb.Clear();
        colors.Clear();
        sizes.Clear();
        // A count rather than a flag, so that in "<b><b>x</b>y</b>" the y is still bold.
        int boldDepth = 0;
        Style pendingStyle = default; // style of the characters in sb

        // The innermost open tag wins, and closing it brings back the enclosing one; with nothing
        // open the value is null.
        Style Current() => new()
        {
            Color = colors.Count > 0 ? colors[^1] : null,
            Bold = boldDepth > 0,
            Size = sizes.Count > 0 ? sizes[^1] : null,
        };

        void Flush()
        {
            // Skipping an empty builder keeps empty text runs out of the list when breaks or
            // sprites follow one another.
            if (sb.Length == 0) return;
            into.Add(new RichTextRun(RichTextRunKind.Text, sb.ToString(), pendingStyle.Color, pendingStyle.Bold, pendingStyle.Size));
            sb.Clear();
        }

        void Append(char ch)
        {
            // Style is compared when a character arrives, not when a tag is read, so tags around
            // nothing do not split text: "a<b></b>c" gives one run, "ac".
            var style = Current();
            if (sb.Length > 0 && !style.Equals(pendingStyle)) Flush();
            if (sb.Length == 0) pendingStyle = style;
            sb.Append(ch);
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                Flush();
                into.Add(RichTextRun.LineBreak);
                i++;
                continue;
            }
            if (ch == '\r')
            {
                // "\r\n" is one break; a lone '\r' breaks too
                if (i + 1 < text.Length && text[i + 1] == '\n') { i++; continue; }
                Flush();
                into.Add(RichTextRun.LineBreak);
                i++;
                continue;
            }
            // Tested whatever tags says, so plain parsing breaks here too; a backslash before any
            // other character is ordinary text.
            if (ch == '\\' && i + 1 < text.Length && text[i + 1] == 'n')
            {
                Flush();
                into.Add(RichTextRun.LineBreak);
                i += 2;
                continue;
            }
            if (tags && ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                int nextOpen = text.IndexOf('<', i + 1);
                // Another '<' before the '>' means this one is plain text. In "1 < 2 <b>x" the
                // first is at 2, the next at 6 and the '>' at 8, so the first is kept and <b> is
                // still read.
                if (close > i && (nextOpen < 0 || nextOpen > close))
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    var sprite = default(RichTextRun);
                    var effect = ReadTag(tag, colors, sizes, ref boldDepth, ref sprite);
                    // On NotATag only the '<' is appended below, and the characters after it are
                    // scanned as usual.
                    if (effect != TagEffect.NotATag)
                    {
                        if (effect == TagEffect.LineBreak)
                        {
                            Flush();
                            into.Add(RichTextRun.LineBreak);
                        }
                        else if (effect == TagEffect.Sprite)
                        {
                            Flush();
                            into.Add(sprite);
                        }
                        i = close + 1;
                        continue;
                    }
                }
            }
            Append(ch);
            i++;
        }
        // Emits the text after the last break, sprite or style change.
        Flush();
    }

    private enum TagEffect { NotATag, Style, LineBreak, Sprite }

    /// <summary>
    /// Takes the characters between the brackets. The stacks and bold depth change only when Style
    /// is returned, and sprite only with Sprite, so a rejected tag leaves no trace.
    /// </summary>
    private static TagEffect ReadTag(ReadOnlySpan<char> tag, List<Color> colors, List<float> sizes, ref int boldDepth, ref RichTextRun sprite)
    {
        if (tag.Length == 0) return TagEffect.NotATag;
        if (Is(tag, "b")) { boldDepth++; return TagEffect.Style; }
        // A stray closing tag still returns Style, which makes Run skip it instead of showing it.
        if (Is(tag, "/b")) { if (boldDepth > 0) boldDepth--; return TagEffect.Style; }
        if (Is(tag, "br") || Is(tag, "br/") || Is(tag, "br /")) return TagEffect.LineBreak;
        if (Is(tag, "/color")) { if (colors.Count > 0) colors.RemoveAt(colors.Count - 1); return TagEffect.Style; }
        if (Is(tag, "/size")) { if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1); return TagEffect.Style; }

        if (StartsWith(tag, "color="))
        {
            var value = Unquote(tag["color=".Length..]);
            Color c;
            // The lengths include the '#', so 3, 4, 6 or 8 digits can pass. A lone "#" goes to the
            // name lookup.
            bool ok = value.Length > 1 && value[0] == '#' ? Color.TryParseHex(value, out c) && value.Length is 7 or 9 or 4 or 5 : Color.TryFromName(value, out c);
            if (!ok) return TagEffect.NotATag;
            colors.Add(c);
            return TagEffect.Style;
        }
        if (StartsWith(tag, "size="))
        {
            var value = Unquote(tag["size=".Length..]);
            // The invariant culture keeps '.' as the decimal point on every machine. A size of
            // zero is rejected and the tag stays text.
            if (!IsPlainNumber(value) || !float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float size) || size <= 0f)
                return TagEffect.NotATag;
            sizes.Add(size);
            return TagEffect.Style;
        }
        if (StartsWith(tag, "sprite="))
        {
            var value = tag["sprite=".Length..];
            // The value is not unquoted, so <sprite="3"> stays text, as does a number too large
            // for an int.
            if (!IsDigits(value) || !int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int index)) return TagEffect.NotATag;
            sprite = new RichTextRun(RichTextRunKind.Sprite, SpriteIndex: index);
            return TagEffect.Sprite;
        }
        if (StartsWith(tag, "sprite "))
        {
            var rest = tag["sprite ".Length..].TrimStart(' ');
            if (!StartsWith(rest, "name=")) return TagEffect.NotATag;
            var raw = rest["name=".Length..].TrimEnd(' ');
            bool quoted = raw.Length >= 2 && raw[0] == '"' && raw[^1] == '"';
            // Only a quoted name may contain spaces: name="big coin" is accepted, name=big coin is
            // not.
            if (!quoted && (raw.Contains('"') || raw.Contains(' '))) return TagEffect.NotATag;
            var name = quoted ? raw[1..^1] : raw;
            if (name.Length == 0 || name.Contains('"')) return TagEffect.NotATag;
            sprite = new RichTextRun(RichTextRunKind.Sprite, SpriteName: name.ToString());
            return TagEffect.Sprite;
        }
        return TagEffect.NotATag;
    }

    private static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);

    private static bool StartsWith(ReadOnlySpan<char> tag, string prefix) => tag.StartsWith(prefix, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Strips one matching pair only; a value with mismatched quotes is returned whole. The length
    /// test stops a single quote mark from counting as both ends.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && ((v[0] == '"' && v[^1] == '"') || (v[0] == '\'' && v[^1] == '\'')) ? v[1..^1] : v;

    private static bool IsDigits(ReadOnlySpan<char> v)
    {
        if (v.Length == 0) return false;
        foreach (char c in v) if (c < '0' || c > '9') return false;
        return true;
    }

    /// <summary>
    /// Accepts "12" and "1.5", but not ".5", "5.", "1.2.3", signs or exponents.
    /// </summary>
    private static bool IsPlainNumber(ReadOnlySpan<char> v)
    {
        if (v.Length == 0) return false;
        int dots = 0;
        foreach (char c in v)
        {
            if (c == '.') { if (++dots > 1) return false; }
            else if (c < '0' || c > '9') return false;
        }
        return v[0] != '.' && v[^1] != '.';
    }
}
