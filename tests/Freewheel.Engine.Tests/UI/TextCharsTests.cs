/*
 * Checks that a Text component gives the same result whether it is written as a string or as
 * characters, and that CharLine formats numbers and text into a buffer the caller supplies. The
 * Text tests start an engine world before they create the component; the CharLine tests need none.
 */
using Freewheel.Engine;

namespace Freewheel.Engine.Tests.UI;

public class TextCharsTests
{
    static Text NewText() => new GameObject("t", ui: true).AddComponent<Text>();

    [Fact]
    public void Characters_and_strings_set_the_same_text_and_count_only_real_changes()
    {
        Freewheel.Engine.Tests.Core.TestWorld.Start(_ => { });
        var t = NewText();
        int v0 = t.Version;
        t.SetChars("12 KM/H");
        Assert.Equal("12 KM/H", t.Value);
        Assert.Equal("12 KM/H", t.Chars.ToString());
        t.SetChars("12 KM/H");
        t.Value = "12 KM/H";
        // Three writes of one text raise the version once, because the two repeats change nothing.
        Assert.Equal(v0 + 1, t.Version);
        t.Value = "GO!";
        Assert.Equal("GO!", t.Chars.ToString());
        t.SetChars("a longer line than the first buffer held, by some way");
        Assert.Equal("a longer line than the first buffer held, by some way", t.Value);
        t.SetChars("");
        Assert.Equal("", t.Value);
        // Four real changes: the first text, GO!, the longer line and the empty text.
        Assert.Equal(v0 + 4, t.Version);
    }

    [Fact]
    public void A_counter_written_as_characters_allocates_nothing()
    {
        Freewheel.Engine.Tests.Core.TestWorld.Start(_ => { });
        var t = NewText();
        t.ReserveChars(32);
        void Write(int i) => t.SetChars(new CharLine(stackalloc char[32]).Add(":").Add(i).Add(" / ").Add(i / 10f, "0.0").Chars);
        // The first write stays outside the measurement, so one-time costs such as compiling the
        // code are not counted.
        Write(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 5000; i++) Write(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(":5000 / 500.0", t.Value);
    }

    [Theory]
    [InlineData(1234567, "#,0", "1,234,567")]
    [InlineData(-5, "00", "-05")]
    [InlineData(7, "", "7")]
    public void Numbers_are_written_in_the_invariant_culture(int value, string format, string expected)
    {
        Assert.Equal(expected, new CharLine(stackalloc char[32]).Add(value, format).Chars.ToString());
        Assert.Equal("2.5", new CharLine(stackalloc char[8]).Add(2.5f).Chars.ToString());
    }

    [Fact]
    public void A_line_longer_than_its_buffer_is_cut_off()
    {
        // abcdef fills the buffer with abcd, and the 12 then adds nothing.
        Assert.Equal("abcd", new CharLine(stackalloc char[4]).Add("abcdef").Add(12).Chars.ToString());
    }
}
