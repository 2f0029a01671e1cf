using Freewheel.Engine;
using Freewheel.Game.Level;

namespace Freewheel.Game.Menu;

/// <summary>
/// The title screen's buttons until the full menu arrives: ride the next level to play, ride level 1 again, or quit.
/// Stores "Mode" and "Levels" as the menu does (the mode text is the pressed button's object name).
/// </summary>
public sealed class StartScreen : Behaviour
{
    public const int LastLevel = 20;
    /// <summary>Build index of "LevelScene 1"; each level scene holds five levels.</summary>
    public const int FirstLevelScene = 5;

    /// <summary>The level a "Play" press starts: the one after the last unlocked, at most the last level.</summary>
    public static int NextLevel => Math.Clamp(GameKeys.UnlockedLevels + 1, 1, LastLevel);

    public static int SceneForLevel(int level) => FirstLevelScene + (Math.Clamp(level, 1, LastLevel) - 1) / 5;

    public Text? PlayLabel;

    protected internal override void OnStart()
    {
        // A level left paused (or failed, or complete) stopped time; the menu always runs.
        Time.TimeScale = 1f;
        if (PlayLabel.IsAlive()) PlayLabel!.Value = $"PLAY LEVEL {NextLevel}";
    }

    protected internal override void OnUpdate()
    {
        // Enter plays, as the big button does; the back key leaves the game from the title screen.
        if (Input.GetKeyDown(Key.Enter)) Play("LevelsBtn");
        else if (Input.GetKeyDown(Key.Escape)) Quit();
    }

    /// <summary>Bound to the play buttons with their object name.</summary>
    public void Play(string modeButtonName) => Ride(modeButtonName, NextLevel);

    public void PlayFirst(string modeButtonName) => Ride(modeButtonName, 1);

    void Ride(string modeButtonName, int level)
    {
        Prefs.SetString("Mode", modeButtonName);
        Prefs.SetInt("Levels", level);
        SceneManager.LoadSceneAsync(SceneForLevel(level));
    }

    public void Quit() => Application.Quit();
}
