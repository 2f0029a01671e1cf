namespace Freewheel.Engine;

/// <summary>A line or block of text drawn in its rectangle.</summary>
public sealed class Text : Graphic
{
    // Either a string, or (after SetChars) the first _length characters of _chars, made a string only when read.
    string? _value = "";
    char[]? _chars;
    int _length;

    public string Value
    {
        get => _value ??= new string(_chars!, 0, _length);
        set
        {
            value ??= "";
            if (_value != null && _value == value) return;
            _value = value;
            Version++;
        }
    }

    /// <summary>The text as characters, without making a string of it.</summary>
    public ReadOnlySpan<char> Chars => _value != null ? _value.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>Goes up each time the text changes, so whoever draws it can keep what it made of it until then.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Sets the text from characters, copied into a buffer the text keeps: a text that changes all the time (a
    /// score, a speed, a clock) changes without making a new string each time. The same characters change nothing.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        if (_chars == null || _chars.Length < chars.Length) _chars = new char[Math.Max(32, chars.Length * 2)];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _value = null;
        Version++;
    }

    /// <summary>Makes the buffer for <see cref="SetChars"/> now (while a scene is built), for at least this many characters.</summary>
    public void ReserveChars(int capacity)
    {
        if (_chars != null && _chars.Length >= capacity) return;
        var chars = new char[capacity];
        if (_value == null) _chars.AsSpan(0, _length).CopyTo(chars);
        _chars = chars;
    }

    /// <summary>In canvas units.</summary>
    public int FontSize = 24;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public bool Bold;
    /// <summary>A dark outline around the glyphs, for text over busy backgrounds.</summary>
    public bool Outline;

    public override string ToString() => Value;
}
