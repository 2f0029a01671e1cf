using System.Globalization;
using System.Text.Json;
using Freewheel.Engine;

namespace Freewheel.Game.Content;

/// <summary>A level file that cannot be used; the message names the file, the level, the object and the field.</summary>
public sealed class LevelDataException : Exception
{
    public LevelDataException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>One placed thing of a course: its kind, where it stands, and the kind's own fields.</summary>
public sealed class CourseObject
{
    public string Kind { get; init; } = "";
    /// <summary>Index in the level's object list, for messages.</summary>
    public int Index { get; init; }
    public float X { get; init; }
    public float Y { get; init; }
    public float Z { get; init; }
    readonly Dictionary<string, JsonElement> _fields;
    readonly Func<string, string> _where;

    internal CourseObject(Dictionary<string, JsonElement> fields, Func<string, string> where)
    {
        _fields = fields;
        _where = where;
    }

    public bool Has(string field) => _fields.ContainsKey(field);

    public float Float(string field, float fallback) => _fields.TryGetValue(field, out var v) ? LevelData.ReadFloat(v, _where(field)) : fallback;

    public int Int(string field, int fallback) => _fields.TryGetValue(field, out var v) ? LevelData.ReadInt(v, _where(field)) : fallback;

    public string String(string field, string fallback) => _fields.TryGetValue(field, out var v) ? LevelData.ReadString(v, _where(field)) : fallback;

    /// <summary>An error about one of this object's fields, worded like the loader's own.</summary>
    public LevelDataException Error(string field, string problem) => new($"{_where(field)}: {problem}");
}

/// <summary>One level: the scene it is played in, its length, time budget, lives against cars and its objects.</summary>
public sealed class CourseLevel
{
    public int Level { get; init; }
    public string Scene { get; init; } = "";
    /// <summary>Where the finish line stands, in world z from the start at z = 0.</summary>
    public float Length { get; init; }
    /// <summary>Seconds allowed; level 1 has no timer, 0 there.</summary>
    public int Time { get; init; }
    public int CollisionChances { get; init; }
    /// <summary>Where the checkpoint gate first stands.</summary>
    public float Checkpoint { get; init; }
    public IReadOnlyList<CourseObject> Objects { get; init; } = Array.Empty<CourseObject>();
}

/// <summary>
/// The levels of the game, read from content/levels.json. Every field is checked on load; the kinds of objects and
/// their own fields come from <see cref="LevelObjectKinds"/>.
/// </summary>
public sealed class LevelData
{
    public const string FileName = "levels.json";
    public const float RoadHalfWidth = 4.4f;

    /// <summary>The content folder of the run (<c>--content</c>), else the one shipped beside the program.</summary>
    public static string DefaultPath =>
        Path.Combine(Runtime.HasCurrent && Runtime.Current.Options.ContentDir is { } dir ? dir : Path.Combine(AppContext.BaseDirectory, "content"), FileName);

    public IReadOnlyList<CourseLevel> Levels { get; }
    readonly Dictionary<int, CourseLevel> _byNumber;

    LevelData(List<CourseLevel> levels)
    {
        Levels = levels;
        _byNumber = levels.ToDictionary(l => l.Level);
    }

    public CourseLevel? Get(int level) => _byNumber.TryGetValue(level, out var l) ? l : null;

    public IEnumerable<CourseLevel> ForScene(string scene) => Levels.Where(l => l.Scene == scene);

    public int MaxLevel => Levels.Count == 0 ? 0 : Levels.Max(l => l.Level);

    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public LevelData? Cached;
        public string? CachedPath;
    }
    static RunState S => Runtime.Current.State<RunState>();

    /// <summary>The run's content file, read once per run (outside a run, at each call).</summary>
    public static LevelData Default
    {
        get
        {
            var path = DefaultPath;
            if (!Runtime.HasCurrent) return Load(path);
            var s = S;
            if (s.Cached == null || s.CachedPath != path) { s.Cached = Load(path); s.CachedPath = path; }
            return s.Cached;
        }
    }

    /// <summary>
    /// The start-up check: what makes the file at <paramref name="path"/> unusable (one message naming the file, level,
    /// object and field), or else every level from 1 to <paramref name="lastLevel"/> that it does not hold. Empty when
    /// the file is good.
    /// </summary>
    public static List<string> Problems(string path, IReadOnlyCollection<string>? sceneNames, int lastLevel)
    {
        LevelData data;
        try
        {
            data = Parse(ReadText(path), Path.GetFileName(path), sceneNames);
        }
        catch (LevelDataException e)
        {
            return new List<string> { e.Message };
        }
        var problems = new List<string>();
        for (int n = 1; n <= lastLevel; n++)
            if (data.Get(n) == null) problems.Add($"{Path.GetFileName(path)}: level {n}: missing (levels 1 to {lastLevel} are played)");
        return problems;
    }

