using System.Diagnostics;
using Freewheel.Desktop;

namespace Freewheel.Desktop.Tests.Reliability;

/// <summary>Ctrl+C and a system shutdown's SIGTERM save the preferences and end the run with the shell's code for the signal.</summary>
public class SignalTests
{
    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    public async Task A_signal_saves_the_preferences_and_exits_with_128_plus_its_number(string signal, int exitCode)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("freewheel-signal-").FullName;
        var prefs = Path.Combine(dir, "prefs.json");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(WindowHost).Assembly.Location, "--headless", "--seconds", "1000000", "--data-dir", dir,
                     "--scene", "LevelScene 1", "--mode", "LevelsBtn", "--level", "2" })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var err = game.StandardError.ReadToEndAsync();
        // The first scene load saves what --mode and --level wrote: from then on the run is in its frame loop.
        for (int i = 0; i < 600 && !File.Exists(prefs) && !game.HasExited; i++) await Task.Delay(25);
        Assert.True(File.Exists(prefs), "the run never started");

        using (var kill = Process.Start("kill", new[] { "-" + signal, game.Id.ToString() })!) await kill.WaitForExitAsync();
        Assert.True(game.WaitForExit(30_000), "the run did not stop");
        string errText = await err;

        Assert.True(game.ExitCode == exitCode, $"exit code {game.ExitCode}\n{errText}");
        Assert.DoesNotContain("   at ", errText);
        var log = File.ReadAllText(Path.Combine(dir, "freewheel.log"));
        Assert.Contains("Stopped by signal", log);
        var saved = File.ReadAllText(prefs);
        Assert.Contains("LevelsBtn", saved);
        Assert.False(File.Exists(prefs + ".tmp"));
        Directory.Delete(dir, true);
    }
}
