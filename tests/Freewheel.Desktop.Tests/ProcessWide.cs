namespace Freewheel.Desktop.Tests;

/// <summary>
/// Tests that run the game inside the test process (Program.Main, GameSession): it echoes its log to the process's
/// standard error, which one of them reads while it runs, so they take turns. Runs in processes of their own go on
/// side by side with them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class StandardErrorCollection
{
    public const string Name = "The process's standard error";
}

/// <summary>
/// Tests that open windows: on the display set for the run (DISPLAY) they share one X server, which under load turns
/// away connections that arrive together, so they take turns.
/// </summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection
{
    public const string Name = "The X display";
}
