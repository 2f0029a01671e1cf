using Freewheel.Engine;
using Freewheel.Game.Ads;
using Freewheel.Game.Level;

namespace Freewheel.Game.Menu;

/// <summary>
/// Chooses the game mode and the level, loads the gameplay scenes and quits. The choices reach the gameplay scenes
/// only through the stored "Mode" text (the pressed mode button's object name) and "Levels" number.
/// </summary>
public class MainMenu : Behaviour
{
    public const string LevelsLogPrefix = "<b><color=green> Levels </color></b>";
    public const string QuitLog = "<b><color=green>Application.Quit</color></b>";

    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public MainMenu? GlobalRefrence;
    }
    static RunState S => Runtime.Current.State<RunState>();

    public int SceneIndex;
    /// <summary>One more than the highest build index an endless run may be picked from.</summary>
    public int SceneToLoad = 5;

    public static MainMenu? instance => SingleInstance.Get(ref S.GlobalRefrence);

    // The desktop never locks the pointer, so there is nothing to release when the menu starts.

    public void SelectMode()
    {
        KoraAdManager.Instance?.HideBannerAds();
        var pressed = EventSystem.Current.SelectedObject;
        GameKeys.ModeText = pressed != null ? pressed.Name : "";
    }

    public void levels(int index)
    {
        GameKeys.Level = index;
        Log.Info(LevelsLogPrefix + index);
    }

    public void SetSceneLoad(int index)
    {
        if (GameKeys.CurrentMode != ModeKind.Neither) SceneIndex = index;
    }

    public void SceneLoad_(int SceneIndex)
    {
        // A build index outside the list would fail the button; the player stays in the menu instead.
        if (SceneIndex < 0 || SceneIndex >= SceneManager.SceneCountInBuildSettings)
        {
            Log.Warning($"MainMenu: no scene at build index {SceneIndex}");
            return;
        }
        SceneManager.LoadSceneAsync(SceneIndex);
        KoraAdManager.Instance?.ShowBannerAds();
    }

    public void LoadEndlessScene()
    {
        int upper = Math.Min(SceneToLoad, SceneManager.SceneCountInBuildSettings);
        if (upper <= 1) return;
        SceneManager.LoadScene(GameRandom.Shared.Range(1, upper));
    }

    public void OnExit()
    {
        var ui = UI_Manager.instance;
        if (ui != null && ui.audio.IsAlive()) ui.audio!.Volume = 0f;
        Application.Quit();
        Log.Info(QuitLog);
    }
}
