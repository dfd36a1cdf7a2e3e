namespace Kestrune.Ads;

public partial class AdManager
{
    /// <summary>Where the one rewarded advert is.</summary>
    public enum AdState
    {
        None = 0,
        Loading = 1,
        Loaded = 2,
        Shown = 3,
        Failed = 4,
    }
}
