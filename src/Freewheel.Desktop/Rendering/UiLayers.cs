using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Freewheel.Desktop.Rendering;

/// <summary>
/// Splits one frame's UI, element by element in paint order, into a still part (kept as an image, see
/// <see cref="UiCache"/>) and a live part drawn over that image every frame. An element is live while it changed in the
/// last <see cref="LiveFrames"/> frames (a clock, a speed, a progress bar), and so is every element painted after a live
/// one that it overlaps: laying the image first and the live part over it then gives what painting all of it in order
/// gives. Everything else is still, and <see cref="StillPrint"/> names the still part, so the image is drawn again only
/// when that part changes. When the live part would cover much of the window (a panel over a changing element), it
/// would cost what drawing the whole UI does every frame: then all of it goes into the image, drawn again at each
/// change, as a page that changes now and then is best served.
/// </summary>
internal sealed class UiLayers
{
    /// <summary>
    /// How long an element stays live after it last changed: long enough that one that changes every second (a
    /// clock) or every few frames (a speed) stays live, instead of going into the image and out again each time.
    /// </summary>
    public const int LiveFrames = 120;

    struct Seen
    {
        public long Hash;
        public int ChangedAt, SeenAt;
    }

    /// <summary>The share of the window the live part may cover before all of it goes into the image instead.</summary>
    public const float MostLive = 0.5f;

    readonly Dictionary<object, Seen> _seen = new(ReferenceEqualityComparer.Instance);
    readonly List<Rectangle> _live = new();
    int _frame, _screenW, _screenH, _stillCount, _count;
    float _scale, _liveArea;
    bool _allStill;
    Print _print, _whole;

    /// <summary>A number that changes whenever the still part would be drawn differently.</summary>
    public long StillPrint => _allStill ? _whole.Value : _print.Value;

    /// <summary>Elements in the still part this frame.</summary>
    public int StillCount => _allStill ? _count : _stillCount;

    /// <summary>Elements in the live part this frame.</summary>
    public int LiveCount => _allStill ? 0 : _live.Count;

    /// <summary>Whether this frame's live part was too big, so that all of the UI is still (see <see cref="MostLive"/>).</summary>
    public bool AllStill => _allStill;

    /// <summary>Starts a frame; a new window size or UI scale moves everything, so what was known of it is forgotten.</summary>
    public void BeginFrame(int screenW, int screenH, float scale)
    {
        if (screenW != _screenW || screenH != _screenH || scale != _scale) _seen.Clear();
        _screenW = screenW;
        _screenH = screenH;
        _scale = scale;
        _frame++;
        _live.Clear();
        _stillCount = _count = 0;
        _liveArea = 0;
        _allStill = false;
        _print = default;
        _print.Add(screenW);
        _print.Add(screenH);
        _print.Add(scale);
        _whole = _print;
    }

    /// <summary>
    /// Notes the element <paramref name="key"/> as it is drawn this frame (<paramref name="hash"/> covers all its
    /// looks) and says whether it changed lately. One seen for the first time has not changed: it goes into the image
    /// with the rest (a page just opened); one back after missing frames has (a blinking element).
    /// </summary>
    public bool Changed(object key, long hash)
    {
        ref var s = ref CollectionsMarshal.GetValueRefOrAddDefault(_seen, key, out bool known);
        if (!known) s.ChangedAt = int.MinValue / 2;
        else if (s.Hash != hash || s.SeenAt != _frame - 1) s.ChangedAt = _frame;
        s.Hash = hash;
        s.SeenAt = _frame;
        return _frame - s.ChangedAt < LiveFrames;
    }

    /// <summary>Whether <see cref="Place"/> needs the element's bounds: it changed, or something live is under way.</summary>
    public bool NeedsBounds(bool changed) => changed || _live.Count > 0;

    /// <summary>
    /// Puts the element in the live part or the still one and says which (true: live). <paramref name="bounds"/>, all
    /// the pixels it may touch, is read only when <see cref="NeedsBounds"/> said so.
    /// </summary>
    public bool Place(object key, long hash, bool changed, Rectangle bounds)
    {
        bool live = changed || Overlaps(bounds);
        int id = RuntimeHelpers.GetHashCode(key);
        _whole.Add(id);
        _whole.Add(hash);
        _count++;
        if (live)
        {
            _live.Add(bounds);
            _liveArea += MathF.Max(0, bounds.Width) * MathF.Max(0, bounds.Height);
            return true;
        }
        _print.Add(id);
        _print.Add(hash);
        _stillCount++;
        return false;
    }

    /// <summary>
    /// Ends the frame: settles whether the live part is small enough to keep apart (<see cref="AllStill"/>), and
    /// forgets elements gone for a while, so a left scene's UI is not held on to.
    /// </summary>
    public void EndFrame()
    {
        _allStill = _live.Count > 0 && _liveArea > MostLive * _screenW * _screenH;
        if (_frame % LiveFrames != 0) return;
        foreach (var (key, s) in _seen)
            if (_frame - s.SeenAt > LiveFrames) _seen.Remove(key);
    }

    bool Overlaps(Rectangle b)
    {
        foreach (var l in _live)
            if (b.X < l.X + l.Width && l.X < b.X + b.Width && b.Y < l.Y + l.Height && l.Y < b.Y + b.Height) return true;
        return false;
    }

    // Two independent 32-bit mixes of the same values: a stale image would need both to collide at once.
    internal struct Print
    {
        HashCode _a;
        ulong _b;
        public void Add(int v)
        {
            _a.Add(v);
            _b = (_b ^ (uint)v) * 0x100000001B3UL + 0x9E3779B97F4A7C15UL;
        }
        public void Add(long v)
        {
            Add((int)v);
            Add((int)(v >> 32));
        }
        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
        public readonly long Value => ((long)_a.ToHashCode() << 32) ^ (long)(_b ^ (_b >> 29));
    }
}
