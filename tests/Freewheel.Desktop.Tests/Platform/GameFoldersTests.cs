/*
 * Checks where the game keeps its files and what it reads back from them. Folders are resolved
 * from an environment passed in as a lookup function, so the cases set XDG variables without
 * touching the process's own environment. The move test follows old files from the data folder to
 * their new places and then calls the move again. The last two theories cover stored frame caps
 * and the message for an OpenGL context that is too old.
 */
using Freewheel.Desktop.Platform;

namespace Freewheel.Desktop.Tests.Platform;

public sealed class GameFoldersTests : IDisposable
{
    readonly string _tmp = Directory.CreateTempSubdirectory("freewheel-folders-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_tmp, true); } catch (IOException) { }
    }

    public static TheoryData<string, string, string, string, string> Layouts() => new()
    {
        // variables set (name=value;...), then data, config, state, screenshots, relative to home
        { "", ".local/share/freewheel", ".config/freewheel", ".local/state/freewheel", ".local/share/freewheel/screenshots" },
        { "XDG_DATA_HOME=/d;XDG_CONFIG_HOME=/c;XDG_STATE_HOME=/s", "/d/freewheel", "/c/freewheel", "/s/freewheel", "/d/freewheel/screenshots" },
        // A relative value is no base folder: ignored.
        { "XDG_CONFIG_HOME=relative/c;XDG_STATE_HOME=", ".local/share/freewheel", ".config/freewheel", ".local/state/freewheel", ".local/share/freewheel/screenshots" },
        { "XDG_PICTURES_DIR=/p/Pictures", ".local/share/freewheel", ".config/freewheel", ".local/state/freewheel", "/p/Pictures" },
        // Pictures set to home itself means the desktop's folders are not set up.
        { "XDG_PICTURES_DIR=$HOME", ".local/share/freewheel", ".config/freewheel", ".local/state/freewheel", ".local/share/freewheel/screenshots" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Each_kind_of_file_has_its_folder(string variables, string data, string config, string state, string shots)
    {
        var home = Path.Combine(_tmp, "home");
        // Splitting at the first '=' alone gives 'XDG_STATE_HOME=' an empty value: set but empty,
        // which must act like unset. No shell expands $HOME here, so the test does.
        var env = variables.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=', 2))
            .ToDictionary(v => v[0], v => v[1].Replace("$HOME", home));
        env["HOME"] = home;
        var f = GameFolders.Resolve(null, n => env.GetValueOrDefault(n));
        // '.config/freewheel' is joined to home, while '/c/freewheel' stays as it is.
        string Full(string p) => p.StartsWith('/') ? p : Path.Combine(home, p);
        Assert.Equal((Full(data), Full(config), Full(state), Full(shots), false), (f.Data, f.Config, f.State, f.Screenshots, f.OneFolder));
    }

    [Fact]
    public void The_desktop_s_user_dirs_file_names_the_pictures_folder()
    {
        var home = Path.Combine(_tmp, "home");
        Directory.CreateDirectory(Path.Combine(home, ".config"));
        File.WriteAllLines(Path.Combine(home, ".config", "user-dirs.dirs"),
            new[] { "# written by xdg-user-dirs-update", "XDG_DESKTOP_DIR=\"$HOME/Desktop\"", "XDG_PICTURES_DIR=\"$HOME/Bilder\"" });
        // Only HOME is answered, so the file has to be found under home's .config. Its quoted
        // '$HOME/Bilder' becomes the screenshots folder itself, with no freewheel folder below it.
        var f = GameFolders.Resolve(null, n => n == "HOME" ? home : null);
        Assert.Equal(Path.Combine(home, "Bilder"), f.Screenshots);
    }

    [Fact]
    public void A_data_dir_keeps_everything_in_one_folder()
    {
        // The explicit folder wins over XDG_CONFIG_HOME. With data, settings and log in one place
        // there is nothing to move.
        var f = GameFolders.Resolve(Path.Combine(_tmp, "one"), n => n == "XDG_CONFIG_HOME" ? "/elsewhere" : null);
        var one = Path.Combine(_tmp, "one");
        Assert.Equal((one, one, one, Path.Combine(one, "screenshots"), true), (f.Data, f.Config, f.State, f.Screenshots, f.OneFolder));
        Assert.Empty(f.MoveOldFiles());
    }

    [Fact]
    public void Settings_and_the_log_move_out_of_the_data_folder_once()
    {
        var home = Path.Combine(_tmp, "home");
        var f = GameFolders.Resolve(null, n => n == "HOME" ? home : null);
        // Only the data folder is made here; the test leaves the config and state folders to the
        // code it calls.
        Directory.CreateDirectory(f.Data);
        File.WriteAllText(Path.Combine(f.Data, "settings.json"), "{\"frameCap\":144}");
        File.WriteAllText(Path.Combine(f.Data, "freewheel.log"), "old log\n");
        File.WriteAllText(Path.Combine(f.Data, "prefs.json"), "{}");

        var moved = f.MoveOldFiles();
        Assert.Equal(2, moved.Count);
        Assert.All(moved, m => Assert.StartsWith("moved ", m));
        Assert.Equal("{\"frameCap\":144}", File.ReadAllText(Path.Combine(f.Config, "settings.json")));
        Assert.Equal("old log\n", File.ReadAllText(Path.Combine(f.State, "freewheel.log")));
        // The two files were moved rather than copied, and prefs.json belongs in the data folder,
        // so it alone stays.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(f.Data).Select(Path.GetFileName));

        // An old file appearing again (an older version ran) never replaces the one in the new place.
        File.WriteAllText(Path.Combine(f.Data, "settings.json"), "{\"frameCap\":30}");
        Assert.Empty(f.MoveOldFiles());
        Assert.Equal("{\"frameCap\":144}", File.ReadAllText(Path.Combine(f.Config, "settings.json")));
    }

    [Theory]
    [InlineData(144, 144)]
    [InlineData(0, 0)]      // no cap
    [InlineData(75, 60)]    // not offered: the default
    [InlineData(-5, 60)]
    public void A_stored_frame_cap_is_one_of_those_offered(int stored, int loaded)
    {
        var dir = Directory.CreateDirectory(Path.Combine(_tmp, "cap" + stored)).FullName;
        File.WriteAllText(Path.Combine(dir, DesktopSettings.FileName), $"{{\"frameCap\":{stored},\"verticalSync\":false}}");
        var s = DesktopSettings.Load(dir);
        Assert.Equal(loaded, s.FrameCap);
        // Replacing a bad cap must not reset its neighbour: verticalSync stays false even where 75
        // becomes 60.
        Assert.False(s.VerticalSync);
        var rows = Freewheel.Engine.Services.SettingsService.CreateDefault();
        PacingRows.Add(rows, s.VerticalSync, s.FrameCap);
        // The cap goes into the settings row and back: 144 shows as '144', 0 as 'None'.
        Assert.Equal(loaded, PacingRows.CapOf(rows[PacingRows.FrameCap]));
        Assert.Equal(loaded == 0 ? "None" : loaded.ToString(), rows[PacingRows.FrameCap].Display);
    }

    [Theory]
    [InlineData("2.1 Mesa 22.3.6", "llvmpipe (LLVM 15.0.6, 256 bits)", "OpenGL 3.3 is needed, this system offers 2.1 (llvmpipe)")]
    [InlineData("3.0 Mesa 23.1", "Mesa Intel(R) HD Graphics 3000 (SNB GT2)", "OpenGL 3.3 is needed, this system offers 3.0 (Mesa Intel(R) HD Graphics 3000)")]
    [InlineData(null, null, "OpenGL 3.3 is needed, this system could not make such a context")]
    public void A_context_too_old_is_named_in_one_line(string? version, string? renderer, string line)
    {
        // '2.1 Mesa 22.3.6' is cut to '2.1'. The renderer loses its closing bracketed part but
        // keeps the '(R)' inside its name. With no version the message says that no context could
        // be made.
        Assert.Equal(line, new GlSupport(false, GlSupport.ShortVersion(version), renderer).Problem);
    }
}
