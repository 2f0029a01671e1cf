using System.Runtime.CompilerServices;
using Freewheel.Engine;
using Image = Freewheel.Engine.Image;
using Transform = Freewheel.Engine.Transform;

namespace Freewheel.Desktop.Rendering;

internal sealed partial class UiPainter
{
    /// <summary>
    /// A number that changes whenever anything this painter would draw changes: which graphics are live, where they
    /// are, their colours, sprites, fills, texts and their looks, what has the focus, and the window's size. Two frames with the same
    /// number draw the same UI, so the image of the first can serve the second (<see cref="UiCache"/>).
    /// </summary>
    public long Fingerprint(int screenW, int screenH)
    {
        if (!Runtime.HasCurrent) return 0;
        _screenH = screenH;
        _scale = UiScreen.Scale;
        Collect();
        var f = new Print();
        f.Add(screenW);
        f.Add(screenH);
        f.Add(_scale);
        // The focus ring goes round whatever keyboard or pad navigation has focused.
        var focused = Runtime.Current.Events.Navigation.Focused;
        f.Add(focused == null ? 0 : RuntimeHelpers.GetHashCode(focused));
        foreach (var c in _canvases) Walk(c.Transform, ref f);
        return f.Value;
    }

    void Walk(Transform t, ref Print f)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        if (t is RectTransform rt)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.IsLive) continue;
                var r = ScreenRect(rt);
                f.Add(RuntimeHelpers.GetHashCode(g));
                f.Add(r.X); f.Add(r.Y); f.Add(r.Width); f.Add(r.Height);
                var c = g.DrawColor;
                f.Add(c.R); f.Add(c.G); f.Add(c.B); f.Add(c.A);
                if (g is Image img)
                {
                    var s = img.Sprite;
                    f.Add(s == null ? 0 : RuntimeHelpers.GetHashCode(s));
                    if (s != null)
                    {
                        f.Add((int)s.Shape);
                        f.Add(s.CornerRadius);
                        f.Add(s.Texture == null ? 0 : RuntimeHelpers.GetHashCode(s.Texture));
                        f.Add(s.Texture?.Version ?? 0);
                    }
                    f.Add((int)img.FillMethod);
                    f.Add(img.FillAmount);
                    f.Add(img.FillOrigin);
                    f.Add(img.PreserveAspect ? 1 : 0);
                }
                else if (g is Text txt)
                {
                    f.Add(txt.Version);
                    f.Add(txt.FontSize);
                    f.Add((int)txt.Alignment);
                    f.Add((txt.Bold ? 1 : 0) | (txt.Outline ? 2 : 0));
                }
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), ref f);
    }

    // Two independent 32-bit mixes of the same values: a stale image would need both to collide at once.
    struct Print
    {
        HashCode _a;
        ulong _b;
        public void Add(int v)
        {
            _a.Add(v);
            _b = (_b ^ (uint)v) * 0x100000001B3UL + 0x9E3779B97F4A7C15UL;
        }
        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
        public readonly long Value => ((long)_a.ToHashCode() << 32) ^ (long)(_b ^ (_b >> 29));
    }
}
