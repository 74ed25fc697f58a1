namespace Game.Services.Ads;

/// <summary>
/// The advert mediation network as the advert wrapper uses it. Every event is raised on the main thread; the
/// full-screen events carry the unit id and the advert's record.
/// </summary>
public interface IAdMediationSdk
{
    /// <summary>The network finished starting; the flag tells whether it can serve adverts.</summary>
    event Action<bool>? Initialized;

    event Action<string, AdInfo>? Loaded;
    event Action<string>? LoadFailed;
    event Action<string, AdInfo>? Displayed;
    event Action<string, AdInfo>? DisplayFailed;
    event Action<string, AdInfo>? Hidden;

    /// <summary>A rewarded advert was watched long enough to earn its reward.</summary>
    event Action<string, AdInfo>? RewardReceived;

    /// <summary>An advert of any format (banners too) earned revenue.</summary>
    event Action<string, AdInfo>? RevenuePaid;

    void Initialize(string sdkKey);
    void Load(string adUnitId);
    bool IsReady(string adUnitId);
    void Show(string adUnitId);
    void CreateBanner(string adUnitId);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
}
