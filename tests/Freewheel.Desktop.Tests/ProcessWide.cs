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
