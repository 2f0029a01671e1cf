/*
 * Drives PrefsStore on MemoryPrefsFileSystem, which numbers the file operations and can be told to
 * crash at one of them or to refuse writes. The crash tests first count the steps of a clean save,
 * then repeat that save once per step and open a new store on what is left, as a restarted process
 * would. Other tests feed Tick invented times to check the two-second delay, or turn on
 * WriteInBackground to check waiting, retries and allocation on the calling thread. Saved values
 * are read back through a second store.
 */
using System.Text;
using Freewheel.Engine.Persistence;

namespace Freewheel.Engine.Tests.Persistence;

/// <summary>Crashes and failing disks, on an in-memory file system where any single step can be made to fail.</summary>
public sealed class PrefsStoreFailureTests
{
    const string Main = "/mem/data/prefs.json";

    /// <summary>
    /// Both lists are in key order, since they are compared with Entries() by SequenceEqual. Going
    /// from Old to New removes Mode, adds Added, leaves Num alone and turns Score from an int into
    /// a string.
    /// </summary>
    static readonly KeyValuePair<string, object>[] Old =
        [new("Mode", "LevelsBtn"), new("Num", "42"), new("Score", 120)];
    static readonly KeyValuePair<string, object>[] New =
        [new("Added", 7), new("Num", "42"), new("Score", "130")];

    static void Apply(PrefsStore s, KeyValuePair<string, object>[] entries)
    {
        // Clearing first makes the store hold exactly these entries; without it Mode from Old
        // would survive into New.
        s.DeleteAll();
        foreach (var (k, v) in entries)
        {
            if (v is int i) s.SetInt(k, i); else s.SetString(k, (string)v);
        }
    }

    /// <summary>Number of steps a save takes from the given starting point, found by a run without failures.</summary>
    static int StepsOfSave(bool fileExists)
    {
        // Counting starts after Prepare, so the steps of opening the store and of the two earlier
        // saves stay out.
        var fs = new MemoryPrefsFileSystem();
        var s = Prepare(fs, fileExists);
        int before = fs.Steps.Count;
        Apply(s, New);
        s.Save();
        return fs.Steps.Count - before;
    }

    static PrefsStore Prepare(MemoryPrefsFileSystem fs, bool fileExists)
    {
        var s = new PrefsStore(Main, fs);
        if (fileExists)
        {
            // Two good saves, so that both the main file and the backup exist.
            Apply(s, [new("Score", 1)]);
            s.Save();
            Apply(s, Old);
            s.Save();
        }
        return s;
    }

