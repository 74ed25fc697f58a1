namespace Game.Services.Ads;

/// <summary>The advert formats the game asks for.</summary>
public enum TypeOfAd
{
    Video = 0,
    Interstitial = 1,
    Banner = 2,
}
