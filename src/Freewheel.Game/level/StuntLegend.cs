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

    protected override void OnUpdate()
    {
        var bindings = Runtime.Current.Bindings;
        if (bindings.Version == _version) return;
        _version = bindings.Version;
        if (box.IsAlive()) box!.SetActive(bindings.ShowLegend);
        if (legendText == null) return;
        // Into the text's own buffer: a new scene's legend costs no strings.
        var line = new CharLine(stackalloc char[Capacity]);
        Describe(bindings, ref line);
        legendText.SetChars(line.Chars);
    }

    /// <summary>The characters the legend needs at most.</summary>
    public const int Capacity = 480;

    /// <summary>One line per stunt: its keys (and pad button), then what it does.</summary>
    public static void Describe(ControlBindings bindings, ref CharLine into)
    {
        for (int i = 0; i < Lines.Length; i++)
        {
            var (action, name) = Lines[i];
            var b = bindings[action];
            bool any = false;
            if (b.Key1 != Key.None) { into.Add(ControlBindings.KeyName(b.Key1)); any = true; }
            if (b.Key2 != Key.None) { if (any) into.Add(" / "); into.Add(ControlBindings.KeyName(b.Key2)); any = true; }
            if (b.Pad is GamepadButton p) { if (any) into.Add(" / "); into.Add("pad ").Add(ControlBindings.PadLabel(p)); any = true; }
            if (!any) into.Add("-");
            into.Add("   ").Add(name);
            if (i < Lines.Length - 1) into.Add("\n");
        }
    }

    public static string Describe(ControlBindings bindings)
    {
        var line = new CharLine(stackalloc char[Capacity]);
        Describe(bindings, ref line);
        return new string(line.Chars);
    }
}
