namespace Freewheel.Desktop.Cli;

public enum AdsAnswer { Off, On, Silent, Absent }

/// <summary>The parsed command line.</summary>
public sealed class LaunchOptions
{
    public string? DataDir;
    public string? Scene;
    public string? Mode;
    public int? Level;
    public bool Headless;
    public float Dt = 1f / 60f;
    /// <summary>Whether <c>--dt</c> was given: a window run then advances by it each frame too, whatever the wall time.</summary>
    public bool DtGiven;
    public float? Seconds;
    public int? Frames;
    public bool Autoplay;
    public string? ScriptPath;
    public string? ReportPath;
    public List<string> Watch = new();
    public string? ScreenshotPath;
    /// <summary>The seed of every random draw; without --seed one is taken from the clock (and logged).</summary>
    public int? Seed;
    public AdsAnswer Ads = AdsAnswer.Off;
    public bool Strict;
    /// <summary>Folder of the game's content files (levels.json); the shipped one when not given.</summary>
    public string? ContentDir;
    /// <summary>Random input of this many events, with checks for stuck states (<see cref="RandomPlay"/>).</summary>
    public int? RandomPlayEvents;
    public bool Help;
    /// <summary>A kept ride to play back (<c>ghosts/level-N.ghost</c> and the like).</summary>
    public string? ReplayPath;
    /// <summary>The ride <see cref="ReplayPath"/> holds, read with the command line.</summary>
    public Freewheel.Game.Ghost.RideRecording? Replay;
    /// <summary>Start the daily ride of <see cref="Date"/> (today when not given).</summary>
    public bool Daily;
    /// <summary>The day the daily ride and its history take as today.</summary>
    public DateOnly? Date;
    /// <summary>Print the version and exit.</summary>
    public bool Version;
    /// <summary>Debug lines (the ad stand-in's chatter) go to the terminal and the log too.</summary>
    public bool Verbose;
    /// <summary>The command line as given (the log's start line and crash reports show it).</summary>
    public IReadOnlyList<string> Arguments = Array.Empty<string>();
    /// <summary>Write the game's icon as a PNG file and exit (the release build's desktop entry uses it).</summary>
    public string? WriteIconPath;
    /// <summary>The icon's size in pixels (the icon theme wants several).</summary>
    public int IconSize = Platform.GameIcon.Size;
}
