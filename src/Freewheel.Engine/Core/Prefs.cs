/*
 * Static front for game code that keeps no values itself and forwards each call to the store held
 * by the current runtime.
 */
namespace Freewheel.Engine;

/// <summary>The preferences store of the current run, for game code.</summary>
public static class Prefs
{
    /// <summary>
    /// Evaluated on every access, not cached, so calls follow a change of current run.
    /// </summary>
    static Persistence.PrefsStore S => Runtime.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
