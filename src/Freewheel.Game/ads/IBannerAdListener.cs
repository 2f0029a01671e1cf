namespace Freewheel.Game.Ads;

/// <summary>Banner events of the ad network, delivered on the main thread.</summary>
public interface IBannerAdListener
{
    void onBannerLoaded(int height, bool isPrecache);
    void onBannerFailedToLoad();
    void onBannerShown();
    void onBannerClicked();
    void onBannerExpired();
}
