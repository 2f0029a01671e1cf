namespace Freewheel.Game.Ads;

/// <summary>Rewarded-video events of the ad network, delivered on the main thread.</summary>
public interface IRewardedVideoAdListener
{
    void onRewardedVideoLoaded(bool isPrecache);
    void onRewardedVideoFailedToLoad();
    void onRewardedVideoShowFailed();
    void onRewardedVideoShown();
    void onRewardedVideoFinished(double amount, string name);
    void onRewardedVideoClosed(bool finished);
    void onRewardedVideoExpired();
    void onRewardedVideoClicked();
}
