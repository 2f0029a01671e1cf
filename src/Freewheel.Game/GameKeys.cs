using System.Globalization;
using Freewheel.Engine;

namespace Freewheel.Game;

/// <summary>The three answers a reader of the stored mode text can get.</summary>
public enum ModeKind { Neither, Levels, Endless }

/// <summary>
/// Every key of the preferences store, with its stored form. Each family of keys is read and written here only, so
/// that every writer and reader agrees on names, defaults and values.
/// </summary>
public static class GameKeys
{
    public const string Mode = "Mode";
    public const string Levels = "Levels";
    public const string Score = "Score";
    public const string Unlocklevels = "Unlocklevels";
    public const string Check = "check";
    public const string Tilt = "tilt";
    public const string Handle = "handle";
    public const string ControlMode = "ControlMode";
    public const string Initial1 = "initial1";
    public const string Initial2 = "initial2";
    public const string Audio = "audio";
    public const string Rate = "Rate";
    public const string CharacterIsUnlock = "CharacterIsUnlock";
    public const string CycleIsUnlock = "CycleIsUnlock";
    public const string CurrentSelectedCharacter = "CurrentSelectedCharacter";
    public const string CurrentSelectedCycle = "CurrentSelectedCycle";
    public const string BestScorePrefix = "bestScore";
    // Keys of our own, beside the register above: a level's best finish and stars, and a true best per endless
    // variant (the "bestScore…" keys keep the last run's score).
    public const string LevelBestTimePrefix = "LevelBestTime";
    public const string LevelStarsPrefix = "LevelStars";
    public const string EndlessBestPrefix = "EndlessBest";
    /// <summary>The local date ("yyyy-MM-dd") the menu last opened with the cross-promotion card.</summary>
    public const string CrossPromotionShownOn = "CrossPromotionShownOn";

    /// <summary>The values written with the per-item keys; only the key's presence is ever read.</summary>
    public const string CharacterUnlockedValue = "Unlocked";
    public const string CycleUnlockedValue = "Unlock";

    // ---- mode text ----------------------------------------------------------------------------------------------

    public static string ModeText
    {
        get => Prefs.GetString(Mode);
        set => Prefs.SetString(Mode, value ?? "");
    }

    /// <summary>"Levels" is tested first, so a text holding both words is level mode.</summary>
    public static ModeKind ModeOf(string? text)
    {
        text ??= "";
        if (text.Contains("Levels", StringComparison.Ordinal)) return ModeKind.Levels;
        if (text.Contains("Endless", StringComparison.Ordinal)) return ModeKind.Endless;
        return ModeKind.Neither;
    }

    public static ModeKind CurrentMode => ModeOf(ModeText);

    // ---- level number, balance, unlocking -------------------------------------------------------------------------

    /// <summary>The highest level number stored: after the last level it holds that level + 1.</summary>
    public const int MaxLevelKey = 21;
    /// <summary>Levels that can be unlocked.</summary>
    public const int MaxUnlocked = 20;
    /// <summary>The coin balance saturates here rather than wrapping round to a negative number.</summary>
    public const int MaxCoins = int.MaxValue;

    /// <summary>
    /// The level number to play, 1 to <see cref="MaxLevelKey"/> (after the last level it holds that level + 1); 0 while
    /// none is stored. A number out of that range in the file (edited, or from a damaged copy) is read as the nearest.
    /// </summary>
    public static int Level
    {
        get => Prefs.HasKey(Levels) ? Math.Clamp(Prefs.GetInt(Levels), 1, MaxLevelKey) : Prefs.GetInt(Levels);
        set => Prefs.SetInt(Levels, value);
    }

    /// <summary>The coin balance, 0 to <see cref="MaxCoins"/> whatever the file holds.</summary>
    public static int CoinBalance
    {
        get => Math.Clamp(Prefs.GetInt(Score), 0, MaxCoins);
        set => Prefs.SetInt(Score, Math.Clamp(value, 0, MaxCoins));
    }

