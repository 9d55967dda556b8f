using Engine.Core;

namespace Platform;

/// <summary>Whether the consent dialog is required where the device is.</summary>
public enum ConsentDialogState { Unknown, Applies, DoesNotApply }

/// <summary>What the ad SDK decided at initialisation.</summary>
public sealed record SdkConfiguration(string CountryCode, ConsentDialogState ConsentDialogState);

/// <summary>
/// One shown or loaded advert: its unit, format, network and the revenue it earned (US dollars). A value: a
/// visible banner earns one every refresh all through play.
/// </summary>
public readonly record struct AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, string Placement, double Revenue);

public sealed record AdErrorInfo(int Code, string Message);

public sealed record AdReward(string Label, int Amount);

public enum BannerPosition { TopCenter, BottomCenter }

/// <summary>The ad-mediation SDK as the service kit uses it. Events are raised on the main thread.</summary>
public interface IAdMediationSdk
{
    bool IsInitialized { get; }
    /// <summary>Null until initialised.</summary>
    SdkConfiguration? Configuration { get; }
    bool HasUserConsent { get; }
    void SetHasUserConsent(bool consent);

    void SetSdkKey(string sdkKey);
    void InitializeSdk();
    event Action<SdkConfiguration>? SdkInitialized;

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);
    event Action<string, AdInfo>? InterstitialHidden;
    event Action<string, AdErrorInfo, AdInfo>? InterstitialDisplayFailed;
    event Action<string, AdErrorInfo>? InterstitialLoadFailed;
    event Action<string, AdInfo>? InterstitialRevenuePaid;

    void LoadRewarded(string adUnitId);
    bool IsRewardedReady(string adUnitId);
    void ShowRewarded(string adUnitId);
    event Action<string, AdInfo>? RewardedHidden;
    event Action<string, AdErrorInfo, AdInfo>? RewardedDisplayFailed;
    event Action<string, AdErrorInfo>? RewardedLoadFailed;
    event Action<string, AdInfo>? RewardedRevenuePaid;
    event Action<string, AdReward, AdInfo>? RewardedReceivedReward;

    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    event Action<string, AdInfo>? BannerRevenuePaid;

    void ShowMediationDebugger();
}