    /// <summary>
    /// Levels made in code, for a course that no file holds. Only what would make the data unusable is refused (a
    /// number below 1, a number given twice); the ranges the loader checks in a file are left to the maker, so a
    /// course can also hold the odd value a behaviour must survive.
    /// </summary>
    public static LevelData Of(IEnumerable<CourseLevel> levels)
    {
        var list = new List<CourseLevel>();
        foreach (var level in levels)
        {
            if (level.Level < 1) throw new LevelDataException($"level {level.Level}: field 'level': must be 1 or more");
            if (list.Any(l => l.Level == level.Level)) throw new LevelDataException($"level {level.Level}: field 'level': appears twice");
            list.Add(level);
        }
        list.Sort((a, b) => a.Level.CompareTo(b.Level));
        return new LevelData(list);
    }

    public static LevelData Load(string path) => Parse(ReadText(path), Path.GetFileName(path));

    static string ReadText(string path)
    {
        // The system calls a folder in the file's place "access denied", which sends the player after permissions.
        var kind = Freewheel.Engine.Backends.SafeFiles.KindOf(path);
        // A FIFO is never opened (the start would wait for a writer for good); a link is read where it leads (the
        // content folder is the player's own choice), as long as a regular file is there.
        if (kind == Freewheel.Engine.Backends.FileKind.Link && File.ResolveLinkTarget(path, true) is FileInfo target && target.Exists)
            path = target.FullName;
        else if (kind is not (Freewheel.Engine.Backends.FileKind.File or Freewheel.Engine.Backends.FileKind.Missing))
            throw new LevelDataException($"{Path.GetFileName(path)}: cannot be read (it is {Freewheel.Engine.Backends.SafeFiles.Describe(kind)}, not a file)");
        byte[] bytes;
        try { bytes = Freewheel.Engine.Backends.SafeFiles.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelDataException($"{Path.GetFileName(path)}: cannot be read ({e.Message})", e);
        }
        // Bytes that are not UTF-8 would turn into replacement characters and surface as odd names further down.
        try { return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes.AsSpan().StartsWith(Utf8Bom) ? bytes.AsSpan(3) : bytes); }
        catch (System.Text.DecoderFallbackException e)
        {
            throw new LevelDataException($"{Path.GetFileName(path)}: not valid UTF-8 text (at byte {e.Index}); save it as UTF-8", e);
        }
    }

    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <param name="sceneNames">When given, every level's scene must be one of these.</param>
    public static LevelData Parse(string json, string fileName, IReadOnlyCollection<string>? sceneNames = null)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            throw new LevelDataException($"{fileName}: not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new LevelDataException($"{fileName}: the top level must be an object with \"levels\"");
            if (!root.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Array)
                throw new LevelDataException($"{fileName}: field 'levels': must be a list of levels");

            var list = new List<CourseLevel>();
            int i = 0;
            foreach (var le in levels.EnumerateArray())
            {
                var entry = ParseLevel(le, fileName, i, sceneNames);
                if (list.Any(l => l.Level == entry.Level))
                    throw new LevelDataException($"{fileName}: level {entry.Level}: field 'level': appears twice");
                list.Add(entry);
                i++;
            }
            list.Sort((a, b) => a.Level.CompareTo(b.Level));
            return new LevelData(list);
        }
    }

    static CourseLevel ParseLevel(JsonElement le, string file, int position, IReadOnlyCollection<string>? sceneNames)
    {
        string whereLevel = $"{file}: level entry {position}";
        if (le.ValueKind != JsonValueKind.Object) throw new LevelDataException($"{whereLevel}: must be an object");
        var fields = Fields(le, whereLevel);
        int number = ReadInt(Required(fields, "level", whereLevel), $"{whereLevel}: field 'level'");
        if (number < 1) throw new LevelDataException($"{whereLevel}: field 'level': must be 1 or more");
        string where = $"{file}: level {number}";
        string F(string field) => $"{where}: field '{field}'";

        string scene = ReadString(Required(fields, "scene", where), F("scene"));
        if (sceneNames != null && !sceneNames.Contains(scene))
            throw new LevelDataException($"{F("scene")}: no scene named \"{scene}\"");
        float length = ReadFloat(Required(fields, "length", where), F("length"));
        if (length < 50f) throw new LevelDataException($"{F("length")}: must be at least 50");
        int time = fields.TryGetValue("time", out var t) ? ReadInt(t, F("time")) : 0;
        if (time < 0) throw new LevelDataException($"{F("time")}: must not be negative");
        if (number >= 2 && time == 0) throw new LevelDataException($"{F("time")}: levels from 2 on need a time budget");
        int chances = fields.TryGetValue("collisionChances", out var c) ? ReadInt(c, F("collisionChances")) : 3;
        if (chances < 0) throw new LevelDataException($"{F("collisionChances")}: must not be negative");
        float checkpoint = ReadFloat(Required(fields, "checkpoint", where), F("checkpoint"));
        if (checkpoint <= 0 || checkpoint >= length) throw new LevelDataException($"{F("checkpoint")}: must lie between the start and the finish (0 … {Num(length)})");

        var objects = new List<CourseObject>();
        if (fields.TryGetValue("objects", out var objs))
        {
            if (objs.ValueKind != JsonValueKind.Array) throw new LevelDataException($"{F("objects")}: must be a list");
            int k = 0;
            foreach (var oe in objs.EnumerateArray()) objects.Add(ParseObject(oe, where, k++, length));
        }
        foreach (var key in fields.Keys)
            if (key is not ("level" or "scene" or "length" or "time" or "collisionChances" or "checkpoint" or "objects"))
                throw new LevelDataException($"{F(key)}: unknown field");

        return new CourseLevel
        {
            Level = number, Scene = scene, Length = length, Time = time, CollisionChances = chances,
            Checkpoint = checkpoint, Objects = objects,
        };
    }

    static CourseObject ParseObject(JsonElement oe, string whereLevel, int index, float length)
    {
        string whereObject = $"{whereLevel}, object {index}";
        if (oe.ValueKind != JsonValueKind.Object) throw new LevelDataException($"{whereObject}: must be an object");
        var fields = Fields(oe, whereObject);
        string kind = ReadString(Required(fields, "kind", whereObject), $"{whereObject}: field 'kind'");
        if (!LevelObjectKinds.TryGet(kind, out var def))
            throw new LevelDataException($"{whereObject}: field 'kind': unknown kind \"{kind}\" (known: {string.Join(", ", LevelObjectKinds.Names)})");
        string where = $"{whereLevel}, object {index} ({kind})";
        string F(string field) => $"{where}: field '{field}'";

        float z = ReadFloat(Required(fields, "z", where), F("z"));
        if (z < 0 || z > length) throw new LevelDataException($"{F("z")}: must lie on the course (0 … {Num(length)})");
        float x = fields.TryGetValue("x", out var xe) ? ReadFloat(xe, F("x")) : 0f;
        if (!def.OffRoad && MathF.Abs(x) > RoadHalfWidth) throw new LevelDataException($"{F("x")}: must lie on the road (−{Num(RoadHalfWidth)} … {Num(RoadHalfWidth)})");
        float y = fields.TryGetValue("y", out var ye) ? ReadFloat(ye, F("y")) : 0f;

        foreach (var key in fields.Keys)
            if (key is not ("kind" or "x" or "y" or "z") && !def.Fields.ContainsKey(key))
                throw new LevelDataException($"{F(key)}: unknown field for {kind}");
        var entry = new CourseObject(fields, F) { Kind = kind, Index = index, X = x, Y = y, Z = z };
        foreach (var (name, check) in def.Fields)
            if (fields.ContainsKey(name)) check(entry, name);
        def.Validate?.Invoke(entry, length);
        return entry;
    }

    static Dictionary<string, JsonElement> Fields(JsonElement e, string where)
    {
        var d = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (d.ContainsKey(p.Name)) throw new LevelDataException($"{where}: field '{p.Name}': appears twice");
            d[p.Name] = p.Value.Clone();
        }
        return d;
    }

    static JsonElement Required(Dictionary<string, JsonElement> fields, string name, string where) =>
        fields.TryGetValue(name, out var v) ? v : throw new LevelDataException($"{where}: field '{name}': missing");

    internal static float ReadFloat(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || double.IsNaN(d) || double.IsInfinity(d))
            throw new LevelDataException($"{where}: must be a number");
        if (Math.Abs(d) > 1e6) throw new LevelDataException($"{where}: {v.GetRawText()} is out of range (-1000000 to 1000000)");
        return (float)d;
    }

    internal static int ReadInt(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw new LevelDataException($"{where}: must be a whole number");
        return i;
    }

    internal static string ReadString(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.String) throw new LevelDataException($"{where}: must be a text");
        var s = v.GetString() ?? "";
        if (s.Length == 0) throw new LevelDataException($"{where}: must not be empty");
        return s;
    }

    static string Num(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);
}
