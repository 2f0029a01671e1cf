using System.Globalization;
using Freewheel.Engine;
using Freewheel.Game.Content;
using Freewheel.Game.Level;

namespace Freewheel.Game.Menu;

/// <summary>
/// The level list's records and choice: each open level shows the stars and best time it earned (nothing when it
/// has no record), and choosing a level fills the play bar, whose button loads that level's scene.
/// </summary>
public class LevelListView : Behaviour
{
    public const int LevelCount = 20;
    public const int StarsPerLevel = 3;
    /// <summary>Build index of the first level scene; each holds five levels unless the level data says otherwise.</summary>
    public const int FirstLevelScene = 5;
    public const int LevelsPerScene = 5;

    /// <summary>Level buttons, entry 0 for level 1.</summary>
    public Button?[] LevelButtons = Array.Empty<Button?>();
    /// <summary>Three star images per level, level 1 first.</summary>
    public Image?[] Stars = Array.Empty<Image?>();
    /// <summary>Best time of each level, level 1 first.</summary>
    public Text?[] BestTimes = Array.Empty<Text?>();
    /// <summary>Each tile's mark of the best target its best ride beat ("GOLD", "SILVER", "BRONZE").</summary>
    public Text?[] TargetMarks = Array.Empty<Text?>();
    public GameObject? PlayBar;
    public Text? PlayLabel;
    public Text? ChosenInfo;
    public Button? PlayButton;
    public int Chosen;

    public static readonly Color StarEarned = Color.FromHex("#ffd23f");
    public static readonly Color StarMissing = new(0.2f, 0.22f, 0.28f, 0.9f);
    public static readonly Color TileColor = Color.FromHex("#2f6fb5");
    public static readonly Color ChosenColor = Color.FromHex("#3aa05a");

    protected override void OnStart()
    {
        ShowRecords();
        GameManager.SetActive(PlayBar, false);
    }

    protected override void OnEnable() => MarkNewest();

    /// <summary>Keys open the list on the newest level that is open (the one a player most likely rides next).</summary>
    void MarkNewest()
    {
        int newest = Math.Clamp(GameKeys.UnlockedLevels + 1, 1, LevelCount);
        for (int i = 0; i < LevelButtons.Length; i++)
            if (LevelButtons[i].IsAlive()) LevelButtons[i]!.FocusPriority = i == newest - 1 ? 1 : 0;
    }

    public void ShowRecords()
    {
        for (int n = 1; n <= LevelCount; n++)
        {
            bool has = GameKeys.HasLevelRecord(n);
            int stars = has ? Math.Clamp(GameKeys.LevelStars(n), 0, StarsPerLevel) : 0;
            for (int k = 0; k < StarsPerLevel; k++)
            {
                var img = At(Stars, (n - 1) * StarsPerLevel + k);
                if (!img.IsAlive()) continue;
                img!.GameObject.SetActive(has);
                img.Color = k < stars ? StarEarned : StarMissing;
            }
            var t = At(BestTimes, n - 1);
            if (t.IsAlive()) t!.Value = has ? FormatTime(GameKeys.LevelBestCentiseconds(n)) : "";
            var mark = At(TargetMarks, n - 1);
            if (mark.IsAlive())
            {
                int beaten = has ? LevelTargets.Beaten(Targets(n), GameKeys.LevelBestCentiseconds(n)) : 0;
                mark!.Value = beaten > 0 ? LevelTargets.Names[LevelTargets.Names.Length - beaten] : "";
                mark.Color = MedalColors[Math.Clamp(beaten, 0, 3)];
            }
        }
    }

    /// <summary>Bound to each level button beside the menu's <c>levels</c>: shows the play bar for that level.</summary>
    public void Choose(int level)
    {
        Chosen = level;
        for (int i = 0; i < LevelButtons.Length; i++)
        {
            var b = LevelButtons[i];
            if (!b.IsAlive() || b!.TargetGraphic == null) continue;
            b.TargetGraphic.Color = i == level - 1 ? ChosenColor : TileColor;
        }
        GameManager.SetText(PlayLabel, "PLAY LEVEL " + level.ToString(CultureInfo.InvariantCulture));
        var targets = Targets(level);
        int bestTime = GameKeys.HasLevelRecord(level) ? GameKeys.LevelBestCentiseconds(level) : 0;
        int beaten = bestTime > 0 ? LevelTargets.Beaten(targets, bestTime) : 0;
        string next = targets.Length == 0 || beaten == targets.Length ? ""
            : "  \u00b7  " + LevelTargets.Names[targets.Length - 1 - beaten] + " " + FormatTime(targets[targets.Length - 1 - beaten]);
        string info = (bestTime > 0 ? "Best " + FormatTime(bestTime) : "Not finished yet") + next;
        GameManager.SetText(ChosenInfo, info);
        if (PlayButton.IsAlive())
            foreach (var binding in PlayButton!.OnClick.Bindings)
                if (binding.Method == nameof(MainMenu.SceneLoad_)) binding.IntValue = SceneOf(level);
        GameManager.SetActive(PlayBar, true);
        // A level chosen by key: Enter again plays it.
        if (PlayButton.IsAlive()) EventSystem.Current.Navigation.Focus(PlayButton!.GameObject);
    }

    static readonly Color[] MedalColors =
        { Color.White, Color.FromHex("#d9975b"), Color.FromHex("#d8dde6"), Color.FromHex("#ffd23f") };

    /// <summary>The level's times to beat, from its budget in the level data.</summary>
    static int[] Targets(int level)
    {
        int budget = 0;
        try { budget = LevelData.Default.Get(level)?.Time ?? 0; }
        catch (Exception e) when (e is IOException or LevelDataException) { Log.Warning("Level list: " + e.Message); }
        return LevelTargets.For(level, budget);
    }

    /// <summary>Bound to a level's lock cover: says what opens it instead of doing nothing.</summary>
    public void Locked(int level) =>
        Host.ScreenNotice.Show("Finish level " + (level - 1).ToString(CultureInfo.InvariantCulture) + " to open level " +
                                   level.ToString(CultureInfo.InvariantCulture));

    /// <summary>The build index of the scene that holds the level, as the level data places it.</summary>
    public static int SceneOf(int level)
    {
        string? scene = null;
        try { scene = LevelData.Default.Get(level)?.Scene; }
        catch (Exception e) when (e is IOException or LevelDataException) { Log.Warning("Level list: " + e.Message); }
        int index = scene != null ? Runtime.Current.IndexOfScene(scene, false) : -1;
        return index >= 0 ? index : FirstLevelScene + (Math.Clamp(level, 1, LevelCount) - 1) / LevelsPerScene;
    }

    /// <summary>Hundredths of a second as "m:ss.cc".</summary>
    public static string FormatTime(int centiseconds)
    {
        if (centiseconds < 0) centiseconds = 0;
        int minutes = centiseconds / 6000, seconds = centiseconds / 100 % 60, hundredths = centiseconds % 100;
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}.{2:00}", minutes, seconds, hundredths);
    }

    static T? At<T>(T?[] list, int i) where T : class => i >= 0 && i < list.Length ? list[i] : null;
}
