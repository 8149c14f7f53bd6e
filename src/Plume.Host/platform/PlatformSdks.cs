// The native SDKs in use; a missing one logs one warning and its calls do nothing.
using Plume.Engine;

namespace Plume.Host;

public static class PlatformSdks
{
    static ICrashReporter? s_crash;
    static IAnalytics? s_analytics;
    static IAdSdk? s_ads;
    static ITapSdk? s_tap;

    public static ICrashReporter CrashReporter
    {
        get => s_crash ??= new MissingSdk("crash reporting");
        set => s_crash = value;
    }

    public static IAnalytics Analytics
    {
        // A separate instance from the crash reporter's, so each kind logs its own warning.
        get => s_analytics ??= new MissingSdk("analytics");
        set => s_analytics = value;
    }

    public static IAdSdk Ads
    {
        get => s_ads ??= new MissingAdSdk();
        set => s_ads = value;
    }

    public static ITapSdk Tap
    {
        get => s_tap ??= new MissingTapSdk();
        set => s_tap = value;
    }

    /// <summary>
    /// One class serves both interfaces; the two Init overloads differ in their parameters, so each
    /// interface finds its own.
    /// </summary>
    class MissingSdk(string kind) : ICrashReporter, IAnalytics
    {
        bool m_warned;

        protected void Warn()
        {
            if (m_warned) return;
            m_warned = true;
            Log.Warning($"no {kind} SDK on this platform; its calls are ignored");
        }

        public void SetDebugMode(bool debug) => Warn();
        public void Init(string appId) => Warn();
        public void EnableExceptionHandler() => Warn();
        public void Init(string appId, string channelId, string custom) => Warn();
    }

    sealed class MissingAdSdk() : MissingSdk("ad"), IAdSdk
    {
        public void SetChannel(string channel) => Warn();
        public void SetSubChannel(string subChannel) => Warn();
        public void InitCustomMap(string customMapJson) => Warn();
        public void SetCustomDataForPlacementID(string customData, string placementId) => Warn();
        public void SetLogDebug(bool debug) => Warn();
        /// <summary>
        /// The callback runs before Init returns, so a caller must have its state ready before
        /// calling. It reports failure so that nobody waits for an answer that will not come.
        /// </summary>
        public void Init(string appId, string appKey, Action<bool, string> done) { Warn(); done(false, "no ad SDK on this platform"); }
        /// <summary>
        /// Handlers are discarded, since no event will be raised, and subscribing alone does not
        /// log a warning.
        /// </summary>
        public void Subscribe(AdKind kind, AdEventType type, Action<AdEventArgs> handler) { }
        public void LoadBanner(string placementId, IReadOnlyDictionary<string, object?> options) => Warn();
        public void ShowBanner(string placementId, BannerPlace place, string? customData) => Warn();
        public void HideBanner(string placementId) => Warn();
        public void ReShowBanner(string placementId) => Warn();
        public void RemoveBanner(string placementId) => Warn();
        public string BannerStatus(string placementId) => "";
        public void LoadInterstitial(string placementId, IReadOnlyDictionary<string, object?> options) => Warn();
        public void ShowInterstitial(string placementId, string? customData) => Warn();
        /// <summary>
        /// Not ready is the answer, so a caller that checks first does not go on to show an ad.
        /// </summary>
        public bool InterstitialReady(string placementId) => false;
        public string InterstitialStatus(string placementId) => "";
        public void LoadRewardedVideo(string placementId, string optionsJson) => Warn();
        public void ShowRewardedVideo(string placementId, string? optionsJson) => Warn();
        public bool RewardedVideoReady(string placementId) => false;
        public string RewardedVideoStatus(string placementId) => "";
    }

    sealed class MissingTapSdk() : MissingSdk("store"), ITapSdk
    {
        public void InitLogin(string clientId) => Warn();
        /// <summary>
        /// Failure comes through the task instead of being thrown at the call. It is not a
        /// TapSdkException, so TapManager.Login ends without invoking the script callback.
        /// </summary>
        public Task<string> LoginAsync() { Warn(); return Task.FromException<string>(new PlatformNotSupportedException("no store SDK")); }
        /// <summary>
        /// Null means nobody is logged in, which makes TapManager.CheckLogin go on to Login.
        /// </summary>
        public Task<string?> GetStoredTokenAsync() { Warn(); return Task.FromResult<string?>(null); }
        /// <summary>
        /// TapManager turns this false into "fail" for the scripts.
        /// </summary>
        public Task<bool> OpenReviewAsync(string appId) { Warn(); return Task.FromResult(false); }
        public void OpenUpdateView(string appId) => Warn();
    }
}
