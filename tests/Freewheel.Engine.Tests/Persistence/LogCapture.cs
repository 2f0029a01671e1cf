namespace Freewheel.Engine.Tests.Persistence;

/// <summary>Collects the log lines that mention <paramref name="marker"/> (a path unique to one test), so tests running in parallel do not see each other's lines.</summary>
sealed class LogCapture : IDisposable
{
    readonly string _marker;
    readonly List<LogLine> _lines = new();

    public LogCapture(string marker)
    {
        _marker = marker;
        Log.LineWritten += OnLine;
    }

    void OnLine(LogLine line)
    {
        if (!line.Text.Contains(_marker, StringComparison.Ordinal)) return;
        lock (_lines) _lines.Add(line);
    }

    public List<LogLine> Lines
    {
        get { lock (_lines) return _lines.ToList(); }
    }

    public List<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();

    public void Dispose() => Log.LineWritten -= OnLine;
}
