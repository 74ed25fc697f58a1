namespace Game.Services.Ads;

/// <summary>The advert network's record of one loaded advert: what the game reads of it.</summary>
public sealed record AdInfo(string AdUnitId, string AdFormat, string NetworkName, string NetworkPlacement, double Revenue);

/// <summary>How a shown full-screen advert ended, as the advert wrapper reports it.</summary>
public enum AdShowResult
{
    /// <summary>Watched to the end (a rewarded video's reward arrived, an interstitial was closed).</summary>
    Completed = 0,

    /// <summary>Nothing could be shown: no fill, not ready, another advert on screen, or the display failed.</summary>
    Failed = 1,

    /// <summary>The player closed a rewarded video before its reward.</summary>
    ClosedEarly = 2,
}
