using NineTrials.Game.Services;

namespace NineTrials.Autoplay;

/// <summary>The local house ads as a scripted player meets them: made to fill, and watched to their end.</summary>
public static class ScriptedAds
{
    /// <summary>Makes the local ad network fill every request, for runs that watch ads.</summary>
    public static void MakeFill()
    {
        if (GameServices.Current?.AdNetwork is not LocalAdNetwork ads) return;
        ads.Settings.fillRate = 1f;
        ads.Settings.loadFailureRate = 0f;
        ads.Settings.displayFailureRate = 0f;
    }

    /// <summary>While a house ad is up: closes it once it has run its course. True while one is showing.</summary>
    public static bool Watch()
    {
        if (GameServices.Current?.AdNetwork is not LocalAdNetwork ads || ads.Showing == null) return false;
        if (ads.Showing.Completed) ads.CloseActiveAd();
        return true;
    }
}
