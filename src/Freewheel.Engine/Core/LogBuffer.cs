using System.Text;

namespace Freewheel.Engine;

/// <summary>The last lines of the log of one application run, for the report and the console, and its log file.</summary>
public sealed class LogBuffer
{
    public const int Capacity = 200;
    /// <summary>Default size at which the log file is rotated: a held key that logs every frame must not fill the disk.</summary>
    public const long DefaultMaxFileBytes = 4L * 1024 * 1024;
    static readonly UTF8Encoding Utf8 = new(false);

    readonly object _gate = new();
    readonly LogLine[] _ring = new LogLine[Capacity];
    int _start, _count;
    TextWriter? _file;
    string? _path;
    long _fileBytes;

    /// <summary>
    /// Once the file grows past this many bytes it becomes <c>NAME.1</c> (replacing an older one) and a new file starts,
    /// so the log never takes more than about twice this.
    /// </summary>
    public long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    internal bool HasFile => _file != null;

    /// <summary>Debug lines are written to the file and the terminal too (<c>--verbose</c>); else they are only kept.</summary>
    public bool Verbose { get; set; }

    /// <summary>Opens (appending) the file at <paramref name="path"/>; throws what opening throws.</summary>
    internal void OpenFile(string path)
    {
        lock (_gate)
        {
            CloseFileLocked();
            _path = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            OpenLocked();
            if (_fileBytes > MaxFileBytes) RotateLocked();
        }
    }

    internal void CloseFile()
    {
        lock (_gate) { CloseFileLocked(); _path = null; }
    }

    void OpenLocked()
    {
        var stream = new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.Read);
        _fileBytes = stream.Length;
        _file = new StreamWriter(stream, Utf8);
    }

    void CloseFileLocked()
    {
        _file?.Dispose();
        _file = null;
    }

    void RotateLocked()
    {
        CloseFileLocked();
        try { File.Move(_path!, _path + ".1", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* keep appending to the one file */ }
        try { OpenLocked(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _file = null; }
    }

    internal void WriteToFile(string plainLine)
    {
        lock (_gate)
        {
            if (_file == null) return;
            try
            {
                _file.WriteLine(plainLine);
                _file.Flush();
                _fileBytes += Utf8.GetByteCount(plainLine) + 1;
                if (_fileBytes > MaxFileBytes) RotateLocked();
            }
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