    /// <summary>Read-modify-write of the balance, saturating at 0 and <see cref="MaxCoins"/>; returns the new balance.</summary>
    public static int AddCoins(int amount)
    {
        int v = (int)Math.Clamp((long)CoinBalance + amount, 0, MaxCoins);
        CoinBalance = v;
        return v;
    }

    public static int UnlockedLevels => Math.Clamp(Prefs.GetInt(Unlocklevels), 0, MaxUnlocked);

    /// <summary>
    /// Brings stored numbers the game cannot use (a negative balance, level 99) into range once at start, logging each,
    /// so the file, the report and every reader agree with what is played.
    /// </summary>
    public static void ClampStored()
    {
        Clamp(Score, 0, MaxCoins);
        Clamp(Levels, 1, MaxLevelKey);
        Clamp(Unlocklevels, 0, MaxUnlocked);

        static void Clamp(string key, int min, int max)
        {
            if (!Prefs.HasKey(key)) return;
            int v = Prefs.GetInt(key, min), c = Math.Clamp(v, min, max);
            if (v == c) return;
            Log.Warning($"Preferences: \"{key}\" held {v}, out of the range {min} to {max}; read as {c}");
            Prefs.SetInt(key, c);
        }
    }

    /// <summary>The stored value after level <paramref name="level"/> is completed or skipped: one step at most.</summary>
    public static int UnlockValueAfter(int unlocked, int level) => unlocked < level ? unlocked + 1 : unlocked;

    /// <summary>Records the completion (or skip) of a level.</summary>
    public static void UnlockAfter(int level)
    {
        int u = UnlockedLevels;
        int next = UnlockValueAfter(u, level);
        if (next != u) Prefs.SetInt(Unlocklevels, next);
    }

    // ---- control mode -------------------------------------------------------------------------------------------

    /// <summary>A control mode was chosen in this run of the application.</summary>
    public static bool ControlChosen => Prefs.GetInt(Check) == 1;
    public static bool ButtonsMode => Prefs.GetInt(Handle) == 1;
    public static bool TiltMode => Prefs.GetInt(Tilt) == 1;

    public static void SelectButtonsMode()
    {
        Prefs.SetInt(Check, 1);
        Prefs.SetInt(Tilt, 0);
        Prefs.SetInt(Handle, 1);
    }

    /// <summary>Leaves "check" as it is.</summary>
    public static void SelectTiltMode()
    {
        Prefs.SetInt(Tilt, 1);
        Prefs.SetInt(Handle, 0);
    }

    /// <summary>
    /// The menu's choice of either mode counts as a choice made in this run, so that the level starts in that mode
    /// (without it a tilt choice made in the menu would give way to buttons mode at the next level start).
    /// </summary>
    public static void MarkControlModeChosen() => Prefs.SetInt(Check, 1);

    /// <summary>Sending the application to the background forgets the choice.</summary>
    public static void ResetControlModeOnPause()
    {
        Prefs.SetInt(Check, 0);
        Prefs.SetInt(Tilt, 0);
        Prefs.SetInt(Handle, 0);
    }

    /// <summary>The in-game simple panel's record of the last choice (1 tilt, 0 buttons); nothing reads it.</summary>
    public static void RecordPanelControlMode(bool tilt) => Prefs.SetInt(ControlMode, tilt ? 1 : 0);

    // ---- tutorials: presence keys, saved at once so a crash cannot show them twice ---------------------------------

    public static bool ButtonsTutorialShown => Prefs.HasKey(Initial1);
    public static bool TiltTutorialShown => Prefs.HasKey(Initial2);

    public static void MarkButtonsTutorialShown()
    {
        Prefs.SetInt(Initial1, 1);
        Prefs.Save();
    }

    public static void MarkTiltTutorialShown()
    {
        Prefs.SetInt(Initial2, 1);
        Prefs.Save();
    }

    // ---- sound and rating ---------------------------------------------------------------------------------------

    /// <summary>The one key read with a default other than 0: sound is on until turned off.</summary>
    public static bool SoundOn
    {
        get => Prefs.GetInt(Audio, 1) == 1;
        set => Prefs.SetInt(Audio, value ? 1 : 0);
    }

    public static void RecordRating(bool rated) => Prefs.SetInt(Rate, rated ? 1 : 0);

