using System.Globalization;
using Freewheel.Engine;
using Freewheel.Game.Content;

namespace Freewheel.Game.Ghost;

/// <summary>
/// The kept rides of the data folder: <c>ghosts/level-N.ghost</c>, the best finished ride of level N, and
/// <c>ghosts/level-N.last.ghost</c>, the ride made last. Written as the preferences are (a temporary file, flushed,
/// renamed over the old one); a file that cannot be used (cut short, damaged, of another course) is kept aside under a
/// new name, logged, and the level plays without it.
/// </summary>
public static class GhostFiles
{
    public const string FolderName = "ghosts";
    /// <summary>Far larger than any ride at 30 poses a second; a bigger file is not one of ours.</summary>
    const long MaxBytes = 8 << 20;

    /// <summary>The ghosts folder beside the run's preferences file.</summary>
    public static string Folder => Path.Combine(Path.GetDirectoryName(Runtime.Current.Prefs.FilePath) ?? ".", FolderName);

    public static string BestPath(int level) => Path.Combine(Folder, $"level-{level.ToString(CultureInfo.InvariantCulture)}.ghost");
    public static string LastPath(int level) => Path.Combine(Folder, $"level-{level.ToString(CultureInfo.InvariantCulture)}.last.ghost");

    /// <summary>The best kept ride of <paramref name="level"/> on this course, or null.</summary>
    public static RideRecording? LoadBest(int level, ulong contentHash) => Load(BestPath(level), level, contentHash);

    /// <summary>A kept ride that is of this level and course; anything else is kept aside and logged.</summary>
    public static RideRecording? Load(string path, int level, ulong contentHash)
    {
        var info = new FileInfo(path);
        if (!info.Exists && !Directory.Exists(path) && info.LinkTarget == null) return null;
        string? problem = null;
        RideRecording? rec = null;
        if (info.LinkTarget != null || !info.Exists) problem = "it is not a regular file";
        else if (info.Length > MaxBytes) problem = "it is far too large to be a ride";
        else
        {
            try
            {
                rec = RideRecording.FromBytes(File.ReadAllBytes(path));
                if (rec.Level != level) problem = $"it is a ride of level {rec.Level}";
                else if (rec.ContentHash != contentHash) problem = "it was ridden on another version of the course";
            }
            catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
            {
                problem = e.Message;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not read the kept ride {path}: {e.Message}; the level plays without it");
                return null;
            }
        }
        if (problem == null) return rec;
        KeepAside(path, problem);
        return null;
    }

    static void KeepAside(string path, string problem)
    {
        string aside = path + ".corrupt-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null) Directory.Move(path, aside);
            else File.Move(path, aside);
            Log.Warning($"The kept ride {path} cannot be used ({problem}); kept aside as {Path.GetFileName(aside)}, the level plays without it");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The kept ride {path} cannot be used ({problem}) and could not be moved aside ({e.Message}); the level plays without it");
        }
    }

    /// <summary>Writes <paramref name="rec"/> to <paramref name="path"/> whole or not at all. False (logged) when the
    /// disk refused.</summary>
    public static bool Save(RideRecording rec, string path)
    {
        string tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // A leftover temporary file of an interrupted save (never followed through a link) is dropped first.
            var old = new FileInfo(tmp);
            if (old.Exists || old.LinkTarget != null) old.Delete();
            byte[] bytes = rec.ToBytes();
            using (var f = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            if (Directory.Exists(path)) KeepAside(path, "a folder stands in its place");
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not keep the ride in {path}: {e.Message}");
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { }
            return false;
        }
    }

    /// <summary>A hash of what a level is made of (length, budget, checkpoint, every placed object), so a ride kept
    /// on an older course is not raced on a changed one.</summary>
    public static ulong ContentHash(CourseLevel level)
    {
        var h = new Fnv64();
        h.Add(level.Level); h.Add(level.Scene); h.Add(level.Length); h.Add(level.Time);
        h.Add(level.CollisionChances); h.Add(level.Checkpoint);
        foreach (var o in level.Objects)
        {
            h.Add(o.Kind); h.Add(o.Index); h.Add(o.X); h.Add(o.Y); h.Add(o.Z);
        }
        return h.Value;
    }

    struct Fnv64
    {
        ulong _h;
        public readonly ulong Value => _h == 0 ? 14695981039346656037UL : _h;
        void Byte(byte b) => _h = ((_h == 0 ? 14695981039346656037UL : _h) ^ b) * 1099511628211UL;
        public void Add(int v) { for (int i = 0; i < 4; i++) Byte((byte)(v >> (8 * i))); }
        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
        public void Add(string s) { foreach (char c in s) { Byte((byte)c); Byte((byte)(c >> 8)); } Byte(0); }
    }
}
