using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Freewheel.Engine;

/// <summary>
/// A line of text put together in a caller's buffer (usually on the stack) for <see cref="Text.SetChars"/>: numbers
/// are formatted straight into it, in the invariant culture, so a display that changes every frame makes no garbage.
/// (Interpolated strings box some numbers until their code is recompiled, so they are no substitute here.) What does
/// not fit is cut off. Each addition returns the same line, so additions chain.
/// </summary>
public ref struct CharLine
{
    readonly Span<char> _buffer;
    int _length;

    public CharLine(Span<char> buffer) { _buffer = buffer; _length = 0; }

    public readonly ReadOnlySpan<char> Chars => _buffer[.._length];

    [UnscopedRef]
    public ref CharLine Add(ReadOnlySpan<char> text)
    {
        int n = Math.Min(text.Length, _buffer.Length - _length);
        text[..n].CopyTo(_buffer[_length..]);
        _length += n;
        return ref this;
    }

    [UnscopedRef]
    public ref CharLine Add(int value, ReadOnlySpan<char> format = default)
    {
        if (value.TryFormat(_buffer[_length..], out int n, format, CultureInfo.InvariantCulture)) _length += n;
        return ref this;
    }

    [UnscopedRef]
    public ref CharLine Add(float value, ReadOnlySpan<char> format = default)
    {
        if (value.TryFormat(_buffer[_length..], out int n, format, CultureInfo.InvariantCulture)) _length += n;
        return ref this;
    }
}
