namespace Freewheel.Game.Ads;

/// <summary>The ad network's ad-type bits; combined with bitwise or.</summary>
public static class AdType
{
    public const int Interstitial = 3;
    public const int Banner = 4;
    public const int BannerBottom = 8;
    public const int BannerTop = 16;
    public const int RewardedVideo = 128;
    public const int Mrec = 512;

    /// <summary>Any of the banner bits.</summary>
    public static bool IsBanner(int adTypes) => (adTypes & (Banner | BannerBottom | BannerTop)) != 0;
}
