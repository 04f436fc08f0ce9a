namespace Kestrel.Backend.Models;

/// <summary>Ad formats counted by the session reporter.</summary>
public enum AdFormat
{
    None = 0,
    Banner = 1,
    Interstitial = 2,
    RewardedVideo = 3,
    Native = 4,
}
