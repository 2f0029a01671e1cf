using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Freewheel.Engine.Backends;

namespace Freewheel.Engine.Persistence;

/// <summary>
/// The persistent key-value store of integers and strings. One typed entry per key; writing a string over an integer
/// key turns it into a string entry.
/// <para>
/// File format (UTF-8 JSON, keys sorted ordinally so that the file is stable):
/// <code>{"version":1,"entries":{"Mode":{"string":"LevelsBtn"},"Score":{"int":120}}}</code>
/// Each entry is an object with exactly one member, <c>int</c> (a JSON number that fits a 32-bit signed integer) or
/// <c>string</c>, so a string such as "120" stays a string across a round trip.
/// </para>
/// <para>
/// A save writes <c>prefs.json.tmp</c> and flushes it to the device; copies the current good file the same way
/// (<c>prefs.json.bak.tmp</c>, flushed, renamed over <c>prefs.json.bak</c>); then renames the temporary file over
/// <c>prefs.json</c>. The folder is flushed after each rename. Nothing is ever rewritten in place, so whichever step
/// a crash interrupts, the main file and the backup each hold a whole earlier or later content.
/// </para>
/// <para>
/// With <see cref="WriteInBackground"/> the saves made by <see cref="Tick"/> (a change two seconds old) are written by a
/// worker thread: the game's frame only puts the entries into a kept buffer, so a save neither allocates on the game's
/// thread nor waits for the disk there. <see cref="Save"/> (scene loads, pause, quit) still writes before it returns,
/// after any write in progress.
/// </para>
/// </summary>
public sealed class PrefsStore
{
    public const string DefaultFileName = "prefs.json";
    public const int FormatVersion = 1;
    /// <summary>Changes become permanent at the latest this long after they are made.</summary>
    public const double AutoSaveDelaySeconds = 2.0;

    readonly IPrefsFileSystem _fs;
    readonly Func<DateTime> _clock;
    readonly Dictionary<string, PrefValue> _entries = new(StringComparer.Ordinal);
    readonly string _tmpPath, _bakPath, _bakTmpPath;
    readonly string? _dir;

    bool _dirty;
    // The background writer: the entries serialised into _buffer by the game's thread, written by the worker.
    // Room for a few hundred entries from the start (this game's file is well under it), so that a save made while an
    // earlier write kept the buffer busy does not have to grow it.
    readonly ArrayBufferWriter<byte> _buffer = new(64 * 1024);
    Utf8JsonWriter? _json;
    readonly List<string> _keys = new();
    static readonly Comparison<string> Ordinal = string.CompareOrdinal;
    Thread? _worker;
    readonly SemaphoreSlim _writeAsked = new(0);
    // The worker's write in progress, waited for under the store's own monitor: the event types' waits make their
    // lock object at the first wait, which would be in the middle of play.
    readonly object _writerGate = new();
    volatile bool _writerBusy;
    volatile bool _writerHasResult;
    string? _writerFailure;
    readonly List<string> _writerNotes = new(), _saveNotes = new();
    readonly HashSet<string> _notesLogged = new(StringComparer.Ordinal);
    // False when the main file exists but is not known to be good (it could not be read nor moved aside): such a file
    // must not become the backup.
    bool _mainIsGood = true;
    double? _lastTick, _pendingSince;
    string? _lastFailure;

    public PrefsStore(string filePath, IPrefsFileSystem? fs = null) : this(filePath, fs, () => DateTime.Now) { }

    internal PrefsStore(string filePath, IPrefsFileSystem? fs, Func<DateTime> clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        _fs = fs ?? DiskPrefsFileSystem.Instance;
        _clock = clock;
        _tmpPath = FilePath + ".tmp";
        _bakPath = FilePath + ".bak";
        _dir = Path.GetDirectoryName(FilePath);
        _bakTmpPath = _bakPath + ".tmp";
        Load();
    }

    public string FilePath { get; }

    /// <summary>True while some change has not yet reached the file.</summary>
    public bool IsDirty => _dirty || _writerBusy;

    /// <summary>Timed saves are written by a worker thread (the game's runs); explicit saves stay immediate.</summary>
    public bool WriteInBackground
    {
        get => _writeInBackground;
        set
        {
            _writeInBackground = value;
            if (value) PrepareWriter();
        }
    }
    bool _writeInBackground;

