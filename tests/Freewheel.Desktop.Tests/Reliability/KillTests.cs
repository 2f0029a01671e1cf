using System.Diagnostics;
using System.Text.Json;
using Freewheel.Desktop;
using Freewheel.Engine;
using Freewheel.Engine.Persistence;

namespace Freewheel.Desktop.Tests.Reliability;

/// <summary>
/// Processes killed (SIGKILL: nothing flushed, nothing cleaned up) at each step of a save and at random moments of
/// saves and of play. After every kill the preferences file and its backup are whole and no saved progress is lost.
/// FREEWHEEL_KILLS=N runs N random kills of each kind instead of the short form's few.
/// </summary>
public sealed class KillTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("freewheel-kills-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    static string Harness => Path.Combine(AppContext.BaseDirectory, "Freewheel.CrashHarness.dll");
    static string Game => typeof(WindowHost).Assembly.Location;

    static int RandomKills(int shortForm) =>
        int.TryParse(Environment.GetEnvironmentVariable("FREEWHEEL_KILLS"), out int n) && n > 0 ? n : shortForm;

    static Process Start(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>The "saved N" lines of a harness run: the progress acknowledged as saved, and the steps of the last save.</summary>
    static async Task<(int exit, int lastSaved, string[] steps, string err)> RunHarness(params string[] args)
    {
        using var p = Start(Harness, args);
        using var ends = p.EndsWithTest();
        var err = p.StandardError.ReadToEndAsync();
        int last = -1;
        string[] steps = Array.Empty<string>();
        while (await p.StandardOutput.ReadLineAsync() is { } line)
        {
            var parts = line.Split(' ');
            if (parts.Length == 4 && parts[0] == "saved") { last = int.Parse(parts[1]); steps = parts[3].Split(','); }
        }
        await p.WaitForExitAsync();
        return (p.ExitCode, last, steps, await err);
    }

    /// <summary>Both files whole, nothing kept aside as corrupt, and the store reads at least <paramref name="saved"/>.</summary>
    static int CheckFolder(string dir, int saved, string what)
    {
        var main = Path.Combine(dir, PrefsStore.DefaultFileName);
        var bak = main + ".bak";
        Assert.True(File.Exists(main), $"{what}: the preferences file is gone");
        Assert.True(PrefsStore.IsReadable(File.ReadAllBytes(main)), $"{what}: the preferences file is not whole");
        if (File.Exists(bak)) Assert.True(PrefsStore.IsReadable(File.ReadAllBytes(bak)), $"{what}: the backup is not whole");
        var store = new PrefsStore(main, null);
        Assert.Empty(Directory.GetFileSystemEntries(dir, "*.corrupt-*"));
        return store.GetInt("Progress");
    }

    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    [Fact]
    public async Task A_kill_at_each_step_of_a_save_leaves_both_files_whole_and_loses_nothing_saved()
    {
        // Three saves first, so that the main file and the backup both exist.
        var start = Path.Combine(_root, "start");
        var (code, saved, steps, err) = await RunHarness(start, "3");
        Assert.True(code == 0 && saved == 3, err);
        Assert.True(File.Exists(Path.Combine(start, "prefs.json.bak")));
        Assert.Contains("write", steps);
        Assert.Contains("replace", steps);

        // Every step, killed before it, after it and, for writes, half-way through.
        var cases = new List<(int step, string how)>();
        for (int i = 0; i < steps.Length; i++)
        {
            cases.Add((i, "before"));
            cases.Add((i, "after"));
            if (steps[i] == "write") cases.Add((i, "torn"));
        }
        await Parallel.ForEachAsync(cases, new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (c, _) =>
        {
            string dir = Path.Combine(_root, $"step{c.step}-{c.how}");
            CopyFolder(start, dir);
            var (exit, acknowledged, _, errText) = await RunHarness(dir, "2", "--die-at", "1", c.step.ToString(), c.how);
            string what = $"killed {c.how} step {c.step} ({steps[c.step]})";
            Assert.True(exit == 137, $"{what}: exit {exit}, the kill did not happen\n{errText}");
            Assert.Equal(-1, acknowledged);
            int progress = CheckFolder(dir, 3, what);
            Assert.InRange(progress, 3, 4);    // the save under way may or may not have landed; the last one did

            // And the next run goes on from there.
            var (again, next, _, _) = await RunHarness(dir, "1");
            Assert.Equal(0, again);
            Assert.Equal(progress + 1, next);
            CheckFolder(dir, next, what + ", then one more save");
        });
    }

    [Fact]
    public async Task Kills_at_random_moments_of_saving_never_tear_a_file_nor_lose_a_save()
    {
        var dir = Path.Combine(_root, "random");
        var random = new Random(11);
        int acknowledged = 0;
        for (int kill = 0; kill < RandomKills(6); kill++)
        {
            using var p = Start(Harness, dir, "forever");
            using var ends = p.EndsWithTest();
            int seen = 0, last = acknowledged;
            int after = random.Next(1, 400);
            // Killed after a random number of completed saves, and at a random moment of the next one.
            while (await p.StandardOutput.ReadLineAsync() is { } line)
            {
                last = int.Parse(line.Split(' ')[1]);
                if (++seen >= after) break;
            }
            Thread.SpinWait(random.Next(0, 200_000));
            p.Kill();
            await p.WaitForExitAsync();
            int progress = CheckFolder(dir, last, $"random kill {kill}");
            Assert.True(progress >= last, $"random kill {kill}: saved {last}, read back {progress}");
            acknowledged = progress;
        }
    }

    [Fact]
    public async Task Kills_at_random_moments_of_play_never_tear_the_preferences_nor_lose_saved_coins()
    {
        var dir = Path.Combine(_root, "play");
        var main = Path.Combine(dir, "prefs.json");
        var random = new Random(5);
        int kills = RandomKills(3);
        for (int kill = 0; kill < kills; kill++)
        {
            // The autopilot rides level 1 taking coins; the preferences are saved every two seconds of play, at every
            // scene change and at the finish.
            using var p = Start(Game, "--headless", "--data-dir", dir, "--scene", "LevelScene 1", "--mode", "LevelsBtn",
                "--level", "1", "--autoplay", "--seconds", "100000", "--seed", kill.ToString());
            using var ends = p.EndsWithTest();
            _ = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            for (int i = 0; i < 400 && !File.Exists(main); i++) await Task.Delay(10);
            // The first ride is killed once it has saved coins; the later ones at any moment.
            if (kill == 0)
                for (int i = 0; i < 1000 && !p.HasExited && (!TryRead(main, out var b) || Coins(b) == 0); i++) await Task.Delay(10);
            await Task.Delay(random.Next(20, 1500));
            // What is on disk just before the kill is saved progress; a reader must always find the file whole.
            var before = File.ReadAllBytes(main);
            Assert.True(PrefsStore.IsReadable(before), $"kill {kill}: the preferences file was torn while the game ran");
            int coinsBefore = Coins(before);
            p.Kill();
            await p.WaitForExitAsync();

            var after = File.ReadAllBytes(main);
            Assert.True(PrefsStore.IsReadable(after), $"kill {kill}: the preferences file is not whole");
            if (File.Exists(main + ".bak")) Assert.True(PrefsStore.IsReadable(File.ReadAllBytes(main + ".bak")), $"kill {kill}: the backup is not whole");
            Assert.True(Coins(after) >= coinsBefore, $"kill {kill}: {coinsBefore} coins were saved, {Coins(after)} are left");
            Assert.Empty(Directory.GetFileSystemEntries(dir, "*.corrupt-*"));
        }
        Assert.True(Coins(File.ReadAllBytes(main)) > 0, "the rides saved no coins at all");
    }

    static bool TryRead(string path, out byte[] bytes)
    {
        try { bytes = File.ReadAllBytes(path); return PrefsStore.IsReadable(bytes); }
        catch (IOException) { bytes = Array.Empty<byte>(); return false; }
    }

    static int Coins(byte[] prefs)
    {
        using var doc = JsonDocument.Parse(prefs);
        return doc.RootElement.GetProperty("entries").TryGetProperty("Score", out var s) ? s.GetProperty("int").GetInt32() : 0;
    }
}