    // ---- store items --------------------------------------------------------------------------------------------

    /// <summary>Prefix followed by the index in decimal, no padding or separator.</summary>
    public static string ItemKey(string prefix, int index) => prefix + index.ToString(CultureInfo.InvariantCulture);

    public static string CharacterKey(int index) => ItemKey(CharacterIsUnlock, index);
    public static string CycleKey(int index) => ItemKey(CycleIsUnlock, index);

    public static bool CharacterOwned(int index) => Prefs.HasKey(CharacterKey(index));
    public static bool CycleOwned(int index) => Prefs.HasKey(CycleKey(index));
    public static void UnlockCharacter(int index) => Prefs.SetString(CharacterKey(index), CharacterUnlockedValue);
    public static void UnlockCycle(int index) => Prefs.SetString(CycleKey(index), CycleUnlockedValue);

    public static int SelectedCharacter
    {
        get => Prefs.GetInt(CurrentSelectedCharacter);
        set => Prefs.SetInt(CurrentSelectedCharacter, value);
    }

    public static int SelectedCycle
    {
        get => Prefs.GetInt(CurrentSelectedCycle);
        set => Prefs.SetInt(CurrentSelectedCycle, value);
    }

    /// <summary>"bestScoreOneWay", "bestScoreTwoWay", "bestScoreTimeAttack", "bestScoreBomb".</summary>
    public static string BestScoreKey(string variantName) => BestScorePrefix + variantName;

    /// <summary>Each game over replaces the stored value, whatever it was.</summary>
    public static void StoreLastScore(string variantName, float score) =>
        Prefs.SetInt(BestScoreKey(variantName), (int)MathF.Truncate(score));

    // ---- keys of our own: level records, endless bests ------------------------------------------------------------

    /// <summary>Best finish of level n, in hundredths of a second of riding (absent until the level is completed).</summary>
    public static string LevelBestTimeKey(int level) => ItemKey(LevelBestTimePrefix, level);
    /// <summary>Most stars (1 to 3) earned on level n (absent until the level is completed).</summary>
    public static string LevelStarsKey(int level) => ItemKey(LevelStarsPrefix, level);

    public static bool HasLevelRecord(int level) => Prefs.HasKey(LevelBestTimeKey(level));
    public static int LevelBestCentiseconds(int level) => Prefs.GetInt(LevelBestTimeKey(level));
    public static int LevelStars(int level) => Prefs.GetInt(LevelStarsKey(level));

    /// <summary>
    /// Keeps a finished ride's record: the time when it beats the best (or is the first), the stars when they are more.
    /// Returns whether the time is a new best.
    /// </summary>
    public static bool RecordLevelFinish(int level, int centiseconds, int stars)
    {
        RecordTop(LevelTopKey(level), centiseconds, RecordClock(), lowerIsBetter: true);
        bool best = !HasLevelRecord(level) || centiseconds < LevelBestCentiseconds(level);
        if (best) Prefs.SetInt(LevelBestTimeKey(level), centiseconds);
        if (stars > LevelStars(level)) Prefs.SetInt(LevelStarsKey(level), Math.Clamp(stars, 1, 3));
        return best;
    }

    /// <summary>"EndlessBestOneWay" and so on: the highest truncated score of that variant.</summary>
    public static string EndlessBestKey(string variantName) => EndlessBestPrefix + variantName;
    public static int EndlessBest(string variantName) => Prefs.GetInt(EndlessBestKey(variantName));
    public static bool HasEndlessBest(string variantName) => Prefs.HasKey(EndlessBestKey(variantName));

    /// <summary>
    /// Keeps the higher of the stored best and this run's truncated score; true when the run beat it (a first run
    /// with a score above zero counts). The best is saved at once, so a crash straight after cannot lose it.
    /// </summary>
    public static bool RecordEndlessRun(string variantName, float score)
    {
        int run = (int)MathF.Truncate(score);
        if (run > 0) RecordTop(EndlessTopKey(variantName), run, RecordClock(), lowerIsBetter: false);
        bool had = HasEndlessBest(variantName);
        int best = EndlessBest(variantName);
        if (had && run <= best) return false;
        if (!had && run <= 0)
        {
            Prefs.SetInt(EndlessBestKey(variantName), 0);
            return false;
        }
        Prefs.SetInt(EndlessBestKey(variantName), run);
        Prefs.Save();
        return true;
    }

