using Freewheel.Engine;

namespace Freewheel.Game.Level;

/// <summary>
/// The small legend of the stunt keys beside the play display, from the player's own bindings: rewritten when they
/// change, hidden when the player turns it off on the controls page.
/// </summary>
public class StuntLegend : Behaviour
{
    public Text? legendText;
    public GameObject? box;
    int _version = -1;

    static readonly (ControlAction Action, string Name)[] Lines =
    {
        (ControlAction.Hop, "hop"), (ControlAction.BackFlip, "back flip"), (ControlAction.TurnAround, "turn 180"),
        (ControlAction.ShiftRight, "shift right"), (ControlAction.Hold, "hold"), (ControlAction.Wheelie, "wheelie"),
        (ControlAction.EaseOff, "ease off"), (ControlAction.Pause, "pause"),
    };

    protected internal override void OnUpdate()
    {
        var bindings = Runtime.Current.Bindings;
        if (bindings.Version == _version) return;
        _version = bindings.Version;
        if (box.IsAlive()) box!.SetActive(bindings.ShowLegend);
        if (legendText != null) legendText.Value = Describe(bindings);
    }

    /// <summary>One line per stunt: its keys (and pad button), then what it does.</summary>
    public static string Describe(ControlBindings bindings)
    {
        var lines = new List<string>(Lines.Length);
        foreach (var (action, name) in Lines)
        {
            var b = bindings[action];
            var keys = new List<string>(3);
            if (b.Key1 != Key.None) keys.Add(ControlBindings.KeyName(b.Key1));
            if (b.Key2 != Key.None) keys.Add(ControlBindings.KeyName(b.Key2));
            if (b.Pad is GamepadButton p) keys.Add("pad " + ControlBindings.PadName(p));
            lines.Add((keys.Count == 0 ? "-" : string.Join(" / ", keys)) + "   " + name);
        }
        return string.Join("\n", lines);
    }
}
