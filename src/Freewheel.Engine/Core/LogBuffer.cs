namespace Freewheel.Engine;

/// <summary>The last lines of the log of one application run, for the report and the console, and its log file.</summary>
public sealed class LogBuffer
{
    public const int Capacity = 200;
    readonly object _gate = new();
    readonly LogLine[] _ring = new LogLine[Capacity];
    int _start, _count;
    TextWriter? _file;

    internal bool HasFile => _file != null;

    internal void SetFile(TextWriter? file)
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = file;
        }
    }

    internal void WriteToFile(string plainLine)
    {
        lock (_gate)
        {
            if (_file == null) return;
            try { _file.WriteLine(plainLine); _file.Flush(); }
            catch (IOException) { _file = null; }
        }
    }

    internal void Add(LogLine line)
    {
        lock (_gate)
        {
            _ring[(_start + _count) % Capacity] = line;
            if (_count < Capacity) _count++; else _start = (_start + 1) % Capacity;
        }
    }

    /// <summary>The most recent lines, oldest first.</summary>
    public List<LogLine> Recent(int max = Capacity)
    {
        lock (_gate)
        {
            int n = Math.Min(max, _count);
            var list = new List<LogLine>(n);
            for (int i = _count - n; i < _count; i++) list.Add(_ring[(_start + i) % Capacity]);
            return list;
        }
    }

    public void Clear()
    {
        lock (_gate) { _start = 0; _count = 0; }
    }
}
