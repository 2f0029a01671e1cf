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

    void WriterLoop()
    {
        while (true)
        {
            _writeAsked.Wait();
            try
            {
                WriteFiles(_buffer.WrittenSpan.ToArray());
                _writerFailure = null;
            }
            catch (Exception e)
            {
                _writerFailure = e.Message;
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

    /// <summary>Writes the file now if anything changed since the last good write. Never throws: a failure is logged and retried later.</summary>
    public void Save()
    {
        WaitForWrite();
        if (_writerHasResult) TakeWriterResult(_lastTick ?? 0);
        if (!_dirty) return;
        if (_worker != null)
        {
            // Through the worker's buffer, and waited for: a save asked for in the middle of play (a tutorial seen, a
            // new best, a pause) makes no garbage on the game's thread. Its outcome is settled as a timed save's is.
            StartBackgroundWrite();
            WaitForWrite();
            if (_writerHasResult) TakeWriterResult(_lastTick ?? 0);
            return;
        }
        byte[] bytes = Serialize();
        try { WriteFiles(bytes); }
        catch (Exception e)
        {
            ReportFailure(e.Message);
            return;
        }
        _dirty = false;
        _pendingSince = null;
        Written();
    }

    void WriteFiles(byte[] bytes)
    {
        string dir = _dir ?? ".";
        _fs.CreateDirectory(dir);
        _fs.WriteAllBytesDurable(_tmpPath, bytes);
        if (_mainIsGood && _fs.Exists(FilePath))
        {
            // The backup is replaced by a rename too: truncating it in place would leave, for a moment, a torn
            // backup beside a main file that a crash may tear next.
            _fs.WriteAllBytesDurable(_bakTmpPath, _fs.ReadAllBytes(FilePath));
            _fs.MoveReplace(_bakTmpPath, _bakPath);
            _fs.SyncDirectory(dir);
        }
        _fs.MoveReplace(_tmpPath, FilePath);
        _fs.SyncDirectory(dir);
    }

    // Disk full, read-only folder, removed drive: play goes on and the store stays dirty. The same failure is reported
    // once, not at every retry.
    void ReportFailure(string reason)
    {
        string message = $"Could not save preferences to {FilePath}: {reason}. Will retry.";
        if (message != _lastFailure) Log.Warning(message);
        _lastFailure = message;
    }

    void Written()
    {
        _mainIsGood = true;
        if (_lastFailure != null) Log.Info($"Preferences saved to {FilePath} after an earlier failure.");
        _lastFailure = null;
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
        if (main.Status == ReadStatus.Bad)
        {
            string? aside = KeepAside(FilePath);
            _mainIsGood = aside != null;
            Log.Warning(aside != null
                ? $"Preferences file {FilePath} could not be read ({main.Problem}); kept it as {aside}."
                : $"Preferences file {FilePath} could not be read ({main.Problem}) and could not be moved aside.");
        }

        var bak = TryRead(_bakPath, out var bakEntries);
        if (bak.Status == ReadStatus.Good)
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
            string? aside = KeepAside(_bakPath);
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

    enum ReadStatus { Missing, Good, Bad }
    readonly record struct ReadResult(ReadStatus Status, string? Problem);

    ReadResult TryRead(string path, out Dictionary<string, PrefValue>? entries)
    {
        entries = null;
        byte[] bytes;
        try
        {
            if (_fs.DirectoryExists(path)) return new(ReadStatus.Bad, "it is a folder, not a file");
            if (!_fs.Exists(path)) return new(ReadStatus.Missing, null);
            bytes = _fs.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            return new(ReadStatus.Bad, e.Message);
        }
        try
        {
            entries = Parse(bytes);
            return new(ReadStatus.Good, null);
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException or InvalidOperationException)
        {
            return new(ReadStatus.Bad, e.Message);
        }
    }

    /// <summary>Renames an unreadable file to <c>NAME.corrupt-yyyyMMddHHmmss</c> (with a counter when taken). Null when that fails.</summary>
    string? KeepAside(string path)
    {
        string stamp = _clock().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string baseName = $"{path}.corrupt-{stamp}";
        try
        {
            string target = baseName;
            for (int n = 1; _fs.Exists(target) || _fs.DirectoryExists(target); n++) target = $"{baseName}-{n}";
            _fs.Move(path, target);
            return target;
        }
        catch (Exception e)
        {
            Log.Warning($"Could not move {path} aside: {e.Message}");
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

    static Dictionary<string, PrefValue> Parse(byte[] bytes)
    {
        // Editors on some systems start a UTF-8 file with a byte-order mark; it is not part of the JSON.
        var json = bytes.AsMemory();
        if (json.Span.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number)
            throw new FormatException("no version");
        if (!version.TryGetInt32(out int ver) || ver != FormatVersion)
            throw new FormatException($"unknown version {version.GetRawText()}");
        if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object)
            throw new FormatException("no entries object");

        var result = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        foreach (var entry in list.EnumerateObject())
        {
            string key = entry.Name;
            if (result.ContainsKey(key)) throw new FormatException($"key \"{key}\" appears twice");
            var e = entry.Value;
            if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"entry \"{key}\" is not an object");
            PrefValue? value = null;
            foreach (var member in e.EnumerateObject())
            {
                if (value != null) throw new FormatException($"entry \"{key}\" has more than one value");
                if (member.Name == "int" && member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out int i))
                    value = PrefValue.Of(i);
                else if (member.Name == "string" && member.Value.ValueKind == JsonValueKind.String)
                    value = PrefValue.Of(member.Value.GetString()!);
                else
                    throw new FormatException($"entry \"{key}\" has a bad member \"{member.Name}\"");
            }
            result[key] = value ?? throw new FormatException($"entry \"{key}\" has no value");
        }
        return result;
    }

    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>Whether these bytes are a whole preferences file that a load would accept.</summary>
    public static bool IsReadable(byte[] bytes)
    {
        try { Parse(bytes); return true; }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException or InvalidOperationException) { return false; }
    }

    /// <summary>A stored value without boxing, so that reads and writes made every frame allocate nothing.</summary>
    readonly record struct PrefValue(bool IsInt, int Int, string? Text)
    {
        public static PrefValue Of(int i) => new(true, i, null);
        public static PrefValue Of(string s) => new(false, 0, s);
    }
}
