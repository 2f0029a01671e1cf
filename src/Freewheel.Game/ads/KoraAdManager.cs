using Freewheel.Engine;

namespace Freewheel.Game.Ads;

/// <summary>
/// Stand-in for the ad manager until the menu's full one arrives: the instance the endless game-over asks for ads,
/// and the two requests it makes, which only log.
/// </summary>
public class KoraAdManager : Behaviour
{
    static KoraAdManager? GlobalRefrence;
    public static KoraAdManager? Instance => SingleInstance.Get(ref GlobalRefrence);

    public void ShowRewardedVideo() => Log.Info("KoraAdManager: rewarded video requested");

    public void ShowBannerAds() => Log.Info("KoraAdManager: banner requested");
}
