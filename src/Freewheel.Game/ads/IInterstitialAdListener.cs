namespace Freewheel.Game.Ads;

/// <summary>Interstitial events of the ad network, delivered on the main thread.</summary>
public interface IInterstitialAdListener
{
    void onInterstitialLoaded(bool isPrecache);
    void onInterstitialFailedToLoad();
    void onInterstitialShowFailed();
    void onInterstitialShown();
    void onInterstitialClosed();
    void onInterstitialClicked();
    void onInterstitialExpired();
}
