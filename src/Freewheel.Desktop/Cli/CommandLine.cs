/*
 * Turns the argument list into a LaunchOptions in two passes. A loop first reads each option by
 * itself, pulling its value from the next argument and checking it there. Once all are known,
 * rules that span several options are checked, and only then do --daily and --replay fill in the
 * scene and seed they stand for. The order matters: the conflict checks take a non-null field to
 * mean the user gave it. Bad input leaves as a UsageException, so a caller gets complete options
 * or none.
 */
using System.Globalization;

namespace Freewheel.Desktop.Cli;

public sealed class UsageException(string message) : Exception(message);

/// <summary>Parses the options; any fault is a <see cref="UsageException"/> naming the option.</summary>
public static class CommandLine
{
    /// <summary>
    /// Parse never reads this text, so a new option has to be added both here and in the switch.
    /// </summary>
    public const string Usage =
        "usage: freewheel [--data-dir DIR] [--scene NAME|INDEX] [--mode TEXT] [--level N] [--headless] [--dt S] " +
        "[--seconds S] [--frames N] [--autoplay] [--script FILE] [--report FILE] [--watch OBJECT/Component/member]... " +
        "[--screenshot FILE] [--seed N] [--ads on|off|silent|absent] [--strict] [--content DIR] [--random-play N] [--write-icon FILE [--icon-size N]] " +
        "[--replay FILE] [--daily] [--date YYYY-MM-DD] [--verbose] [--version] [--help]";

