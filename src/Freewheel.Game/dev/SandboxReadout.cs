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

    protected override void OnLateUpdate()
    {
        if (!Target.IsAlive() || Time.FrameCount - _lastFrameShown < 6) return; // a few updates a second is plenty
        _lastFrameShown = Time.FrameCount;
        // Written into a buffer and handed over as characters: the moving cart changes the figures all the time.
        var line = new CharLine(_buffer);
        line.Add("box y ").Add(Box.IsAlive() ? Box!.Position.Y : 0f, "0.00")
            .Add("   cart z ").Add(Cart.IsAlive() ? Cart!.Position.Z : 0f, "0.0")
            .Add("   gate ").Add(Gate?.enters ?? 0).Add(" in / ").Add(Gate?.exits ?? 0).Add(" out   wall hits ").Add(Wall?.hits ?? 0)
            .Add(" (").Add(Wall?.lastRelativeSpeed ?? 0f, "0.0").Add(" m/s)");
        Target!.SetChars(line.Chars);
    }
}
