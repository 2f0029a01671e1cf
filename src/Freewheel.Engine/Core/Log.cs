using System.Text;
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
    public const int Capacity = 200;
    static readonly object Gate = new();
    static readonly LogLine[] Ring = new LogLine[Capacity];
    static int _start, _count;
    static TextWriter? _file;

    /// <summary>Echo plain lines to standard error (off in tests to keep their output readable).</summary>
    public static bool EchoToConsole { get; set; }

    /// <summary>Frame number stamped on each line; the runtime keeps it current.</summary>
    public static Func<int>? FrameSource { get; set; }

    public static event Action<LogLine>? LineWritten;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        text ??= "";
        var line = new LogLine(level, text, FrameSource?.Invoke() ?? 0);
        lock (Gate)
        {
            int idx = (_start + _count) % Capacity;
            Ring[idx] = line;
            if (_count < Capacity) _count++; else _start = (_start + 1) % Capacity;
            if (_file != null)
            {
                try { _file.WriteLine($"[{level}] {line.Plain}"); _file.Flush(); }
                catch (IOException) { _file = null; }
            }
        }
        if (EchoToConsole) Console.Error.WriteLine(level == LogLevel.Info ? line.Plain : $"{level}: {line.Plain}");
        LineWritten?.Invoke(line);
    }

    /// <summary>The most recent lines, oldest first.</summary>
    public static List<LogLine> Recent(int max = Capacity)
    {
        lock (Gate)
        {
            int n = Math.Min(max, _count);
            var list = new List<LogLine>(n);
            for (int i = _count - n; i < _count; i++) list.Add(Ring[(_start + i) % Capacity]);
            return list;
        }
    }

    /// <summary>Starts writing plain lines to a file (appending); failures to open leave the file off.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                Console.Error.WriteLine($"Warning: cannot open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
    }

    /// <summary>Forgets the kept lines (a new application run starts with an empty log).</summary>
    public static void Clear()
    {
        lock (Gate) { _start = 0; _count = 0; }
    }

    [GeneratedRegex(@"</?(b|i|color|size|material|quad)(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex TagPattern();

    /// <summary>Removes rich-text tags such as &lt;b&gt; and &lt;color=green&gt;.</summary>
    public static string StripTags(string text) => TagPattern().Replace(text, "");
}