    // ---- the cross-promotion card: at most once a day ----------------------------------------------------------------

    /// <summary>
    /// True when the menu may open with the cross-promotion card on <paramref name="today"/>: the first launch, then
    /// the first menu of each later day. A true answer records the day.
    /// </summary>
    public static bool TakeCrossPromotionDay(DateTime today)
    {
        string day = today.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        if (Prefs.GetString(CrossPromotionShownOn) == day) return false;
        Prefs.SetString(CrossPromotionShownOn, day);
        return true;
    }

    // ---- the daily ride ---------------------------------------------------------------------------------------------

    public const string DailyBestPrefix = "DailyBest";

    /// <summary>"DailyBest20270102": the best truncated score of that day's ride.</summary>
    public static string DailyBestKey(string day) => DailyBestPrefix + day;
    public static bool HasDailyBest(string day) => Prefs.HasKey(DailyBestKey(day));
    public static int DailyBest(string day) => Prefs.GetInt(DailyBestKey(day));

    /// <summary>Keeps the higher of the day's best and this run's truncated score, saved at once; true when it beat it
    /// (or is the day's first).</summary>
    public static bool RecordDailyRun(string day, float score)
    {
        int run = Math.Max(0, (int)MathF.Truncate(score));
        if (HasDailyBest(day) && run <= DailyBest(day)) return false;
        Prefs.SetInt(DailyBestKey(day), run);
        Prefs.Save();
        return true;
    }

    // ---- record tables: the five best runs of each level and endless variant, with their day and hour --------------

    public const int TopRuns = 5;
    public const string LevelTopPrefix = "LevelTop", EndlessTopPrefix = "EndlessTop";

    /// <summary>A kept run: its figure (hundredths of a second of a level ride, or an endless score) and when.</summary>
    public readonly record struct TopRun(int Value, DateTime When);

    /// <summary>When a run is kept: the clock's time; in a headless run (checks, benchmarks) the day's start plus the
    /// run's own seconds, so the same run on the same day keeps the same table.</summary>
    public static DateTime RecordClock() =>
        Runtime.Current.Options.Headless ? DateTime.Today.AddSeconds(Time.UnscaledElapsedPrecise) : DateTime.Now;

    public static string LevelTopKey(int level) => ItemKey(LevelTopPrefix, level);
    public static string EndlessTopKey(string variantName) => EndlessTopPrefix + variantName;

    /// <summary>The kept runs of a table, best first. Entries that cannot be read are left out.</summary>
    public static List<TopRun> ReadTop(string key)
    {
        var list = new List<TopRun>(TopRuns);
        foreach (var item in Prefs.GetString(key, "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = item.Split('@');
            if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) &&
                DateTime.TryParseExact(parts[1], "yyyyMMdd'T'HHmm", CultureInfo.InvariantCulture, DateTimeStyles.None, out var when))
                list.Add(new TopRun(v, when));
        }
        return list;
    }

    /// <summary>Puts a run into its table if it is among the five best (lower is better for level times); returns its
    /// place from 1, or 0 when it did not make the table.</summary>
    public static int RecordTop(string key, int value, DateTime when, bool lowerIsBetter)
    {
        var list = ReadTop(key);
        int place = 0;
        while (place < list.Count && (lowerIsBetter ? list[place].Value <= value : list[place].Value >= value)) place++;
        if (place >= TopRuns) return 0;
        list.Insert(place, new TopRun(value, when));
        if (list.Count > TopRuns) list.RemoveRange(TopRuns, list.Count - TopRuns);
        Prefs.SetString(key, string.Join(",", list.Select(r =>
            r.Value.ToString(CultureInfo.InvariantCulture) + "@" + r.When.ToString("yyyyMMdd'T'HHmm", CultureInfo.InvariantCulture))));
        return place + 1;
    }
}
