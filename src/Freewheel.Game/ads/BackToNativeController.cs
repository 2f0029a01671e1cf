using Freewheel.Engine;

namespace Freewheel.Game.Ads;

/// <summary>
/// Shows or hides the menu's quit button as the host's back-button flag says, and leaves the application when the
/// back key (Escape) is held in the main menu.
/// </summary>
public class BackToNativeController : Behaviour
{
    public const string MenuScene = "MainMenu";

    public GameObject? quitButton;

    // The manager this controller subscribed to, so that it unsubscribes from the same one.
    KoraAdManager? _subscribed;

    protected internal override void OnEnable()
    {
        var manager = KoraAdManager.Instance;
        if (!Alive(manager)) return;
        manager!.BackButtonEventReceived += ToggleBackButton;
        _subscribed = manager;
    }

    protected internal override void OnDisable()
    {
        if (_subscribed != null) _subscribed.BackButtonEventReceived -= ToggleBackButton;
        _subscribed = null;
    }

    protected internal override void OnStart() => ToggleBackButton(KoraAdManager.isShowBackButton);

    public void ToggleBackButton(string value)
    {
        Log.Debug("ToggleBackButton" + KoraAdManager.isShowBackButton);
        if (quitButton.IsAlive()) quitButton!.SetActive(string.Equals(value, "true", StringComparison.OrdinalIgnoreCase));
    }

    protected internal override void OnUpdate()
    {
        if (Input.GetKey(Key.Escape) && SceneManager.ActiveScene.Name == MenuScene) OnBackButtonClick();
    }

    public void OnBackButtonClick()
    {
        Log.Debug("Unload application....");
        Application.Quit();
    }
}
