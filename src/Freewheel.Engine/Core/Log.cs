using System.Text.RegularExpressions;

namespace Freewheel.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the log: the text as the game wrote it (rich-text tags kept).</summary>
public readonly record struct LogLine(LogLevel Level, string Text, int Frame)
{
    public string Plain => Log.StripTags(Text);
}

/// <summary>
/// The engine's log. The in-game console keeps the rich-text colour tags; the terminal and the log file get plain
/// text. Keeps the last lines in memory for the report and the console.
/// </summary>
public static partial class Log
{
    public const int Capacity = LogBuffer.Capacity;
    // Lines written outside any application run (start-up, a bare test) go here, and so does the file opened before
    // a run starts: a run without a file of its own writes to it.
    static readonly LogBuffer Global = new();

    /// <summary>Echo plain lines to standard error (off in tests to keep their output readable).</summary>
    public static bool EchoToConsole { get; set; }

    /// <summary>Every line written, by any run (the in-game console and tests listen).</summary>
    public static event Action<LogLine>? LineWritten;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    static LogBuffer Current => Runtime.CurrentOrNull?.LogLines ?? Global;

    public static void Write(LogLevel level, string text)
    {
        text ??= "";
        var rt = Runtime.CurrentOrNull;
        var line = new LogLine(level, text, rt?.Clock._frameCount ?? 0);
        (rt?.LogLines ?? Global).Add(line);
        var sink = rt?.LogLines is { HasFile: true } own ? own : Global;
        if (sink.HasFile) sink.WriteToFile($"[{level}] {line.Plain}");
        if (EchoToConsole) Console.Error.WriteLine(level == LogLevel.Info ? line.Plain : $"{level}: {line.Plain}");
        LineWritten?.Invoke(line);
    }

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
