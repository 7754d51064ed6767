namespace HarvestIsles.Ads;

/// <summary>What a rewarded ad pays for; each ad-button owner acts only on its own purpose.</summary>
public enum ShowAdType
{
    SignIn = 0,
    Shop = 1,
    BoxReward = 2,
    Pet = 3,
    Mission = 4,
    Sell = 5,
    Target = 6,
    BackMain = 7,
    Map = 8,
}
