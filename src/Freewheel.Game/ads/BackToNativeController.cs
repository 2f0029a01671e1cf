using Freewheel.Engine;

namespace Freewheel.Game.Ads;

/// <summary>
/// Shows or hides the menu's quit button as the host's back-button flag says. On the desktop the back key (Escape,
/// Backspace, pad East) in the main menu goes back a page through the page's own Back; on the home page, which has
/// none, it asks "Quit Freewheel?" (<see cref="quitConfirm"/>) rather than closing the game at once.
/// </summary>
public class BackToNativeController : Behaviour
{
    public const string MenuScene = "MainMenu";

    public GameObject? quitButton;
    /// <summary>The "Quit Freewheel?" panel; its Quit leaves the application, its Cancel (or the back key) closes it.</summary>
    public GameObject? quitConfirm;

    // The manager this controller subscribed to, so that it unsubscribes from the same one.
    KoraAdManager? _subscribed;

    protected override void OnEnable()
    {
        var manager = KoraAdManager.Instance;
        if (!Alive(manager)) return;
        manager!.BackButtonEventReceived += ToggleBackButton;
        _subscribed = manager;
    }

    protected override void OnDisable()
    {
        if (_subscribed != null) _subscribed.BackButtonEventReceived -= ToggleBackButton;
        _subscribed = null;
    }

    protected override void OnStart() => ToggleBackButton(KoraAdManager.isShowBackButton);

    public void ToggleBackButton(string value)
    {
        Log.Debug("ToggleBackButton" + KoraAdManager.isShowBackButton);
        if (quitButton.IsAlive()) quitButton!.SetActive(string.Equals(value, "true", StringComparison.OrdinalIgnoreCase));
    }

    protected override void OnUpdate()
    {
        if (!EventSystem.Current.Navigation.BackPressed || SceneManager.ActiveScene.Name != MenuScene) return;
        if (!quitConfirm.IsAlive()) { OnBackButtonClick(); return; }
        // Put last, so it is drawn (and reached) over every other panel.
        quitConfirm!.Transform.SetAsLastSibling();
        quitConfirm.SetActive(!quitConfirm.ActiveSelf);
    }

    public void OnBackButtonClick()
    {
        Log.Debug("Unload application....");
        Application.Quit();
    }
}
