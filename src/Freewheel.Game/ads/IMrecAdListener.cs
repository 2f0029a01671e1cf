namespace Freewheel.Game.Ads;

/// <summary>Medium-rectangle events of the ad network, delivered on the main thread.</summary>
public interface IMrecAdListener
{
    void onMrecLoaded(bool isPrecache);
    void onMrecFailedToLoad();
    void onMrecShown();
    void onMrecClicked();
    void onMrecExpired();
}
