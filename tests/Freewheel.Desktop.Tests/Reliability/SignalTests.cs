using System.Diagnostics;
using Freewheel.Desktop;

namespace Freewheel.Desktop.Tests.Reliability;

/// <summary>Ctrl+C and a system shutdown's SIGTERM save the preferences and end the run with the shell's code for the signal.</summary>
public class SignalTests
{
    [Theory]
    [SignalCase("TERM", 15, 143)]
    [SignalCase("INT", 2, 130)]
    public async Task A_signal_saves_the_preferences_and_exits_with_128_plus_its_number(string signal, int exitCode)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("freewheel-signal-").FullName;
        var prefs = Path.Combine(dir, "prefs.json");
        using var game = StartLongRun(dir, out var err);
        using var ends = game.EndsWithTest();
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

    [Fact]
    public async Task A_signal_when_the_preferences_cannot_be_saved_does_not_say_they_were()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("freewheel-signal-").FullName;
        var log = Path.Combine(dir, "freewheel.log");
        using var failing = SavesFail(dir);
        if (failing == null) { Console.WriteLine("skipped: no way to make saves fail here"); return; }
        using var game = StartLongRun(dir, out var err);
        using var ends = game.EndsWithTest();
        // The first scene load tried to save: from then on the run is in its frame loop.
        for (int i = 0; i < 600 && !game.HasExited && !(File.Exists(log) && ReadShared(log).Contains("Could not save preferences")); i++)
            await Task.Delay(25);
        Assert.Contains("Could not save preferences", ReadShared(log));

        using (var kill = Process.Start("kill", new[] { "-TERM", game.Id.ToString() })!) await kill.WaitForExitAsync();
        Assert.True(game.WaitForExit(30_000), "the run did not stop");
        string errText = await err;
        Assert.Equal(143, game.ExitCode);
        Assert.DoesNotContain("preferences saved", errText);
        Assert.Contains("Stopped by signal 15; the preferences could not be saved", ReadShared(log));
        failing.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// A disk that stops answering: the frame loop goes on without the save, the first signal ends the run after the
    /// final save's wait without claiming it saved, and a second signal ends it at once, saying what did not reach the
    /// disk. Either way the stuck write does not keep the process alive.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public async Task A_run_whose_disk_stopped_answering_ends_on_a_signal_and_at_once_on_a_second(int signals)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("freewheel-signal-").FullName;
        var log = Path.Combine(dir, "freewheel.log");
        using var game = StartLongRun(dir, out var err, ("FREEWHEEL_STALLED_DISK_TEST", "1"));
        using var ends = game.EndsWithTest();
        // The first scene load's save gave up waiting for the disk: the run is in its frame loop, its writer stuck.
        for (int i = 0; i < 1200 && !game.HasExited && !(File.Exists(log) && ReadShared(log).Contains("is taking long")); i++)
            await Task.Delay(25);
        Assert.Contains("is taking long; it goes on in the background", ReadShared(log));

        // SIGTERM, which a shell never makes its background jobs ignore as it does SIGINT; both take the same path.
        using (var kill = Process.Start("kill", new[] { "-TERM", game.Id.ToString() })!) await kill.WaitForExitAsync();
        // Two signals sent before the process has taken the first are one to the kernel: the second is sent again
        // until the run ends, which without the at-once path it would only do after the final save's wait.
        for (int i = 0; signals == 2 && i < 150 && !game.HasExited; i++)
        {
            using (var kill = Process.Start("kill", new[] { "-TERM", game.Id.ToString() })!) await kill.WaitForExitAsync();
            await Task.Delay(200);
        }
        Assert.True(game.WaitForExit(30_000), "the run did not stop");
        string errText = await err;

        Assert.True(game.ExitCode == 143, $"exit code {game.ExitCode}\n{errText}");
        Assert.DoesNotContain("   at ", errText);
        Assert.False(File.Exists(Path.Combine(dir, "prefs.json")));
        if (signals == 2)
            Assert.Contains("Stopped at once by a second signal 15; the progress since the last save was NOT saved", errText);
        else
        {
            Assert.Contains("error: progress could not be saved", errText);
            Assert.Contains("Stopped by signal 15; the preferences could not be saved", ReadShared(log));
        }
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// A data folder where every save fails, as on a full or broken disk, while the log and the lock still work: the
    /// folder made read-only with both files already there; for the superuser, whom file modes do not stop, a
    /// read-only mount where the save writes its temporary file (a mount point cannot be moved aside). Null where
    /// neither can be had.
    /// </summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    static IDisposable? SavesFail(string dir)
    {
        File.WriteAllText(Path.Combine(dir, "freewheel.log"), "");
        File.WriteAllText(Path.Combine(dir, "freewheel.lock"), "");
        const UnixFileMode open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try { File.WriteAllText(Path.Combine(dir, "probe"), ""); File.Delete(Path.Combine(dir, "probe")); }
        catch (UnauthorizedAccessException) { return new Undo(() => File.SetUnixFileMode(dir, open)); }
        File.SetUnixFileMode(dir, open);
        var tmp = Directory.CreateDirectory(Path.Combine(dir, "prefs.json.tmp")).FullName;
        var source = Directory.CreateTempSubdirectory("freewheel-ro-").FullName;
        if (Exec("mount", "--bind", "-o", "ro", source, tmp) != 0) { Directory.Delete(source); return null; }
        return new Undo(() => { Exec("umount", tmp); Directory.Delete(source); });
    }

    sealed class Undo(Action undo) : IDisposable
    {
        Action? _undo = undo;
        public void Dispose() { _undo?.Invoke(); _undo = null; }
    }

    static int Exec(string file, params string[] args) => ChildProcesses.Exec(file, args);

    static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }

    // A headless run of level 2 that would go on for days, its output read as it comes; err: its standard error.
    static Process StartLongRun(string dir, out Task<string> err, params (string Name, string Value)[] environment)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        foreach (var a in new[] { typeof(WindowHost).Assembly.Location, "--headless", "--seconds", "1000000", "--data-dir", dir,
                     "--scene", "LevelScene 1", "--mode", "LevelsBtn", "--level", "2" })
            psi.ArgumentList.Add(a);
        var game = Process.Start(psi)!;
        err = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        return game;
    }
}
