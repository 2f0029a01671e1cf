using System.Globalization;
using Freewheel.Engine;

namespace Freewheel.Game.Dev;

/// <summary>Shows the sandbox's measurements on screen, so a run can be judged by eye.</summary>
public sealed class SandboxReadout : Behaviour
{
    public Text? Target;
    public Transform? Box, Cart;
    public GateProbe? Gate;
    public WallProbe? Wall;
    int _lastFrameShown = -1;
    readonly char[] _buffer = new char[160];

    protected internal override void OnLateUpdate()
    {
        if (!Target.IsAlive() || Time.FrameCount - _lastFrameShown < 6) return; // a few updates a second is plenty
        _lastFrameShown = Time.FrameCount;
        var c = CultureInfo.InvariantCulture;
        // Written into a buffer first: a new string only when the figures changed, so a settled sandbox allocates nothing.
        var span = _buffer.AsSpan();
        if (!span.TryWrite(c,
                $"box y {(Box.IsAlive() ? Box!.Position.Y : 0):0.00}   cart z {(Cart.IsAlive() ? Cart!.Position.Z : 0):0.0}   " +
                $"gate {Gate?.enters ?? 0} in / {Gate?.exits ?? 0} out   wall hits {Wall?.hits ?? 0} ({Wall?.lastRelativeSpeed ?? 0:0.0} m/s)",
                out int n)) return;
        if (!span[..n].SequenceEqual(Target!.Value)) Target.Value = new string(span[..n]);
    }
}
