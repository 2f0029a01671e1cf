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
    FileStream? _file;
    bool _writeFailed;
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

    // Never through a link (a planted one would have the log appended to any file of the user's), never a FIFO: such
    // a thing at the log's place is moved aside and a new file started.
    void OpenLocked()
    {
        FileStream stream;
        try { stream = Backends.SafeFiles.OpenAppend(_path!); }
        catch (Backends.NotARegularFileException e)
        {
            string aside = Backends.SafeFiles.MoveAside(_path!);
            stream = Backends.SafeFiles.OpenAppend(_path!);
            _pendingNote = $"[Warning] Found {Backends.SafeFiles.Describe(e.Kind)} at {_path}; kept it as {aside}.";
        }
        _fileBytes = stream.Length;
        _file = stream;
        if (_pendingNote != null) { var n = _pendingNote; _pendingNote = null; WriteLineLocked(n); }
    }

    string? _pendingNote;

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
            WriteLineLocked(plainLine);
            if (_fileBytes > MaxFileBytes) RotateLocked();
        }
    }

    // One write of the whole line. When the disk is full the part that did get in is cut off again, so the file never
    // ends in half a line; the lines are still kept in memory, and writing resumes once there is room.
    void WriteLineLocked(string plainLine)
    {
        var file = _file!;
        byte[] bytes = Utf8.GetBytes(plainLine + "\n");
        try
        {
            file.Write(bytes);
            file.Flush();
            _fileBytes += bytes.Length;
            if (_writeFailed)
            {
                _writeFailed = false;
                Console.Error.WriteLine($"Warning: the log file {_path} is being written again");
            }
        }
        catch (IOException e)
        {
            try { file.SetLength(_fileBytes); } catch (IOException) { }
            if (!_writeFailed) Console.Error.WriteLine($"Warning: cannot write the log file {_path}: {e.Message}; lines are kept in memory until there is room");
            _writeFailed = true;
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