    // The worker and the writer's own objects are made when background writes are asked for, not at the first
    // timed save: that one comes two real seconds after a change, in the middle of play.
    void PrepareWriter()
    {
        _json ??= new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        if (_keys.Capacity < 64) _keys.Capacity = 64;
        if (_worker != null) return;
        _worker = new Thread(WriterLoop) { IsBackground = true, Name = "prefs writer" };
        _worker.Start();
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var v) && v.IsInt ? v.Int : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var v) && !v.IsInt ? v.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PrefValue.Of(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.Remove(key)) MarkChanged();
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        MarkChanged();
    }

    /// <summary>All entries sorted by key; each value is an <see cref="int"/> or a <see cref="string"/>.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Entries()
    {
        var list = new List<KeyValuePair<string, object>>(_entries.Count);
        foreach (var (key, v) in _entries) list.Add(new(key, v.IsInt ? v.Int : v.Text!));
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    /// <summary>
    /// Called once a frame with the real time. Saves once the oldest unsaved change is <see cref="AutoSaveDelaySeconds"/>
    /// old. A change is dated to the previous frame's time, the earliest moment it can have been made, so the save never
    /// comes later than the delay after it.
    /// </summary>
    public void Tick(double realSecondsNow)
    {
        if (_writerHasResult && !_writerBusy) TakeWriterResult(realSecondsNow);
        if (_dirty)
        {
            _pendingSince ??= _lastTick ?? realSecondsNow;
            if (realSecondsNow - _pendingSince.Value >= AutoSaveDelaySeconds)
            {
                if (WriteInBackground) StartBackgroundWrite();
                else
                {
                    Save();
                    // A failed write is retried after another delay rather than every frame.
                    if (_dirty) _pendingSince = realSecondsNow;
                }
            }
        }
        _lastTick = realSecondsNow;
    }

    // A write still going on keeps the change pending; the next frame asks again.
    void StartBackgroundWrite()
    {
        if (_writerBusy) return;
        SerializeInto(_buffer);
        _dirty = false;
        _pendingSince = null;
        _writerBusy = true;
        PrepareWriter();
        _writeAsked.Release();
    }

    /// <summary>Waits until a background write in progress has ended.</summary>
    internal void WaitForWrite()
    {
        if (!_writerBusy) return;
        lock (_writerGate)
        {
            while (_writerBusy) Monitor.Wait(_writerGate);
        }
    }

    /// <summary>Waits at most <paramref name="timeout"/> for a background write in progress; false when it is still going.</summary>
    bool WaitForWrite(TimeSpan timeout)
    {
        if (!_writerBusy) return true;
        var until = DateTime.UtcNow + timeout;
        lock (_writerGate)
        {
            while (_writerBusy)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_writerGate, left)) return !_writerBusy;
            }
        }
        return true;
    }

    void WriterLoop()
    {
        while (true)
        {
            _writeAsked.Wait();
            lock (_writerNotes)
            {
                try
                {
                    WriteFiles(_buffer.WrittenSpan.ToArray(), _writerNotes);
                    _writerFailure = null;
                }
                catch (Exception e)
                {
                    _writerFailure = e.Message;
                }
            }
            _writerHasResult = true;
            lock (_writerGate)
            {
                _writerBusy = false;
                Monitor.PulseAll(_writerGate);
            }
        }
    }

    // On the game's thread: what the worker's last write came to.
    void TakeWriterResult(double now)
    {
        _writerHasResult = false;
        lock (_writerNotes) LogNotes(_writerNotes);
        if (_writerFailure is string failure)
        {
            _dirty = true;
            _pendingSince = now; // retried after another delay
            ReportFailure(failure);
            return;
        }
        // What changed while the worker wrote stays pending: only the state of the files is settled here.
        Written();
    }

    /// <summary>
    /// How long a save made on the game's thread (a scene load, pause, quit) waits for the disk when writes go through
    /// the worker. A disk that hangs longer does not hang the game: the write goes on in the background, the change
    /// stays unsaved until it ends, and a failed one is tried again.
    /// </summary>
    public TimeSpan SaveWait { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Writes the file now if anything changed since the last good write. Never throws: a failure is logged and retried
    /// later. With <see cref="WriteInBackground"/> the worker writes it and this waits at most <see cref="SaveWait"/>.
    /// </summary>
    public void Save()
    {
        // However long the disk takes, the game's thread waits no longer than SaveWait.
        var until = DateTime.UtcNow + SaveWait;
        if (!WaitForWrite(SaveWait)) { ReportSlow(); return; }
        if (_writerHasResult) TakeWriterResult(_lastTick ?? 0);
        if (!_dirty) return;
        if (_worker != null)
        {
            // Through the worker's buffer, and waited for: a save asked for in the middle of play (a tutorial seen, a
            // new best, a pause) makes no garbage on the game's thread. Its outcome is settled as a timed save's is.
            StartBackgroundWrite();
            var left = until - DateTime.UtcNow;
            if (!WaitForWrite(left > TimeSpan.Zero ? left : TimeSpan.Zero)) { ReportSlow(); return; }
            if (_writerHasResult) TakeWriterResult(_lastTick ?? 0);
            return;
        }
        byte[] bytes = Serialize();
        try { WriteFiles(bytes, _saveNotes); }
        catch (Exception e)
        {
            LogNotes(_saveNotes);
            ReportFailure(e.Message);
            return;
        }
        LogNotes(_saveNotes);
        _dirty = false;
        _pendingSince = null;
        Written();
    }

    void ReportSlow()
    {
        const string reason = "the disk did not answer in time";
        if (LastFailure == null) LastFailure = reason;
        Log.Warning($"Saving preferences to {FilePath} is taking long; it goes on in the background.");
    }

    // What a write had to say besides its outcome (a side file moved aside, a backup not made): the worker's lines
    // are logged by the game's thread, so that they land in the run's own log.
    void WriteFiles(byte[] bytes, List<string> notes)
    {
        string dir = _dir ?? ".";
        _fs.CreateDirectory(dir);
        ClearWay(_tmpPath, notes);
        _fs.WriteAllBytesDurable(_tmpPath, bytes);
        if (_mainIsGood && _fs.Exists(FilePath))
        {
            // The backup is replaced by a rename too: truncating it in place would leave, for a moment, a torn
            // backup beside a main file that a crash may tear next. A backup that cannot be made does not hold up
            // the save itself: the older backup stays whole, and the progress is what must reach the disk.
            try
            {
                ClearWay(_bakTmpPath, notes);
                _fs.WriteAllBytesDurable(_bakTmpPath, _fs.ReadAllBytes(FilePath));
                ClearWay(_bakPath, notes);
                _fs.MoveReplace(_bakTmpPath, _bakPath);
                _fs.SyncDirectory(dir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                notes.Add($"Could not update the preferences backup {_bakPath}: {e.Message}");
            }
        }
        ClearWay(FilePath, notes);
        _fs.MoveReplace(_tmpPath, FilePath);
        _fs.SyncDirectory(dir);
    }

    // A folder, link, FIFO or socket where a save writes is kept aside as an unreadable file would be; the save goes on.
    void ClearWay(string path, List<string> notes)
    {
        if (!_fs.IsOtherThanFile(path)) return;
        string what = _fs.DescribeAt(path);
        string? aside = KeepAside(path, notes);
        if (aside == null) throw new IOException($"{path} ({what}) is in the way and could not be moved aside");
        notes.Add($"Found {what} at {path}; kept it as {aside}.");
    }

    void LogNotes(List<string> notes)
    {
        foreach (var n in notes)
            if (_notesLogged.Add(n)) Log.Warning(n);
        notes.Clear();
    }

    // Disk full, read-only folder, removed drive: play goes on and the store stays dirty. The same failure is reported
    // once, not at every retry.
    void ReportFailure(string reason)
    {
        string message = $"Could not save preferences to {FilePath}: {reason}. Will retry.";
        if (message != _lastFailure) Log.Warning(message);
        _lastFailure = message;
        LastFailure = reason;
    }

    /// <summary>Why the last save failed, until one succeeds (null while saves go through): the player is shown it.</summary>
    public string? LastFailure { get; private set; }

    void Written()
    {
        _mainIsGood = true;
        if (_lastFailure != null || LastFailure != null) Log.Info($"Preferences saved to {FilePath} after an earlier failure.");
        _lastFailure = null;
        LastFailure = null;
    }

    void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool known = _entries.TryGetValue(key, out var old);
        if (known && old == value) return;
        _entries[key] = value;
        if (!known) RoomForKeys();
        MarkChanged();
    }

    // A save's sorted key list and its text buffer grow when keys are added, not at the save after it: that one comes
    // two real seconds later, at any frame of the play that follows. (The buffer only while no write reads it.)
    const int BufferBytesPerEntry = 160;
    void RoomForKeys()
    {
        if (_keys.Capacity < _entries.Count) _keys.Capacity = Math.Max(64, _entries.Count * 2);
        if (!_writerBusy && _buffer.Capacity < _entries.Count * BufferBytesPerEntry)
        {
            _buffer.ResetWrittenCount();
            _buffer.GetMemory(_entries.Count * BufferBytesPerEntry * 2);
        }
    }

    void MarkChanged() => _dirty = true;

    // ----- loading and recovery -----

    void Load()
    {
        string? dir = Path.GetDirectoryName(FilePath);
        try
        {
            if (dir != null) _fs.CreateDirectory(dir);
        }
        catch (Exception e)
        {
            Log.Warning($"Could not create the data folder {dir}: {e.Message}");
        }

        var main = TryRead(FilePath, out var mainEntries);
        if (main.Status == ReadStatus.Good)
        {
            Fill(mainEntries!);
            return;
        }
        if (main.Status == ReadStatus.Newer)
        {
            // A later version of the game wrote it: kept as it is for that version, and read for the keys this one knows.
            string? kept = KeepAside(FilePath, null, "newer");
            Fill(mainEntries!);
            _dirty = true;
            Log.Warning(kept != null
                ? $"Preferences file {FilePath} was written by a newer version of the game ({main.Problem}); kept it as {kept} and read the {mainEntries!.Count} entries this version knows."
                : $"Preferences file {FilePath} was written by a newer version of the game ({main.Problem}) and could not be kept aside; read the {mainEntries!.Count} entries this version knows.");
            _mainIsGood = kept != null;
            return;
        }
        if (main.Status == ReadStatus.Bad)
        {
            string? aside = KeepAside(FilePath, null);
            _mainIsGood = aside != null;
            Log.Warning(aside != null
                ? $"Preferences file {FilePath} could not be read ({main.Problem}); kept it as {aside}."
                : $"Preferences file {FilePath} could not be read ({main.Problem}) and could not be moved aside.");
        }

        var bak = TryRead(_bakPath, out var bakEntries);
        if (bak.Status is ReadStatus.Good or ReadStatus.Newer)
        {
            Fill(bakEntries!);
            // Rewrite the main file from the backup at the next save.
            _dirty = true;
            Log.Warning(main.Status == ReadStatus.Missing
                ? $"Preferences file {FilePath} is missing; using the backup {_bakPath}."
                : $"Using the backup {_bakPath} instead.");
            return;
        }
        if (bak.Status == ReadStatus.Bad)
        {
            string? aside = KeepAside(_bakPath, null);
            Log.Warning(aside != null
                ? $"Preferences backup {_bakPath} could not be read ({bak.Problem}); kept it as {aside}."
                : $"Preferences backup {_bakPath} could not be read ({bak.Problem}) and could not be moved aside.");
        }
        if (main.Status == ReadStatus.Bad || bak.Status == ReadStatus.Bad)
            Log.Warning($"No readable preferences file at {FilePath}: starting with empty preferences.");
    }

    void Fill(Dictionary<string, PrefValue> entries)
    {
        foreach (var (k, v) in entries) _entries[k] = v;
        RoomForKeys();
    }

    enum ReadStatus { Missing, Good, Bad, Newer }
    readonly record struct ReadResult(ReadStatus Status, string? Problem);

    ReadResult TryRead(string path, out Dictionary<string, PrefValue>? entries)
    {
        entries = null;
        byte[] bytes;
        try
        {
            // Never opened unless it is a regular file: a FIFO would hold the start up for good. A link to a regular
            // file (the player's own, into a synced folder say) is read, so no progress is lost; saves never write
            // through it: the first one puts a file of the game's own in the link's place.
            if (_fs.LinkedFile(path) is string linked)
            {
                bytes = _fs.ReadAllBytes(linked);
                Log.Warning($"Preferences file {path} is a link to {linked}: read it; saves write a file of their own in its place.");
            }
            else if (_fs.IsOtherThanFile(path)) return new(ReadStatus.Bad, $"it is {_fs.DescribeAt(path)}, not a file");
            else if (!_fs.Exists(path)) return new(ReadStatus.Missing, null);
            else bytes = _fs.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            return new(ReadStatus.Bad, e.Message);
        }
        try
        {
            var dropped = new List<string>();
            entries = Parse(bytes, dropped, out int version);
            foreach (var d in dropped) Log.Warning($"Preferences file {path}: {d}; that entry is dropped, the others are kept.");
            return version > FormatVersion ? new(ReadStatus.Newer, $"format version {version}") : new(ReadStatus.Good, null);
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException or InvalidOperationException)
        {
            return new(ReadStatus.Bad, e.Message);
        }
    }

    /// <summary>
    /// Renames an unreadable file to <c>NAME.corrupt-yyyyMMddHHmmss</c> (with a counter when taken). Null when that
    /// fails. The reason goes to <paramref name="notes"/> when given (the worker's), else to the log.
    /// </summary>
    string? KeepAside(string path, List<string>? notes, string why = "corrupt")
    {
        string stamp = _clock().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string baseName = $"{path}.{why}-{stamp}";
        try
        {
            string target = baseName;
            for (int n = 1; _fs.Exists(target) || _fs.IsOtherThanFile(target); n++) target = $"{baseName}-{n}";
            _fs.Move(path, target);
            return target;
        }
        catch (Exception e)
        {
            string line = $"Could not move {path} aside: {e.Message}";
            if (notes != null) notes.Add(line); else Log.Warning(line);
            return null;
        }
    }

    // ----- format -----

    byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        SerializeInto(buffer);
        return buffer.WrittenSpan.ToArray();
    }

    // Into a kept buffer with a kept writer and key list: nothing allocated once they have grown to fit.
    void SerializeInto(ArrayBufferWriter<byte> buffer)
    {
        _keys.Clear();
        foreach (var key in _entries.Keys) _keys.Add(key);
        _keys.Sort(Ordinal);
        buffer.ResetWrittenCount();
        if (_json == null) _json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
        else _json.Reset(buffer);
        var w = _json;
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        w.WriteStartObject("entries");
        foreach (string key in _keys)
        {
            var v = _entries[key];
            w.WriteStartObject(key);
            if (v.IsInt) w.WriteNumber("int", v.Int);
            else w.WriteString("string", v.Text);
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
    }

    // The file's frame (JSON, the version, the entries object) must be sound; a single entry that is not is dropped
    // and said in dropped, the rest kept. A newer version's entries of forms this one does not know are left out too.
    static Dictionary<string, PrefValue> Parse(byte[] bytes, List<string>? dropped, out int ver)
    {
        // Editors on some systems start a UTF-8 file with a byte-order mark; it is not part of the JSON.
        var json = bytes.AsMemory();
        if (json.Span.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number)
            throw new FormatException("no version");
        if (!version.TryGetInt32(out ver) || ver < FormatVersion)
            throw new FormatException($"unknown version {version.GetRawText()}");
        bool newer = ver > FormatVersion;
        if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object)
            throw new FormatException("no entries object");

        var result = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        foreach (var entry in list.EnumerateObject())
        {
            string key = entry.Name;
            string? problem = null;
            var value = ParseEntry(entry.Value, key, ref problem);
            if (problem == null && result.ContainsKey(key)) problem = $"key \"{key}\" appears twice";
            if (problem != null)
            {
                if (dropped == null) throw new FormatException(problem);
                if (!newer) dropped.Add(problem);
                continue;
            }
            result[key] = value;
        }
        return result;
    }

    static PrefValue ParseEntry(JsonElement e, string key, ref string? problem)
    {
        if (e.ValueKind != JsonValueKind.Object) { problem = $"entry \"{key}\" is not an object"; return default; }
        PrefValue? value = null;
        foreach (var member in e.EnumerateObject())
        {
            if (value != null) { problem = $"entry \"{key}\" has more than one value"; return default; }
            if (member.Name == "int" && member.Value.ValueKind == JsonValueKind.Number)
            {
                if (!member.Value.TryGetInt32(out int i))
                {
                    problem = $"entry \"{key}\" holds {member.Value.GetRawText()}, out of the range of a whole number the game keeps";
                    return default;
                }
                value = PrefValue.Of(i);
            }
            else if (member.Name == "string" && member.Value.ValueKind == JsonValueKind.String)
                value = PrefValue.Of(member.Value.GetString()!);
            else if (member.Name is "int" or "string")
            {
                problem = $"entry \"{key}\" has \"{member.Name}\" of the wrong type ({member.Value.ValueKind.ToString().ToLowerInvariant()})";
                return default;
            }
            else { problem = $"entry \"{key}\" has a bad member \"{member.Name}\""; return default; }
        }
        if (value == null) problem = $"entry \"{key}\" has no value";
        return value ?? default;
    }

    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>Whether these bytes are a whole preferences file that a load would accept.</summary>
    public static bool IsReadable(byte[] bytes)
    {
        try { Parse(bytes, null, out _); return true; }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException or InvalidOperationException) { return false; }
    }

    /// <summary>A stored value without boxing, so that reads and writes made every frame allocate nothing.</summary>
    readonly record struct PrefValue(bool IsInt, int Int, string? Text)
    {
        public static PrefValue Of(int i) => new(true, i, null);
        public static PrefValue Of(string s) => new(false, 0, s);
    }
}
