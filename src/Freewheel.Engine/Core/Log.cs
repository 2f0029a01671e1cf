using System.Text.RegularExpressions;

namespace Freewheel.Engine;

/// <summary>How much a line matters. Debug lines (a stand-in's chatter) reach the terminal and the file only when verbose.</summary>
public enum LogLevel { Info, Warning, Error, Debug }

/// <summary>One line of the log: the text as the game wrote it (rich-text tags kept).</summary>
public readonly record struct LogLine(LogLevel Level, string Text, int Frame)
{
    public string Plain => Log.StripTags(Text);
}

/// <summary>
/// The engine's log. The in-game console keeps the rich-text colour tags; the terminal and the log file get plain
/// text, the file with the time of each line. Keeps the last lines in memory for the report and the console.
/// </summary>
public static partial class Log
{
    public const int Capacity = LogBuffer.Capacity;
    // Lines written outside any application run (start-up, a bare test) go here, and so does the file opened before
    // a run starts: a run without a file of its own writes to it.
    static readonly LogBuffer Global = new();
    // The buffer of a run that is being started (its file opened before the window, the runtime not made yet).
    static readonly AsyncLocal<LogBuffer?> Starting = new();

    /// <summary>Echo plain lines to standard error (off in tests to keep their output readable).</summary>
    public static bool EchoToConsole { get; set; }


    /// <summary>Every line written, by any run (the in-game console and tests listen).</summary>
    public static event Action<LogLine>? LineWritten;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);
    /// <summary>Chatter that helps only when looking into a fault: kept out of the terminal and the file unless verbose.</summary>
    public static void Debug(string text) => Write(LogLevel.Debug, text);

    // A run being started comes first: the last run made in this flow of control may still be the current one.
    static LogBuffer Current => Starting.Value ?? Runtime.CurrentOrNull?.LogLines ?? Global;

    public static void Write(LogLevel level, string text) => Write(level, text, true);

    /// <summary>
    /// A line; <paramref name="toTerminal"/> false keeps it off the terminal (a start line, or a failure that the
    /// caller states itself in one line of its own).
    /// </summary>
    public static void Write(LogLevel level, string text, bool toTerminal)
    {
        text ??= "";
        var rt = Runtime.CurrentOrNull;
        var line = new LogLine(level, text, rt?.Clock._frameCount ?? 0);
        var own = Starting.Value ?? rt?.LogLines;
        // Debug lines are kept for the report, the console and a crash report, but reach the file and the terminal
        // only when verbose.
        (own ?? Global).Add(line);
        if (level != LogLevel.Debug || own is { Verbose: true })
        {
            var sink = own is { HasFile: true } ? own : Global;
            if (sink.HasFile) sink.WriteToFile(FileLine(DateTime.Now, level, line.Plain));
            if (EchoToConsole && toTerminal) Console.Error.WriteLine(level == LogLevel.Info ? line.Plain : $"{level}: {line.Plain}");
        }
        LineWritten?.Invoke(line);
    }

    /// <summary>
    /// A line into <paramref name="buffer"/> and its file, whatever run is current on this thread (a crash report
    /// written from a thread the run did not start).
    /// </summary>
    public static void WriteTo(LogBuffer buffer, LogLevel level, string text)
    {
        var line = new LogLine(level, text ?? "", 0);
        buffer.Add(line);
        if (buffer.HasFile) buffer.WriteToFile(FileLine(DateTime.Now, level, line.Plain));
    }

    /// <summary>
    /// A line for the file alone (a run's start line: it names folders and arguments, which would make the kept lines,
    /// and so the report, differ between runs that are otherwise the same).
    /// </summary>
    public static void FileOnly(LogLevel level, string text)
    {
        var sink = Current.HasFile ? Current : Global;
        if (sink.HasFile) sink.WriteToFile(FileLine(DateTime.Now, level, StripTags(text ?? "")));
    }

    /// <summary>A line as the file holds it: local time to the millisecond, the level, the plain text.</summary>
    public static string FileLine(DateTime time, LogLevel level, string plain) =>
        $"{time.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture)} [{level}] {plain}";

    /// <summary>
    /// Makes <paramref name="buffer"/> the log of the run being started in this flow of control, until a runtime takes
    /// it over (<see cref="RuntimeOptions.Log"/>) or <see cref="EndStart"/>. The file can then be opened before the window.
    /// </summary>
    public static void BeginStart(LogBuffer buffer) => Starting.Value = buffer;

    public static void EndStart() => Starting.Value = null;

    /// <summary>The most recent lines of the current run, oldest first.</summary>
    public static List<LogLine> Recent(int max = Capacity) => Current.Recent(max);

    /// <summary>
    /// Starts writing plain lines to a file (appending) for the current run, or, outside a run, for whatever runs
    /// without a file of its own; failures to open leave the file off.
    /// </summary>
    public static void OpenFile(string path)
    {
        var sink = Current;
        try { sink.OpenFile(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            sink.CloseFile();
            Console.Error.WriteLine($"Warning: cannot open log file {path}: {e.Message}");
        }
    }

    /// <summary>Closes the file that <see cref="OpenFile"/> opened in the same context.</summary>
    public static void CloseFile() => Current.CloseFile();

    /// <summary>Forgets the kept lines of the current run.</summary>
    public static void Clear() => Current.Clear();

    [GeneratedRegex(@"</?(b|i|color|size|material|quad)(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex TagPattern();

    /// <summary>Removes rich-text tags such as &lt;b&gt; and &lt;color=green&gt;.</summary>
    public static string StripTags(string text) => TagPattern().Replace(text, "");
}
