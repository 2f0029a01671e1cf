using Freewheel.Engine;

namespace Freewheel.Game.Menu;

/// <summary>
/// The controls page: shows the player's bindings and binds a slot anew from the next key (or pad button) pressed.
/// Escape gives up waiting, Backspace empties the slot; a key another action uses is refused and the notice says
/// which. Changes apply at once (the game reads the bindings every frame) and the desktop stores them.
/// </summary>
public class ControlsPage : Behaviour
{
    /// <summary>Three texts per action: key 1, key 2, pad button.</summary>
    public Text?[] Slots = Array.Empty<Text?>();
    public Text? Notice, LegendLabel;
    /// <summary>The slot waiting for a key (action × 3 + slot), or −1.</summary>
    public int waiting = -1;
    int _version = -1;

    ControlBindings Bindings => Runtime.Current.Bindings;

    protected override void OnEnable()
    {
        waiting = -1;
        Say("");
        _version = -1;
    }

    protected override void OnDisable()
    {
        waiting = -1;
        EventSystem.Current.Navigation.Suspended = false;
    }

    /// <summary>Waits for a key (or pad button) for this slot.</summary>
    public void Capture(int code)
    {
        if (code < 0 || code >= (int)ControlAction.Count * 3) return;
        waiting = code;
        EventSystem.Current.Navigation.Suspended = true;
        var action = (ControlAction)(code / 3);
        Say(code % 3 == 2
            ? $"Press a pad button for {ControlBindings.Label(action)} (Escape: cancel, Backspace: none)"
            : $"Press a key for {ControlBindings.Label(action)} (Escape: cancel, Backspace: none)");
        Refresh();
    }

    public void ResetAll()
    {
        Bindings.ResetToDefaults();
        Say("Every control is back to its default.");
    }

    public void ToggleLegend() => Bindings.ShowLegend = !Bindings.ShowLegend;

    protected override void OnUpdate()
    {
        if (waiting >= 0) Listen();
        if (Bindings.Version != _version) Refresh();
    }

    void Listen()
    {
        var input = Runtime.Current.Input;
        var action = (ControlAction)(waiting / 3);
        int slot = waiting % 3;
        if (input.GetKeyDown(Key.Escape)) { Done("Nothing changed."); return; }
        if (input.GetKeyDown(Key.Backspace))
        {
            bool ok = slot == 2 ? Bindings.TryBindPad(action, null, out _) : Bindings.TryBindKey(action, slot, Key.None, out _);
            Done(ok ? $"{ControlBindings.Label(action)}: slot emptied." : "");
            return;
        }
        string? refusal;
        if (slot == 2)
        {
            if (input.FirstPadButtonDown() is not GamepadButton b) return;
            Done(Bindings.TryBindPad(action, b, out refusal) ? $"{ControlBindings.Label(action)}: pad {ControlBindings.PadName(b)}." : $"Refused: {refusal}.");
            return;
        }
        var k = input.FirstKeyDown();
        if (k == Key.None) return;
        Done(Bindings.TryBindKey(action, slot, k, out refusal) ? $"{ControlBindings.Label(action)}: {ControlBindings.KeyName(k)}." : $"Refused: {refusal}.");
    }

    void Done(string notice)
    {
        waiting = -1;
        EventSystem.Current.Navigation.Suspended = false;
        Say(notice);
        Refresh();
    }

    void Say(string text)
    {
        if (Notice != null) Notice.Value = text;
    }

    void Refresh()
    {
        var b = Bindings;
        _version = b.Version;
        for (int i = 0; i < (int)ControlAction.Count; i++)
        {
            var binding = b[(ControlAction)i];
            Set(i * 3, ControlBindings.KeyName(binding.Key1));
            Set(i * 3 + 1, ControlBindings.KeyName(binding.Key2));
            Set(i * 3 + 2, ControlBindings.PadLabel(binding.Pad));
        }
        if (waiting >= 0) Set(waiting, "...");
        if (LegendLabel != null) LegendLabel.Value = b.ShowLegend ? "STUNT KEYS: SHOWN" : "STUNT KEYS: HIDDEN";
    }

    void Set(int i, string text)
    {
        if (i < Slots.Length && Slots[i] != null) Slots[i]!.Value = text;
    }
}
