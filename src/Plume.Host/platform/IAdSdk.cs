// The ad-mediation SDK as the advertising manager calls it. Its events arrive on the SDK's own threads.
namespace Plume.Host;

public enum AdKind { Banner, Interstitial, RewardedVideo }

/// <summary>What happened to an ad; each kind raises the subset that applies to it.</summary>
public enum AdEventType
{
    Loaded, LoadFailed, Shown, ShowFailed, Clicked, Closed, CloseButtonTapped, AutoRefreshed, AutoRefreshFailed,
    VideoStarted, VideoEnded, VideoFailed, Rewarded,
    SourceAttempt, SourceFilled, SourceLoadFailed, BiddingAttempt, BiddingFilled, BiddingFailed,
}

/// <summary>One SDK event: the placement, the SDK's callback record, and for failures its code and message.</summary>
public sealed class AdEventArgs
{
    public AdEventArgs(string placementId, string callbackInfo = "{}", string errorCode = "", string errorMessage = "",
        bool isRewarded = false, string adSource = "{}")
    {
        this.placementId = placementId;
        this.callbackInfo = callbackInfo;
        this.errorCode = errorCode;
        this.errorMessage = errorMessage;
        this.isRewarded = isRewarded;
        this.adSource = adSource;
    }

    public string placementId { get; }
    /// <summary>The SDK's callback information record as a JSON object text.</summary>
    public string callbackInfo { get; }
    public string errorCode { get; }
    public string errorMessage { get; }
    /// <summary>On a rewarded video's close: whether the reward was granted.</summary>
    public bool isRewarded { get; }
    /// <summary>The ad source (network) an ad-source or bidding event concerns, as a JSON object text.</summary>
    public string adSource { get; }
}

/// <summary>Where a banner shows: docked at the top or bottom edge, or in a rectangle of screen pixels.</summary>
public readonly record struct BannerPlace(string Dock, int X, int Y, int Width, int Height, bool UsesPixel)
{
    public static BannerPlace Top => new("top", 0, 0, 0, 0, false);
    public static BannerPlace Bottom => new("bottom", 0, 0, 0, 0, false);
}

public interface IAdSdk
{
    void SetChannel(string channel);
    void SetSubChannel(string subChannel);
    void InitCustomMap(string customMapJson);
    void SetCustomDataForPlacementID(string customData, string placementId);
    void SetLogDebug(bool debug);
    /// <summary>Initialises the SDK; <paramref name="done"/> gets success, or failure with the SDK's message.</summary>
    void Init(string appId, string appKey, Action<bool, string> done);

    /// <summary>Adds a handler of one event of one ad kind; a handler added twice is called twice.</summary>
    void Subscribe(AdKind kind, AdEventType type, Action<AdEventArgs> handler);

    void LoadBanner(string placementId, IReadOnlyDictionary<string, object?> options);
    void ShowBanner(string placementId, BannerPlace place, string? customData);
    void HideBanner(string placementId);
    void ReShowBanner(string placementId);
    void RemoveBanner(string placementId);
    string BannerStatus(string placementId);

    void LoadInterstitial(string placementId, IReadOnlyDictionary<string, object?> options);
    void ShowInterstitial(string placementId, string? customData);
    bool InterstitialReady(string placementId);
    string InterstitialStatus(string placementId);

    void LoadRewardedVideo(string placementId, string optionsJson);
    void ShowRewardedVideo(string placementId, string? optionsJson);
    bool RewardedVideoReady(string placementId);
    string RewardedVideoStatus(string placementId);
}