    public static TheoryData<bool, bool> Starts() => new() { { false, false }, { false, true }, { true, false }, { true, true } };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_crash_at_any_step_of_a_save_leaves_the_old_or_the_new_content(bool fileExists, bool tornWrites)
    {
        var expectedOld = fileExists ? Old : [];
        int steps = StepsOfSave(fileExists);
        // Guards the loop below: with hardly any steps there would be almost no crash points to
        // try.
        Assert.True(steps >= 3);
        var seen = new HashSet<string>();

        // crashAt == steps: the crash comes just after the last step.
        for (int crashAt = 0; crashAt <= steps; crashAt++)
        {
            var fs = new MemoryPrefsFileSystem();
            var store = Prepare(fs, fileExists);
            Apply(store, New);
            // Step numbers are positions in fs.Steps since the file system was made, so the steps
            // already taken are added; crashAt 0 hits the first operation of Save.
            fs.CrashAtStep = fs.Steps.Count + crashAt;
            fs.TornWrites = tornWrites;
            try { store.Save(); } catch (SimulatedCrash) { }

            // The process died; a new one starts on what is on disk.
            fs.CrashAtStep = null;
            // Opened after the crash, so it holds only what the restarted store logs.
            using var log = new LogCapture(Main);
            var back = new PrefsStore(Main, fs);
            var got = back.Entries();
            bool isOld = got.SequenceEqual(expectedOld), isNew = got.SequenceEqual(New);
            Assert.True(isOld || isNew, $"crash at step {crashAt} ({fs.Steps[fs.Steps.Count - 1]}): {string.Join(", ", got)}");
            seen.Add(isOld ? "old" : "new");
            Assert.DoesNotContain(fs.Files.Keys, k => k.Contains(".corrupt-"));   // the main file was never torn
            // Falling back to the backup would log a warning, so an empty list also shows that an
            // existing main file stayed usable throughout.
            Assert.Empty(log.Warnings);

            // And the store goes on working from there.
            back.SetInt("After", 1);
            // A half-written file left by the crash must not hinder the next save.
            back.Save();
            Assert.Equal(1, new PrefsStore(Main, fs).GetInt("After"));
        }
        // Seeing both outcomes proves that the crash points lay on both sides of the moment the
        // new content takes effect.
        Assert.Contains("old", seen);
        Assert.Contains("new", seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_crash_at_any_step_of_a_save_the_main_file_and_the_backup_are_both_whole(bool tornWrites)
    {
        // Only a save over existing files has a backup to protect; a first save makes none.
        int steps = StepsOfSave(fileExists: true);
        for (int crashAt = 0; crashAt <= steps; crashAt++)
        {
            var fs = new MemoryPrefsFileSystem();
            var store = Prepare(fs, fileExists: true);
            Apply(store, New);
            fs.CrashAtStep = fs.Steps.Count + crashAt;
            fs.TornWrites = tornWrites;
            try { store.Save(); } catch (SimulatedCrash) { }
            fs.CrashAtStep = null;

            // Step records its name before it throws, so the last entry names the operation that
            // crashed.
            string step = fs.Steps[^1];
            foreach (var path in new[] { Main, Main + ".bak" })
            {
                Assert.True(fs.Files.ContainsKey(path), $"crash at step {crashAt} ({step}): {path} is gone");
                // The raw bytes are checked because opening a store could hide damage by falling
                // back to the backup.
                Assert.True(PrefsStore.IsReadable(fs.Files[path]), $"crash at step {crashAt} ({step}): {path} is not whole");
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the timed saves written by the worker thread
    public void A_failing_disk_is_reported_once_and_the_change_is_kept_for_a_retry(bool background)
    {
        var fs = new MemoryPrefsFileSystem();
        var s = new PrefsStore(Main, fs) { WriteInBackground = background };
        using var log = new LogCapture(Main);
        // Writes, renames and deletes throw from here on, while reads and folder creation still
        // work.
        fs.WriteFailure = new IOException("No space left on device");
        s.SetInt("Score", 10);

        s.Save();
        s.Save();
        // Waiting in each frame lets the worker finish before the next tick, so the number of
        // retries does not depend on thread timing.
        for (int frame = 0; frame <= 600; frame++) { s.Tick(frame * 0.02); s.WaitForWrite(); }   // twelve seconds of failing retries

        Assert.True(s.IsDirty);
        // Two explicit saves and the retries over 601 ticks share one log line.
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("No space left on device", warning);
        Assert.False(fs.Files.ContainsKey(Main));

        fs.WriteFailure = null;
        // Time goes on from 12.02 s and leaves up to four seconds for a retry to come due; the
        // loop ends as soon as one succeeds.
        for (int frame = 601; frame <= 801 && s.IsDirty; frame++) { s.Tick(frame * 0.02); s.WaitForWrite(); }
        Assert.False(s.IsDirty);
        Assert.Equal(10, new PrefsStore(Main, fs).GetInt("Score"));
    }

    [Fact]
    public void A_read_only_folder_does_not_throw_into_the_game()
    {
        var fs = new MemoryPrefsFileSystem { WriteFailure = new UnauthorizedAccessException("Access denied") };
        var s = new PrefsStore(Main, fs);
        s.SetString("Mode", "LevelsBtn");
        s.Save();
        // The failed save must leave the value readable from memory and the store dirty, so that a
        // later save can still write it.
        Assert.True(s.IsDirty);
        Assert.Equal("LevelsBtn", s.GetString("Mode"));
    }

    [Fact]
    public void Tick_saves_two_seconds_after_the_frame_before_the_change()
    {
        var fs = new MemoryPrefsFileSystem();
        var s = new PrefsStore(Main, fs);
        // 0.25 is exact in binary, so t * frame reaches 3.75 without rounding and the save falls
        // on the expected tick.
        const double frame = 0.25;
        int t = 0;
        // t is raised after its use, so outside this function t * frame is the time of the next
        // tick, which the while condition below relies on.
        void Frame() => s.Tick(t++ * frame);

        for (int i = 0; i < 8; i++) Frame();        // 0 … 1.75 s: nothing to write
        Assert.Equal(0, fs.Writes);

        s.SetInt("Score", 1);                        // made during the frame after the tick at 1.75 s
        while (t * frame < 3.75) Frame();           // ticks 2.0 … 3.5
        Assert.Equal(0, fs.Writes);
        s.SetInt("Score", 2);                        // later changes do not push the save back
        Frame();                                     // 3.75 = 1.75 + 2
        Assert.Equal(1, fs.Writes);
        Assert.False(s.IsDirty);
        Assert.Equal(2, new PrefsStore(Main, fs).GetInt("Score"));

        // Five more seconds of ticks on a clean store must not write again.
        for (int i = 0; i < 20; i++) Frame();
        Assert.Equal(1, fs.Writes);
    }

    [Fact]
    public void A_file_that_cannot_be_moved_aside_is_not_made_the_backup()
    {
        var fs = new MemoryPrefsFileSystem();
        var s = new PrefsStore(Main, fs);
        s.SetInt("Score", 5);
        s.Save();
        s.SetInt("Score", 6);
        s.Save();                                   // backup: 5
        fs.Files[Main] = Encoding.UTF8.GetBytes("{garbage");
        // Makes the rename of the damaged file fail, so the garbage is still at the main path
        // after the store has loaded the backup.
        fs.WriteFailure = new IOException("read-only");

        var back = new PrefsStore(Main, fs);
        Assert.Equal(5, back.GetInt("Score"));
        fs.WriteFailure = null;
        back.SetInt("Score", 7);
        // A save normally turns the main file into the backup; here that would replace the good 5
        // with garbage, so it must not happen.
        back.Save();

        Assert.Equal(7, new PrefsStore(Main, fs).GetInt("Score"));
        // With the main file gone, the next store can only read the backup.
        fs.Files.Remove(Main);
        Assert.Equal(5, new PrefsStore(Main, fs).GetInt("Score"));   // the good backup survived
    }

    [Fact]
    public void A_background_write_lands_after_the_delay_and_an_explicit_save_waits_for_it_then_writes_the_newest()
    {
        var fs = new MemoryPrefsFileSystem();
        var s = new PrefsStore(Main, fs) { WriteInBackground = true };
        s.SetInt("Score", 10);
        for (int frame = 0; frame < 100; frame++) s.Tick(frame * 0.02);   // under two seconds: nothing written yet
        s.WaitForWrite();
        Assert.False(fs.Files.ContainsKey(Main));
        // Ticks at 2.0 and 2.02 s; the loop above ended at 1.98 s.
        for (int frame = 100; frame <= 101; frame++) s.Tick(frame * 0.02);
        s.SetInt("Score", 20);                                              // while the write may still be going on
        // Has to wait for the write of 10 first, otherwise the two writes could land in either
        // order and leave 10 in the main file.
        s.Save();
        Assert.False(s.IsDirty);
        Assert.Equal(20, new PrefsStore(Main, fs).GetInt("Score"));
        Assert.Equal(10, new PrefsStore(Main + ".bak", fs).GetInt("Score"));  // the backup is the write before
    }

    [Fact]
    public void A_background_save_after_many_new_keys_allocates_nothing_on_the_games_thread()
    {
        var fs = new MemoryPrefsFileSystem();
        var s = new PrefsStore(Main, fs) { WriteInBackground = true };
        // A complete save before measuring keeps one-time allocations out of the count.
        for (int i = 0; i < 10; i++) s.SetInt("early." + i, i);
        double t = 0;
        for (int frame = 0; frame <= 150; frame++) s.Tick(t += 0.02);
        s.WaitForWrite();
        Assert.False(s.IsDirty);
        // Hundreds of keys come (a long play's records), saved two seconds later at some frame of the play.
        for (int i = 0; i < 400; i++) s.SetString("record." + i, new string('x', 40));
        // Counts this thread only, so what the worker allocates to write the file is left out. The
        // 400 keys and strings are created before this reading.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 151 ticks of 0.02 s span about three seconds, so the timed save starts within the
        // measured part.
        for (int frame = 0; frame <= 150; frame++) s.Tick(t += 0.02);
        // Read before WaitForWrite and the assertions, which may allocate themselves.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        s.WaitForWrite();
        Assert.False(s.IsDirty);
        Assert.Equal(0, bytes);
        // Shows that the new keys really were written; zero bytes would prove nothing if no save
        // had run.
        Assert.Contains("record.399", System.Text.Encoding.UTF8.GetString(fs.Files[Main]));
    }

    [Fact]
    public void A_save_asked_for_in_play_with_background_writes_allocates_nothing_on_the_games_thread()
    {
        // A tutorial seen or a new best saves at once, while other changes wait for their timed write.
        var fs = new MemoryPrefsFileSystem();
        var s = new PrefsStore(Main, fs) { WriteInBackground = true };
        s.SetInt("Score", 1);
        s.SetInt("initial1", 1);
        s.Save();
        long bytes = 0;
        for (int i = 2; i < 6; i++)
        {
            s.SetInt("Score", i);
            // Only Save is bracketed, because setting the value and reopening the store may
            // allocate.
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Save();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            // Clean right after Save: the call waited for the worker's write instead of just
            // handing it over.
            Assert.False(s.IsDirty);
            Assert.Equal(i, new PrefsStore(Main, fs).GetInt("Score"));
        }
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_save_on_the_games_thread_gives_up_waiting_for_a_disk_that_hangs_and_the_write_lands_later()
    {
        var gate = new ManualResetEventSlim(false);
        var fs = new HangingFileSystem(new MemoryPrefsFileSystem(), gate);
        // SaveWait bounds how long Save blocks for the worker; the write itself goes on when the
        // time is up.
        var s = new PrefsStore(Main, fs) { WriteInBackground = true, SaveWait = TimeSpan.FromMilliseconds(50) };
        s.SetInt("Score", 10);
        s.Save();                                   // returns although the write cannot finish
        // 10 is not on disk yet, so the change still counts as unsaved.
        Assert.True(s.IsDirty);
        Assert.NotNull(s.LastFailure);
        s.SetInt("Score", 11);
        s.Save();                                   // the earlier write still holds the writer: no wait for it either
        Assert.True(s.IsDirty);

        gate.Set();
        s.WaitForWrite();
        s.Tick(100);                                // the write's result is taken; the newer change is still pending
        // The file holds 10, the value taken when the write began, not the 11 set while it hung.
        Assert.Equal(10, new PrefsStore(Main, fs.Inner).GetInt("Score"));
        s.Save();
        Assert.False(s.IsDirty);
        Assert.Null(s.LastFailure);
        Assert.Equal(11, new PrefsStore(Main, fs.Inner).GetInt("Score"));
    }

    /// <summary>Writes wait for the gate, as on a network disk that stopped answering.</summary>
    sealed class HangingFileSystem(MemoryPrefsFileSystem inner, ManualResetEventSlim gate) : Freewheel.Engine.Backends.IPrefsFileSystem
    {
        public MemoryPrefsFileSystem Inner => inner;
        public bool Exists(string path) => inner.Exists(path);
        public bool DirectoryExists(string path) => inner.DirectoryExists(path);
        public byte[] ReadAllBytes(string path) => inner.ReadAllBytes(path);
        /// <summary>
        /// Only the write blocks; the other calls pass through, so the store can open and get as
        /// far as this before it is stuck. Once set, the gate stays open for later writes.
        /// </summary>
        public void WriteAllBytesDurable(string path, byte[] bytes) { gate.Wait(); inner.WriteAllBytesDurable(path, bytes); }
        public void MoveReplace(string source, string destination) => inner.MoveReplace(source, destination);
        public void Move(string source, string destination) => inner.Move(source, destination);
        public void Delete(string path) => inner.Delete(path);
        public void CreateDirectory(string path) => inner.CreateDirectory(path);
        public void SyncDirectory(string path) => inner.SyncDirectory(path);
    }
}