    /// <summary>
    /// An empty list gives the defaults. A repeated option overwrites its earlier value, except
    /// --watch, which adds to a list.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions { Arguments = args.ToArray() };
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves the loop's own index past the value, so it must be called once per option.
            // Only a leading "--" marks a missing value: "--seed -5" reads -5, while "--scene
            // --headless" is refused.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"option {a} needs a value");
                return args[++i];
            }
            string PathValue()
            {
                var v = Value();
                if (string.IsNullOrWhiteSpace(v)) throw new UsageException($"option {a} needs a path, not an empty text");
                return v;
            }
            switch (a)
            {
                case "--data-dir": o.DataDir = PathValue(); break;
                case "--scene": o.Scene = Value(); break;
                case "--mode": o.Mode = Value(); break;
                case "--level": o.Level = Int(a, Value(), 1, Freewheel.Game.Menu.LevelListView.LevelCount); break;
                case "--headless": o.Headless = true; break;
                // DtGiven tells a step the user asked for from the default, even when the two are
                // equal.
                case "--dt": o.Dt = Float(a, Value(), 1e-4f, 1f); o.DtGiven = true; break;
                case "--seconds": o.Seconds = Float(a, Value(), 0f, 1e7f); break;
                case "--frames": o.Frames = Int(a, Value(), 0, int.MaxValue); break;
                case "--autoplay": o.Autoplay = true; break;
                case "--script": o.ScriptPath = PathValue(); break;
                case "--report": o.ReportPath = PathValue(); break;
                case "--watch":
                    var w = Value();
                    // Needs at least three non-empty parts: "Bike/Body/speed" passes, "Bike/speed"
                    // and "Bike//speed" do not. More than three are let through.
                    if (w.Split('/').Length < 3 || w.Split('/').Any(p => p.Length == 0))
                        throw new UsageException($"--watch wants OBJECT/Component/member, got '{w}'");
                    o.Watch.Add(w);
                    break;
                case "--screenshot": o.ScreenshotPath = PathValue(); break;
                case "--seed": o.Seed = Int(a, Value(), int.MinValue, int.MaxValue); break;
                case "--ads":
                    o.Ads = Value().ToLowerInvariant() switch
                    {
                        "on" => AdsAnswer.On,
                        "off" => AdsAnswer.Off,
                        "silent" => AdsAnswer.Silent,
                        "absent" => AdsAnswer.Absent,
                        var v => throw new UsageException($"--ads takes on, off, silent or absent, not '{v}'"),
                    };
                    break;
                case "--strict": o.Strict = true; break;
                case "--content": o.ContentDir = PathValue(); break;
                case "--random-play": o.RandomPlayEvents = Int(a, Value(), 1, int.MaxValue); break;
                case "--write-icon": o.WriteIconPath = PathValue(); break;
                case "--replay": o.ReplayPath = PathValue(); break;
                case "--daily": o.Daily = true; break;
                case "--date":
                    string day = Value();
                    if (!Freewheel.Game.Ghost.DailyRun.TryParseDay(day, out var date))
                        throw new UsageException($"--date wants a day as YYYY-MM-DD, not '{day}'");
                    o.Date = date;
                    break;
                case "--icon-size": o.IconSize = Int(a, Value(), 16, 1024); break;
                case "--help": case "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--verbose": o.Verbose = true; break;
                default: throw new UsageException($"unknown option '{a}'");
            }
        }
        // These checks must stay ahead of the assignments below, which set Scene, Seed, Level and
        // Mode themselves and would otherwise trip them.
        if (o.ReplayPath != null && (o.Daily || o.Scene != null || o.Level != null || o.Mode != null))
            throw new UsageException("--replay plays the level it was ridden on: leave out --scene, --level, --mode and --daily");
        if (o.Daily && (o.Scene != null || o.Level != null || o.Mode != null))
            throw new UsageException("--daily rides the day's own endless variant: leave out --scene, --level and --mode");
        if ((o.Daily || o.ReplayPath != null) && o.Seed != null)
            throw new UsageException("--daily and --replay take their own seed: leave out --seed");
        // Without --date this stores today's local date in the options, so the seed on the next
        // line comes from the same day even if midnight passes in between.
        if (o.Daily) o.Scene = Freewheel.Game.Ghost.DailyRun.SceneOf(o.Date ??= DateOnly.FromDateTime(DateTime.Now));
        if (o.Daily) o.Seed = Freewheel.Game.Ghost.DailyRun.SeedOf(o.Date!.Value);
        if (o.ReplayPath != null) ReadReplay(o);
        if (o.Headless && o.ScreenshotPath != null)
            throw new UsageException("--screenshot needs a window: a headless run draws nothing (leave out --headless)");
        return o;
    }

    /// <summary>
    /// The ride --replay names, read with the command line: the run then plays that level (its scene, mode and level
    /// set as the menu would) with the ride's own seed, so the course moves as it did. A file that is not a ride is a
    /// bad argument.
    /// </summary>
    static void ReadReplay(LaunchOptions o)
    {
        Freewheel.Game.Ghost.RideRecording ride;
        // Only failures to open or read the file become usage errors; any other exception passes
        // through unchanged.
        try { ride = Freewheel.Game.Ghost.ReplayRequest.Read(o.ReplayPath!); }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot replay {o.ReplayPath}: {e.Message}");
        }
        // Checked before any option is set, and before the level is used to look up its scene.
        if (ride.Level < 1 || ride.Level > Freewheel.Game.Level.GameManager.LastLevel)
            throw new UsageException($"cannot replay {o.ReplayPath}: it names level {ride.Level}");
        o.Replay = ride;
        o.Mode = "Levels";
        o.Level = ride.Level;
        o.Scene = Freewheel.Game.Scenes.LevelSceneBuilder.SceneName(Freewheel.Game.Scenes.LevelSceneBuilder.SceneNumberOfLevel(ride.Level));
        o.Seed = ride.Seed;
    }

    /// <summary>
    /// Both bounds are inclusive, and a number too big for an int fails like any non-number. A
    /// bound at the int limit is left out of the message: "--frames -1" is told "from 0" with no
    /// upper end.
    /// </summary>
    static int Int(string opt, string v, int min, int max)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw new UsageException($"{opt} wants a whole number{(min > int.MinValue ? $" from {min}" : "")}{(max < int.MaxValue ? $" to {max}" : "")}, not '{v}'");
        return n;
    }

    /// <summary>
    /// The invariant culture makes "0.5" read alike on every system, and "1e-3" is accepted too.
    /// NaN needs its own test because it compares false with both bounds; infinity already fails
    /// the range.
    /// </summary>
    static float Float(string opt, string v, float min, float max)
    {
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || float.IsNaN(f) || f < min || f > max)
            throw new UsageException($"{opt} wants a number from {min} to {max}, not '{v}'");
        return f;
    }
}
