/*
 * Runs the game's Main in this process on a data folder prepared with a cut-off preferences file
 * and a whole backup, then reads the log and the preferences file from that folder to check the
 * recovery.
 */
using Freewheel.Desktop;

namespace Freewheel.Desktop.Tests.Reliability;

/// <summary>What a start finds in the data folder reaches the log file in that folder.</summary>
[Collection(StandardErrorCollection.Name)]
public class StartupRecoveryTests
{
    [Fact]
    public void Keeping_a_corrupt_preferences_file_aside_and_using_the_backup_are_written_to_the_log_file()
    {
        var dir = Directory.CreateTempSubdirectory("freewheel-recovery-").FullName;
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"version\":1,\"entr");
        File.WriteAllText(Path.Combine(dir, "prefs.json.bak"), """{"version":1,"entries":{"Score":{"int":250}}}""");

        Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "2", "--data-dir", dir }));

        var log = File.ReadAllText(Path.Combine(dir, "freewheel.log"));
        Assert.Contains("could not be read", log);
        Assert.Contains("kept it as " + Path.Combine(dir, "prefs.json.corrupt-"), log);
        Assert.Contains("Using the backup " + Path.Combine(dir, "prefs.json.bak"), log);
        // The broken file ends before any entry, so Score can only have come from the backup:
        // finding it shows the recovered data was written back.
        Assert.Contains("\"Score\"", File.ReadAllText(Path.Combine(dir, "prefs.json")));
        Directory.Delete(dir, true);
    }
}
