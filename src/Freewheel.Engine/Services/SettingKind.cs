namespace Freewheel.Engine.Services;

/// <summary>How a setting is shown and changed: an on/off switch, one of a list of choices, or a number in a range.</summary>
public enum SettingKind { Toggle, Choice, Range }
