using Freewheel.Engine;
using Freewheel.Engine.Services;

namespace Freewheel.Game.Menu;

/// <summary>
/// One row of the settings panel over one of the player's settings: its arrows or switch step the value, and the
/// value text follows every change, including those made elsewhere (F11 switches full screen).
/// </summary>
public class SettingRow : Behaviour
{
    public string Key = "";
    public Text? Value;

    Setting? Row => Runtime.Current.UserSettings.Find(Key);

    protected override void OnEnable()
    {
        Runtime.Current.UserSettings.Changed += OnChanged;
        Refresh();
    }

    protected override void OnDisable() => Runtime.Current.UserSettings.Changed -= OnChanged;

    void OnChanged(Setting s)
    {
        if (s.Key == Key) Refresh();
    }

    public void Next()
    {
        Row?.Next();
        UI_Manager.instance?.ClickSound();
    }

    public void Previous()
    {
        Row?.Previous();
        UI_Manager.instance?.ClickSound();
    }

    public void Refresh()
    {
        var row = Row;
        if (Value.IsAlive()) Value!.Value = row?.Display ?? "";
    }
}
