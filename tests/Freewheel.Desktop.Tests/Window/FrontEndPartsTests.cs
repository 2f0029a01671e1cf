/*
 * Checks pointer tilt, rich-text parsing and the settings file by calling the code directly,
 * without opening a window. The tests share no state. The settings test works on disk, in a
 * temporary folder it deletes even when an assertion fails.
 */
using Freewheel.Desktop.Platform;
using Freewheel.Desktop.Rendering;
using Freewheel.Engine;

namespace Freewheel.Desktop.Tests.Window;

public class FrontEndPartsTests
{
    /// <summary>
    /// Inside the window the expected tilt is 2 * x / width - 1, so 960 of 1280 gives 0.5. Values
    /// are compared to four decimal places.
    /// </summary>
    [Theory]
    [InlineData(0f, 1280, -1f)]
    [InlineData(640f, 1280, 0f)]
    [InlineData(1280f, 1280, 1f)]
    [InlineData(960f, 1280, 0.5f)]
    [InlineData(-50f, 1280, -1f)]   // outside the window: clamped
    [InlineData(100f, 0, 0f)]       // no window size yet
    public void Tilt_follows_the_pointer_across_the_window(float x, int width, float tilt) =>
        Assert.Equal(tilt, DeviceInput.TiltFromPointer(x, width), 4);

    [Fact]
    public void Rich_text_tags_become_coloured_and_bold_runs()
    {
        // Bold and colour nest here, so the first run must carry both, and both must have ended by
        // " at ".
        var runs = RichText.Parse("<b><color=green> Level Complete </color></b> at <color=#ff0000>3</color> <x>", Color.White);
        Assert.Equal(4, runs.Count);
        Assert.Equal(" Level Complete ", runs[0].Text);
        Assert.True(runs[0].Bold);
        Assert.True(runs[0].Color.G > 0.8f && runs[0].Color.R < 0.5f);
        Assert.Equal(" at ", runs[1].Text);
        Assert.False(runs[1].Bold);
        Assert.Equal(Color.White, runs[1].Color);
        Assert.Equal(Color.Red, runs[2].Color);
        Assert.Equal(" <x>", runs[3].Text); // an unknown tag stays as text
    }

    [Fact]
    public void Settings_survive_a_round_trip_and_bad_files_give_defaults()
    {
        var dir = Directory.CreateTempSubdirectory("freewheel-settings-").FullName;
        try
        {
            new DesktopSettings { WindowWidth = 1600, WindowHeight = 900, Fullscreen = true, MasterVolume = 0.4f, MusicVolume = 0.2f, EffectsVolume = 0.6f, ReduceMotion = true }.Save(dir);
            Assert.False(File.Exists(Path.Combine(dir, DesktopSettings.FileName + ".tmp")));
            var s = DesktopSettings.Load(dir);
            Assert.Equal((1600, 900, true, 0.4f), (s.WindowWidth, s.WindowHeight, s.Fullscreen, s.MasterVolume));
            Assert.Equal((0.2f, 0.6f, true), (s.MusicVolume, s.EffectsVolume, s.ReduceMotion));
            // The raw text is checked too, because a round trip alone would still pass if saving
            // and loading agreed on a wrong key.
            var stored = File.ReadAllText(Path.Combine(dir, DesktopSettings.FileName));
            Assert.Contains("\"musicVolume\": 0.2", stored);
            Assert.Contains("\"effectsVolume\": 0.6", stored);

            File.WriteAllText(Path.Combine(dir, DesktopSettings.FileName), "{ not json");
            var d = DesktopSettings.Load(dir);
            Assert.Equal((1280, 720, false), (d.WindowWidth, d.WindowHeight, d.Fullscreen));

            // A size no window can have opens at the default one.
            File.WriteAllText(Path.Combine(dir, DesktopSettings.FileName), "{\"windowWidth\": 5, \"masterVolume\": 7, \"musicVolume\": -2, \"effectsVolume\": 9}");
            // Volumes are clamped, so 7 and 9 load as 1 and -2 as 0, whereas the width of 5 is
            // replaced by 1280. The height is absent from the file and loads as 720.
            var c = DesktopSettings.Load(dir);
            Assert.Equal((1280, 720), (c.WindowWidth, c.WindowHeight));
            Assert.Equal((1f, 0f, 1f), (c.MasterVolume, c.MusicVolume, c.EffectsVolume));
        }
        finally { Directory.Delete(dir, true); }
    }
}
