/*
 * Scans text once, collecting plain characters in a buffer and closing a run whenever a known tag
 * changes the style. Parse owns the style state, a stack of colours and a bold depth, and TryTag
 * returns an action that alters it. Anything not recognised as a tag stays in the output as
 * ordinary text.
 */
using Freewheel.Engine;

namespace Freewheel.Desktop.Rendering;

/// <summary>A piece of text in one colour and weight.</summary>
internal readonly record struct TextRun(string Text, Color Color, bool Bold);

/// <summary>Splits text with rich-text tags (&lt;color=green&gt; or #rrggbb, &lt;b&gt;, &lt;i&gt;, &lt;size=…&gt;) into runs.</summary>
internal static class RichText
{
    static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = new(1, 0.3f, 0.3f), ["green"] = new(0.3f, 0.95f, 0.4f),
        ["blue"] = new(0.4f, 0.6f, 1f), ["yellow"] = new(1, 0.92f, 0.2f), ["cyan"] = Color.Cyan, ["magenta"] = Color.Magenta,
        ["orange"] = new(1, 0.6f, 0.1f), ["grey"] = Color.Gray, ["gray"] = Color.Gray, ["lime"] = new(0.6f, 1f, 0.2f),
    };

    public static List<TextRun> Parse(string text, Color baseColor)
    {
        var runs = new List<TextRun>();
        var colors = new Stack<Color>();
        // A depth rather than a flag, so in "<b><b>x</b>y" the y is still bold.
        int bold = 0;
        var sb = new System.Text.StringBuilder();
        Color Current() => colors.Count > 0 ? colors.Peek() : baseColor;
        void Flush()
        {
            if (sb.Length > 0) runs.Add(new TextRun(sb.ToString(), Current(), bold > 0));
            sb.Clear();
        }
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                // With no closing bracket, or an unknown tag, only the "<" is kept and the scan
                // moves on one character. In "x < y <b>z" the first try reads "y <b" and fails,
                // yet the real tag is still found later.
                int end = text.IndexOf('>', i);
                if (end > i)
                {
                    var tag = text.Substring(i + 1, end - i - 1).Trim();
                    if (TryTag(tag, out var apply))
                    {
                        // Must come before apply, since Flush stamps the buffered text with the
                        // style in force at that moment.
                        Flush();
                        apply(colors, ref bold);
                        i = end + 1;
                        continue;
                    }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>
    /// A delegate of its own because Action cannot pass the bold depth by reference.
    /// </summary>
    delegate void TagAction(Stack<Color> colors, ref int bold);

    static bool TryTag(string tag, out TagAction apply)
    {
        apply = null!;
        var lower = tag.ToLowerInvariant();
        if (lower == "b") { apply = (Stack<Color> c, ref int b) => b++; return true; }
        // A stray closing tag leaves the depth at 0, so a later opening tag still works.
        if (lower == "/b") { apply = (Stack<Color> c, ref int b) => b = Math.Max(0, b - 1); return true; }
        // Recognised only so that they vanish from the text; they change no style.
        if (lower is "i" or "/i" || lower.StartsWith("size=") || lower == "/size") { apply = (Stack<Color> c, ref int b) => { }; return true; }
        if (lower == "/color") { apply = (Stack<Color> c, ref int b) => { if (c.Count > 0) c.Pop(); }; return true; }
        if (lower.StartsWith("color="))
        {
            var v = tag[6..].Trim('"', '\'', ' ');
            Color col;
            if (Named.TryGetValue(v, out var named)) col = named;
            else
            {
                // A malformed colour makes the whole tag count as text, so a bad log line still
                // gets drawn.
                try { col = Color.FromHex(v); }
                catch (FormatException) { return false; }
            }
            apply = (Stack<Color> c, ref int b) => c.Push(col);
            return true;
        }
        return false;
    }
}
