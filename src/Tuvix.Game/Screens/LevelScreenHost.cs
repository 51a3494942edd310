using Tuvix.Engine.Scene;
using Tuvix.Sdk;

namespace Tuvix.Screens;

/// <summary>Lives on the UI root while the level's views can show: the desktop's adverts and store confirmations open their views.</summary>
public sealed class LevelScreenHost : Behaviour
{
    protected override void OnEnable()
    {
        PellumSDK_Desktop.AdvertStarted += UIAdvertPage.OnRewarded;
        PellumSDK_Desktop.InterstitialStarted += UIAdvertPage.OnInterstitial;
        PellumSDK_Desktop.PurchaseRequested += UIStorePage.OnPurchaseRequested;
    }

    protected override void OnDisable() => Detach();

    protected override void OnDestroy() => Detach();

    private static void Detach()
    {
        PellumSDK_Desktop.AdvertStarted -= UIAdvertPage.OnRewarded;
        PellumSDK_Desktop.InterstitialStarted -= UIAdvertPage.OnInterstitial;
        PellumSDK_Desktop.PurchaseRequested -= UIStorePage.OnPurchaseRequested;
    }
}
