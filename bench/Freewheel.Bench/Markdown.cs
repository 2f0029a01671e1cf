namespace Freewheel.Bench;

/// <summary>
/// The README's generated tables: each lives between a begin and an end marker, and a bench run replaces what is
/// between them, so no figure there is typed by hand.
/// </summary>
internal static class Markdown
{
    public const string SimBlock = "scenes-sim", DrawnBlock = "scenes-drawn";
    static readonly string[] Blocks = { SimBlock, DrawnBlock };

    public static string Begin(string block) => $"<!-- {block}: written by `scenes --markdown`; edits here are overwritten -->";
    public static string End(string block) => $"<!-- /{block} -->";

    /// <summary>What keeps the tables from being written into <paramref name="text"/>, or null.</summary>
    public static string? Problem(string text)
    {
        foreach (var b in Blocks)
        {
            int begin = Count(text, Begin(b)), end = Count(text, End(b));
            if (begin != 1 || end != 1) return $"needs the markers \"{Begin(b)}\" and \"{End(b)}\" once each (found {begin} and {end})";
            if (text.IndexOf(End(b), StringComparison.Ordinal) < text.IndexOf(Begin(b), StringComparison.Ordinal)) return $"the end marker of {b} comes before its begin marker";
        }
        return null;
    }

    /// <summary><paramref name="text"/> with what is between the markers of <paramref name="block"/> replaced by <paramref name="content"/>.</summary>
    public static string Replace(string text, string block, string content)
    {
        string begin = Begin(block), end = End(block);
        int a = text.IndexOf(begin, StringComparison.Ordinal);
        int b = text.IndexOf(end, StringComparison.Ordinal);
        if (a < 0 || b < a) throw new InvalidOperationException($"no markers for {block}");
        a += begin.Length;
        return text[..a] + "\n" + content.TrimEnd() + "\n" + text[b..];
    }

    static int Count(string text, string what)
    {
        int n = 0;
        for (int at = text.IndexOf(what, StringComparison.Ordinal); at >= 0; at = text.IndexOf(what, at + what.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
