/*
 * Checks the log's two outlets, the lines kept in memory and the optional file, and how they
 * differ: memory keeps rich text tags and debug lines, while the file gets plain text and takes
 * debug lines only when verbose. Each test that logs first starts a run with TestWorld.Start,
 * whose LogLines holds the settings that the static Log calls obey. File tests open a uniquely
 * named path, log and close. The rest cover rotation at a size cap, a full disk and the limit on
 * lines in memory.
 */
using Freewheel.Engine;

namespace Freewheel.Engine.Tests.Core;

public class LogTests
{
    /// <summary>
    /// The third case guards against stripping too much: "&lt; b and c &gt;" stands between angle
    /// brackets but is no tag, so it must stay. Spaces inside a tag's content stay as well.
    /// </summary>
    [Theory]
    [InlineData("<b><color=green> Level Complete </color></b>", " Level Complete ")]
    [InlineData("<color=#ff0000>red</color> and <i>slanted</i>", "red and slanted")]
    [InlineData("a < b and c > d", "a < b and c > d")]
    [InlineData("<size=20>big</size>", "big")]
    public void Rich_text_tags_are_stripped_for_plain_output(string text, string plain)
    {
        Assert.Equal(plain, Log.StripTags(text));
    }

    [Fact]
    public void The_log_keeps_tags_in_game_and_writes_plain_lines_to_its_file()
    {
        TestWorld.Start(_ => { });
        var path = Path.Combine(Path.GetTempPath(), "freewheel-tests", Guid.NewGuid().ToString("N"), "freewheel.log");
        Log.OpenFile(path);
        Log.Info("<b><color=green> TimeUp </color></b>");
        Log.CloseFile();
        Assert.Equal("<b><color=green> TimeUp </color></b>", Log.Recent()[^1].Text);
        // Two spaces follow the level: one separates it from the text, the other is the text's
        // own, left after the tags went.
        Assert.EndsWith(" [Info]  TimeUp ", File.ReadAllLines(path)[^1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void File_lines_carry_their_time_and_debug_lines_reach_the_file_only_when_verbose(bool verbose)
    {
        var rt = TestWorld.Start(_ => { });
        rt.LogLines.Verbose = verbose;
        var path = Path.Combine(Path.GetTempPath(), "freewheel-tests", Guid.NewGuid().ToString("N"), "freewheel.log");
        Log.OpenFile(path);
        Log.Info("before");
        Log.Debug("onBannerShown");
        Log.Warning("after");
        Log.CloseFile();

        var lines = File.ReadAllLines(path);
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[(Info|Warning|Debug)\] ", l));
        // The time stamp takes 23 characters and a space follows, so cutting 24 leaves each line
        // from its level's bracket on.
        Assert.Equal(verbose ? new[] { "[Info] before", "[Debug] onBannerShown", "[Warning] after" } : new[] { "[Info] before", "[Warning] after" },
            lines.Select(l => l[24..]));
        // Kept in memory either way, for the report, the console and a crash report.
        Assert.Contains(Log.Recent(), l => l.Level == LogLevel.Debug && l.Text == "onBannerShown");
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }

    [Fact]
    public void A_log_file_that_keeps_growing_is_rotated_at_its_cap()
    {
        var rt = TestWorld.Start(_ => { });
        var dir = Path.Combine(Path.GetTempPath(), "freewheel-tests", Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "freewheel.log");
        Directory.CreateDirectory(dir);
        File.WriteAllText(path, new string('x', 5000) + "\n");   // an earlier run left it over the cap
        // The cap must be set before the file is opened, because opening is what moves the 5001
        // bytes left over into the ".1" file.
        rt.LogLines.MaxFileBytes = 4096;
        Log.OpenFile(path);
        Assert.Equal(5001, new FileInfo(path + ".1").Length);
        // A stunt key held for ten minutes logs a line every frame.
        for (int i = 0; i < 36_000; i++) Log.Info("whelee");
        Log.Info("last line");
        Log.CloseFile();

        // Each "whelee" line takes 38 bytes, so about 1.3 MB went through a 4096-byte cap. Just
        // two files remain because each rotation replaces the previous ".1".
        Assert.Equal(new[] { "freewheel.log", "freewheel.log.1" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        Assert.InRange(new FileInfo(path).Length, 1, 4096 + 64);
        // A file is rotated only once it has reached the cap, and by whole lines, so it may run
        // over by part of one line; 64 bytes of slack cover that.
        Assert.InRange(new FileInfo(path + ".1").Length, 4096, 4096 + 64);
        Assert.EndsWith(" [Info] last line", File.ReadAllLines(path)[^1]);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_full_disk_leaves_no_half_line_and_writing_resumes_when_there_is_room()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Path.Combine(Path.GetTempPath(), "freewheel-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // A small disk of its own, where one can be mounted (the superuser's test runs); skipped elsewhere.
        if (Exec("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir) != 0) { Directory.Delete(dir); return; }
        try
        {
            var rt = TestWorld.Start(_ => { });
            var path = Path.Combine(dir, "freewheel.log");
            Log.OpenFile(path);
            var filler = Path.Combine(dir, "filler");
            // Leaves about 4 KB of the 64 KB, against some 28 KB of log lines to come. A failed
            // write is ignored, since a disk filled by the filler serves as well.
            try { File.WriteAllBytes(filler, new byte[60 * 1024]); } catch (IOException) { }
            for (int i = 0; i < 200; i++) Log.Info($"line {i} " + new string('x', 100));   // far more than the room left
            string text = File.ReadAllText(path);
            Assert.EndsWith("\n", text);
            var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Fewer than 200 lines proves that some were dropped, and at least one that writing
            // had worked before the room ran out.
            Assert.InRange(lines.Length, 1, 199);                    // the disk did fill up
            Assert.All(lines, l => Assert.EndsWith(new string('x', 100), l));
            Assert.StartsWith("line 199 ", rt.LogLines.Recent(1)[0].Text);   // still kept in memory

            // The log file stays open throughout, so the next line shows that writing resumes
            // without reopening it.
            File.Delete(filler);
            Log.Info("after the room came back");
            Log.CloseFile();
            Assert.EndsWith("after the room came back\n", File.ReadAllText(path));
        }
        finally
        {
            // Unmounting comes first, as a directory cannot be removed while something is mounted
            // on it.
            Exec("umount", dir);
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Gives the program's exit code, or -1 when it cannot be started at all, so the caller needs
    /// only to compare with 0.
    /// </summary>
    static int Exec(string file, params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = System.Diagnostics.Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }

    [Fact]
    public void Only_the_last_lines_are_kept()
    {
        TestWorld.Start(_ => { });
        for (int i = 0; i < Log.Capacity + 50; i++) Log.Info("line " + i);
        var recent = Log.Recent();
        Assert.Equal(Log.Capacity, recent.Count);
        Assert.Equal("line 50", recent[0].Text);
        Assert.Equal($"line {Log.Capacity + 49}", recent[^1].Text);
    }
}
