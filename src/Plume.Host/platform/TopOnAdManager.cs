// The advertising manager: initialises the ad SDK once, loads and shows banners, interstitials and rewarded videos
// by placement id, and turns the SDK's events (raised on its own threads) into script callbacks run on the main
// thread, one per frame tick, in arrival order.
using Plume.Engine;

namespace Plume.Host;

/// <summary>
/// Each ad kind has its own static callback slots, filled by its Set...CallBack method, and its own
/// subscription flag. The first load of a kind hooks this instance's on... handlers to the SDK and
/// then asks for the ad. When an event arrives, the handler reads the matching slot and queues that
/// delegate with an id and a text; Update later takes one item per tick and calls it. Slots should
/// be set before loading, because an event that finds its slot null is dropped, not kept for later.
/// Slots, flags and queue are static, so they outlive any single component.
/// </summary>
public class TopOnAdManager : MonoSingleton<TopOnAdManager>
{
    /// <summary>
    /// The three delegate types share a signature but are distinct to the compiler, so a slot of
    /// one kind cannot be assigned a delegate of another. Update relies on the runtime type to pick
    /// the cast for the call.
    /// </summary>
    public delegate void OnInterstitialCallBack(string placementId, string data);
    public delegate void OnBannerAdCallBack(string placementId, string data);
    public delegate void OnAdCallBack(string placementId, string data);

    /// <summary>
    /// One pending call. It holds the delegate itself and not a slot name, so replacing or clearing
    /// a slot afterwards does not alter calls that are already waiting.
    /// </summary>
    public sealed class QueueItem
    {
        public Delegate? callback;
        public string placementId = "";
        public string jsonData = "";
        public bool isTrue;
    }

    // Android option keys of a banner load.
    public const string BannerSizeKey = "banner_ad_size", UsesPixelKey = "uses_pixel",
        AdaptiveWidthKey = "adaptive_width", AdaptiveOrientationKey = "adaptive_orientation";

    /// <summary>
    /// These values are read when the component is constructed and used when InitSDK runs from
    /// Start, so a change made after that has no effect unless InitSDK is called again.
    /// </summary>
    public string androidTopOnAppKey = BuildIds.Current.TopOnAppKey;
    public string androidTopOnAppID = BuildIds.Current.TopOnAppId;
    public string IosTopOnAppKey = "";
    public string IosTopOnAppID = "";

    /// <summary>
    /// One flag per ad kind, telling whether its handlers are subscribed. The first load sets it
    /// and later loads skip the subscription; quitting clears it so that the next engine subscribes
    /// afresh.
    /// </summary>
    public static bool initInterstital, initBanner, initReward;
    /// <summary>
    /// Filled from SDK threads and emptied on the main thread, so every access in this class locks
    /// the queue object itself. Code elsewhere that touches it must take the same lock.
    /// </summary>
    public static readonly Queue<QueueItem> callbackQueue = new();

    /// <summary>
    /// Handlers read these slots at the moment an event arrives. A null slot means that nobody
    /// wants the event, and nothing is queued for it.
    /// </summary>
    public static OnInterstitialCallBack? mInterstitalAdLoadSuccess;
    public static OnInterstitialCallBack? mInterstitalAdLoadFail;
    public static OnInterstitialCallBack? mInterstitalAdPlayStart;
    public static OnInterstitialCallBack? mInterstitialAdShow;
    public static OnInterstitialCallBack? mInterstitialAdShowFail;
    public static OnInterstitialCallBack? mInterstitalAdClick;
    public static OnInterstitialCallBack? mInterstitalAdClose;
    public static OnInterstitialCallBack? mInterstitalAdPlayEnd;
    public static OnInterstitialCallBack? mInterstitalAdPlayFail;
    public static OnInterstitialCallBack? mInterstitalStartLoadingADSource;
    public static OnInterstitialCallBack? mInterstitalFinishLoadingADSource;
    public static OnInterstitialCallBack? mInterstitalFailToLoadADSource;
    public static OnInterstitialCallBack? mInterstitialStartBiddingADSource;
    public static OnInterstitialCallBack? mInterstitialFinishBiddingADSource;
    public static OnInterstitialCallBack? mInterstitalFailBiddingADSource;

    /// <summary>
    /// Banner slots. The six ADSource slots at the end of this group carry no kind in their names
    /// but belong to banners; the interstitial and reward ones are named apart.
    /// </summary>
    public static OnBannerAdCallBack? mBannerAdAutoRefresh;
    public static OnBannerAdCallBack? mBannerAdAutoRefreshFail;
    public static OnBannerAdCallBack? mBannerAdClick;
    public static OnBannerAdCallBack? mBannerAdCloseButtonTapped;
    public static OnBannerAdCallBack? mBannerAdImpress;
    public static OnBannerAdCallBack? mBannerAdLoad;
    public static OnBannerAdCallBack? mBannerAdLoadFail;
    public static OnBannerAdCallBack? mStartLoadingADSource;
    public static OnBannerAdCallBack? mFinishLoadingADSource;
    public static OnBannerAdCallBack? mFailToLoadADSource;
    public static OnBannerAdCallBack? mStartBiddingADSource;
    public static OnBannerAdCallBack? mFinishBiddingADSource;
    public static OnBannerAdCallBack? mFailBiddingADSource;

    /// <summary>
    /// Rewarded video slots. Closing and earning the reward are separate events with separate
    /// slots, so a script may receive both for one video.
    /// </summary>
    public static OnAdCallBack? mRewardVideoAdLoadSuccess;
    public static OnAdCallBack? mRewardVideoAdLoadFail;
    public static OnAdCallBack? mRewardVideoAdPlayStart;
    public static OnAdCallBack? mRewardVideoAdPlayEnd;
    public static OnAdCallBack? mRewardVideoAdPlayFail;
    public static OnAdCallBack? mRewardVideoAdClose;
    public static OnAdCallBack? mRewardVideoAdClick;
    public static OnAdCallBack? mReward;
    public static OnAdCallBack? mStartLoadingRewardADSource;
    public static OnAdCallBack? mFinishLoadingRewardADSource;
    public static OnAdCallBack? mFailToLoadRewardADSource;
    public static OnAdCallBack? mStartBiddingRewardADSource;
    public static OnAdCallBack? mFinishBiddingRewardADSource;
    public static OnAdCallBack? mFailBiddingRewardADSource;

    /// <summary>
    /// Looked up on each use and not cached, so calls reach whichever SDK object is current.
    /// Subscriptions stay with the object that was current at the first load, which is why the
    /// flags must be cleared when the SDK is renewed.
    /// </summary>
    static IAdSdk Sdk => PlatformSdks.Ads;

    /// <summary>
    /// True on Android and iOS only; elsewhere banner loads carry no size options.
    /// </summary>
    static bool OnPhone => Engine.Engine.Require().Application.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
    static bool OnSecondPlatform => Engine.Engine.Require().Application.Platform == RuntimePlatform.IPhonePlayer;

    /// <summary>
    /// Hooks the clean-up to the application's Quitting event. Comparing the application by
    /// reference keeps a second Awake under the same application from adding a second handler,
    /// while a new application object gets its own.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        var app = Engine.Engine.Require().Application;
        if (ReferenceEquals(s_app, app)) return;
        s_app = app;
        // The state is the process's on a phone; a later engine in the same process starts with a fresh SDK.
        app.Quitting += () =>
        {
            // With the flags down, the first load under the next engine subscribes the handlers
            // again; left up, that load would skip it and no event would reach the queue. The
            // callback slots are not touched here and keep their delegates.
            initInterstital = initBanner = initReward = false;
            // SDK threads may still be adding items at this point, hence the lock. Callbacks not
            // yet delivered are discarded, so they cannot run under a later engine.
            lock (callbackQueue) callbackQueue.Clear();
        };
    }

    /// <summary>
    /// The application whose Quitting event was hooked last; null until the first Awake.
    /// </summary>
    static ApplicationState? s_app;

    protected override void Start() => InitSDK();

    /// <summary>
    /// Channel and log setting are handed over before Init so that they are in place when
    /// initialisation begins. The method keeps no record of having run; within this class Start is
    /// its one caller.
    /// </summary>
    public void InitSDK()
    {
        var settings = ProjectSetting.instance;
        Sdk.SetChannel(settings.unpackMode.ToString());
        Sdk.SetLogDebug(settings.showLog);
        // Id and key are chosen by the same test so that they always form a pair. Every platform
        // other than iOS, desktop included, takes the Android pair.
        string id = OnSecondPlatform ? IosTopOnAppID : androidTopOnAppID;
        string key = OnSecondPlatform ? IosTopOnAppKey : androidTopOnAppKey;
        // The outcome is only logged. Nothing here waits for it or stores it, so loads requested
        // before it arrives go straight to the SDK.
        Sdk.Init(id, key, (ok, message) =>
        {
            if (ok) Log.Info("Developer Develop callback SDK initSuccess");
            else Log.Info("Developer callback SDK initFail:" + message);
        });
    }

    /// <summary>
    /// Start also sets a channel, taken from the project settings. A value given before Start is
    /// therefore followed by that one, and a caller wanting its own channel to come last must call
    /// after it.
    /// </summary>
    public void SetChannel(string channel) => Sdk.SetChannel(channel);
    public void SetSubChannel(string subChannel) => Sdk.SetSubChannel(subChannel);
    public void InitCustomMap(string customMap) => Sdk.InitCustomMap(customMap);
    public void SetCustomDataForPlacementID(string customData, string placeID) => Sdk.SetCustomDataForPlacementID(customData, placeID);

    /// <summary>Fills the slots in their declared order; each call replaces every slot, null clears one.</summary>
    public void SetInterstitialCallBack(OnInterstitialCallBack? a0,
        OnInterstitialCallBack? a1,
        OnInterstitialCallBack? a2,
        OnInterstitialCallBack? a3,
        OnInterstitialCallBack? a4,
        OnInterstitialCallBack? a5,
        OnInterstitialCallBack? a6,
        OnInterstitialCallBack? a7,
        OnInterstitialCallBack? a8,
        OnInterstitialCallBack? a9,
        OnInterstitialCallBack? a10,
        OnInterstitialCallBack? a11,
        OnInterstitialCallBack? a12,
        OnInterstitialCallBack? a13,
        OnInterstitialCallBack? a14)
    {
        // The arguments are matched by position alone and share one type, so a swapped pair
        // compiles without complaint. For example a2 is the start of playback, a3 the ad being
        // shown and a4 the failure to show it.
        mInterstitalAdLoadSuccess = a0;
        mInterstitalAdLoadFail = a1;
        mInterstitalAdPlayStart = a2;
        mInterstitialAdShow = a3;
        mInterstitialAdShowFail = a4;
        mInterstitalAdClick = a5;
        mInterstitalAdClose = a6;
        mInterstitalAdPlayEnd = a7;
        mInterstitalAdPlayFail = a8;
        mInterstitalStartLoadingADSource = a9;
        mInterstitalFinishLoadingADSource = a10;
        mInterstitalFailToLoadADSource = a11;
        mInterstitialStartBiddingADSource = a12;
        mInterstitialFinishBiddingADSource = a13;
        mInterstitalFailBiddingADSource = a14;
    }

    /// <summary>Fills the slots in their declared order; each call replaces every slot, null clears one.</summary>
    public void SetBannerCallBack(OnBannerAdCallBack? a0,
        OnBannerAdCallBack? a1,
        OnBannerAdCallBack? a2,
        OnBannerAdCallBack? a3,
        OnBannerAdCallBack? a4,
        OnBannerAdCallBack? a5,
        OnBannerAdCallBack? a6,
        OnBannerAdCallBack? a7,
        OnBannerAdCallBack? a8,
        OnBannerAdCallBack? a9,
        OnBannerAdCallBack? a10,
        OnBannerAdCallBack? a11,
        OnBannerAdCallBack? a12)
    {
        // The order differs from the other two kinds: automatic refresh comes first, and load
        // success and failure are a5 and a6 instead of a0 and a1.
        mBannerAdAutoRefresh = a0;
        mBannerAdAutoRefreshFail = a1;
        mBannerAdClick = a2;
        mBannerAdCloseButtonTapped = a3;
        mBannerAdImpress = a4;
        mBannerAdLoad = a5;
        mBannerAdLoadFail = a6;
        mStartLoadingADSource = a7;
        mFinishLoadingADSource = a8;
        mFailToLoadADSource = a9;
        mStartBiddingADSource = a10;
        mFinishBiddingADSource = a11;
        mFailBiddingADSource = a12;
    }

    /// <summary>Fills the slots in their declared order; each call replaces every slot, null clears one.</summary>
    public void SetRewardVideoCallBack(OnAdCallBack? a0,
        OnAdCallBack? a1,
        OnAdCallBack? a2,
        OnAdCallBack? a3,
        OnAdCallBack? a4,
        OnAdCallBack? a5,
        OnAdCallBack? a6,
        OnAdCallBack? a7,
        OnAdCallBack? a8,
        OnAdCallBack? a9,
        OnAdCallBack? a10,
        OnAdCallBack? a11,
        OnAdCallBack? a12,
        OnAdCallBack? a13)
    {
        // Here a3 and a4 are the end and failure of playback, a5 is closing, a6 the click and a7
        // the reward. The interstitial order does not carry over.
        mRewardVideoAdLoadSuccess = a0;
        mRewardVideoAdLoadFail = a1;
        mRewardVideoAdPlayStart = a2;
        mRewardVideoAdPlayEnd = a3;
        mRewardVideoAdPlayFail = a4;
        mRewardVideoAdClose = a5;
        mRewardVideoAdClick = a6;
        mReward = a7;
        mStartLoadingRewardADSource = a8;
        mFinishLoadingRewardADSource = a9;
        mFailToLoadRewardADSource = a10;
        mStartBiddingRewardADSource = a11;
        mFinishBiddingRewardADSource = a12;
        mFailBiddingRewardADSource = a13;
    }

    public void LoadBannerVideo(string placeID, int nWidth, int nHeight, bool bUsesPixel)
    {
        if (!initBanner)
        {
            // Subscribing comes before the load request so that an event raised during or right
            // after the request already has a handler.
            SubscribeBanner(Sdk);
            initBanner = true;
        }
        var options = new Dictionary<string, object?>();
        // Off the phones the SDK gets an empty option set, and the width, height and pixel flag
        // are ignored.
        if (OnPhone)
        {
            // A request of 320 by 50 becomes the text "320x50". The same 320 is also given as the
            // adaptive width below, and the orientation is portrait whatever way the screen is
            // held.
            options[BannerSizeKey] = nWidth + "x" + nHeight;
            options[UsesPixelKey] = bUsesPixel;
            options[AdaptiveWidthKey] = nWidth;
            options[AdaptiveOrientationKey] = "portrait";
        }
        Sdk.LoadBanner(placeID, options);
    }

    /// <summary>
    /// The preset places take no size and send no custom data; ShowBannerVideo is the way to give
    /// either.
    /// </summary>
    public void ShowBannerVideoTop(string placeID) => Sdk.ShowBanner(placeID, BannerPlace.Top, null);
    public void ShowBannerVideoBottom(string placeID) => Sdk.ShowBanner(placeID, BannerPlace.Bottom, null);

    /// <summary>
    /// Position, size and pixel flag are passed on unconverted. Empty custom data is turned into
    /// null, so the SDK sees the same as when none was given.
    /// </summary>
    public void ShowBannerVideo(string placeID, string customData, int nPosX, int nPosY, int nWidth, int nHeight, bool bUsesPixel) =>
        Sdk.ShowBanner(placeID, new BannerPlace("rect", nPosX, nPosY, nWidth, nHeight, bUsesPixel),
            string.IsNullOrEmpty(customData) ? null : customData);

    public void HideBannerAd(string placeID) => Sdk.HideBanner(placeID);
    public void ReShowBannerAd(string placeID) => Sdk.ReShowBanner(placeID);
    public void RemoveBannerAd(string placeID) => Sdk.RemoveBanner(placeID);
    public string CheckBannerAdStatus(string placeID) => Sdk.BannerStatus(placeID);

    /// <summary>
    /// Follows the banner's pattern of subscribing on the first load only, with a flag of its own,
    /// so loading one kind does not hook the events of another.
    /// </summary>
    public void LoadInterstitalAd(string placeID, Dictionary<string, object>? customData)
    {
        if (!initInterstital)
        {
            SubscribeInterstitial(Sdk);
            initInterstital = true;
        }
        var options = new Dictionary<string, object?>();
        // The entries are copied into a new dictionary, leaving the caller's own unchanged. Null
        // custom data gives an empty option set, not a null one.
        if (customData != null) foreach (var (k, v) in customData) options[k] = v;
        Sdk.LoadInterstitial(placeID, options);
    }

    /// <summary>
    /// Empty custom data is sent as null here, whereas ShowRewardVideo passes an empty text through
    /// unchanged.
    /// </summary>
    public void ShowInterstitalVideo(string placeID, string customData) =>
        Sdk.ShowInterstitial(placeID, string.IsNullOrEmpty(customData) ? null : customData);

    /// <summary>
    /// Asks the SDK directly and bypasses the queue, so the answer can be ahead of the callbacks:
    /// an ad may be ready while its load callback is still waiting for a tick.
    /// </summary>
    public bool IsInterstitalVideoReady(string placeID) => Sdk.InterstitialReady(placeID);
    public string CheckInterstitialAdStatus(string placeID) => Sdk.InterstitialStatus(placeID);

    /// <summary>
    /// The option text goes to the SDK as given; it is neither parsed nor checked here, and null is
    /// not replaced.
    /// </summary>
    public void LoadRewardVideo(string placeID, string mapJson)
    {
        if (!initReward)
        {
            SubscribeRewarded(Sdk);
            initReward = true;
        }
        Sdk.LoadRewardedVideo(placeID, mapJson);
    }

    /// <summary>An empty option text is passed on; only a missing one is left out.</summary>
    public void ShowRewardVideo(string placeID, string? mapJson) => Sdk.ShowRewardedVideo(placeID, mapJson);

    public bool IsRewwardVideoReady(string placeID) => Sdk.RewardedVideoReady(placeID);
    public string CheckRewardAdStatus(string placeID) => Sdk.RewardedVideoStatus(placeID);

    /// <summary>Queues a script callback for a later frame tick; callable from any thread. A null callback queues nothing.</summary>
    public void AddCallbackQueue(OnAdCallBack? cb, string id, string data) => Enqueue(cb, id, data);

    /// <summary>
    /// The single way into the queue for SDK events and for AddCallbackQueue. The caller has
    /// already read the slot, so the delegate is fixed at event time, and the null test comes first
    /// so that unwanted events neither take the lock nor use up a tick.
    /// </summary>
    static void Enqueue(Delegate? cb, string id, string data)
    {
        if (cb == null) return;
        lock (callbackQueue) callbackQueue.Enqueue(new QueueItem { callback = cb, placementId = id, jsonData = data });
    }

    /// <summary>
    /// Delivers at most one callback per tick, so a burst is spread out: with five items waiting,
    /// the fifth runs on the fifth tick. An item is removed before it is called, so a callback that
    /// throws is not tried again.
    /// </summary>
    protected override void Update()
    {
        QueueItem item;
        // The lock covers only the removal. Running the script callback inside it would make SDK
        // threads wait in Enqueue until the script had finished.
        lock (callbackQueue)
        {
            if (callbackQueue.Count == 0) return;
            item = callbackQueue.Dequeue();
        }
        // Matching on the concrete type allows a direct typed call. A delegate type without a case
        // here would be taken from the queue and silently dropped, so a new type needs a new case.
        switch (item.callback)
        {
            case OnInterstitialCallBack c: c(item.placementId, item.jsonData); break;
            case OnBannerAdCallBack c: c(item.placementId, item.jsonData); break;
            case OnAdCallBack c: c(item.placementId, item.jsonData); break;
        }
    }

    // SDK event handlers: they run on the SDK's threads and only queue.
    public void onInterAdLoad(AdEventArgs erg) => Enqueue(mInterstitalAdLoadSuccess, erg.placementId, erg.callbackInfo);
    /// <summary>
    /// Failure details are packed into the data text. Code 7 with message "none" gives
    /// "--erg.code:7--msg:none"; the banner handlers write "--code:" instead, so a script that
    /// parses these must treat the kinds separately.
    /// </summary>
    public void onInterAdLoadFail(AdEventArgs erg) => Enqueue(mInterstitalAdLoadFail, erg.placementId, "--erg.code:" + erg.errorCode + "--msg:" + erg.errorMessage);
    public void onInterShow(AdEventArgs erg) => Enqueue(mInterstitialAdShow, erg.placementId, erg.callbackInfo);
    /// <summary>
    /// Unlike a failed load, a failed show passes on callbackInfo and not the error code and
    /// message; the playback and source failures of interstitials do the same.
    /// </summary>
    public void onInterAdShowFail(AdEventArgs erg) => Enqueue(mInterstitialAdShowFail, erg.placementId, erg.callbackInfo);
    public void onInterAdClick(AdEventArgs erg) => Enqueue(mInterstitalAdClick, erg.placementId, erg.callbackInfo);
    public void onInterAdClose(AdEventArgs erg) => Enqueue(mInterstitalAdClose, erg.placementId, erg.callbackInfo);
    public void onInterStartVideoPlayback(AdEventArgs erg) => Enqueue(mInterstitalAdPlayStart, erg.placementId, erg.callbackInfo);
    public void onInterEndVideoPlayback(AdEventArgs erg) => Enqueue(mInterstitalAdPlayEnd, erg.placementId, erg.callbackInfo);
    public void onInterFailVideoPlayback(AdEventArgs erg) => Enqueue(mInterstitalAdPlayFail, erg.placementId, erg.callbackInfo);
    public void onInterStartLoadingADSource(AdEventArgs erg) => Enqueue(mInterstitalStartLoadingADSource, erg.placementId, erg.callbackInfo);
    public void onInterFinishLoadingADSource(AdEventArgs erg) => Enqueue(mInterstitalFinishLoadingADSource, erg.placementId, erg.callbackInfo);
    public void onInterFailToLoadADSource(AdEventArgs erg) => Enqueue(mInterstitalFailToLoadADSource, erg.placementId, erg.callbackInfo);
    public void onInterStartBiddingADSource(AdEventArgs erg) => Enqueue(mInterstitialStartBiddingADSource, erg.placementId, erg.callbackInfo);
    public void onInterFinishBiddingADSource(AdEventArgs erg) => Enqueue(mInterstitialFinishBiddingADSource, erg.placementId, erg.callbackInfo);
    public void onInterFailBiddingADSource(AdEventArgs erg) => Enqueue(mInterstitalFailBiddingADSource, erg.placementId, erg.callbackInfo);

    public void onAdLoad(AdEventArgs erg) => Enqueue(mBannerAdLoad, erg.placementId, erg.callbackInfo);
    /// <summary>
    /// Code 7 with message "none" gives "--code:7--msg:none". A failed automatic refresh uses the
    /// same layout.
    /// </summary>
    public void onAdLoadFail(AdEventArgs erg) => Enqueue(mBannerAdLoadFail, erg.placementId, "--code:" + erg.errorCode + "--msg:" + erg.errorMessage);
    public void onAdImpress(AdEventArgs erg) => Enqueue(mBannerAdImpress, erg.placementId, erg.callbackInfo);
    public void onAdClick(AdEventArgs erg) => Enqueue(mBannerAdClick, erg.placementId, erg.callbackInfo);
    public void onAdCloseButtonTapped(AdEventArgs erg) => Enqueue(mBannerAdCloseButtonTapped, erg.placementId, erg.callbackInfo);
    public void onAdAutoRefresh(AdEventArgs erg) => Enqueue(mBannerAdAutoRefresh, erg.placementId, erg.callbackInfo);
    public void onAdAutoRefreshFail(AdEventArgs erg) => Enqueue(mBannerAdAutoRefreshFail, erg.placementId, "--code:" + erg.errorCode + "--msg:" + erg.errorMessage);
    public void onStartLoadingADSource(AdEventArgs erg) => Enqueue(mStartLoadingADSource, erg.placementId, erg.callbackInfo);
    public void onFinishLoadingADSource(AdEventArgs erg) => Enqueue(mFinishLoadingADSource, erg.placementId, erg.callbackInfo);
    public void onFailToLoadADSource(AdEventArgs erg) => Enqueue(mFailToLoadADSource, erg.placementId, erg.callbackInfo);
    public void onStartBiddingADSource(AdEventArgs erg) => Enqueue(mStartBiddingADSource, erg.placementId, erg.callbackInfo);
    public void onFinishBiddingADSource(AdEventArgs erg) => Enqueue(mFinishBiddingADSource, erg.placementId, erg.callbackInfo);
    public void onFailBiddingADSource(AdEventArgs erg) => Enqueue(mFailBiddingADSource, erg.placementId, erg.callbackInfo);

    /// <summary>
    /// Success is reported with an empty data text, as is a click, so scripts get only the
    /// placement id from these two.
    /// </summary>
    public void onRewardedVideoAdLoaded(AdEventArgs erg) => Enqueue(mRewardVideoAdLoadSuccess, erg.placementId, "");
    /// <summary>
    /// The colon stands before the word here: code 7 with message "none" ends in
    /// ":code7--message:none", while a playback failure ends in "code:7---message:none".
    /// </summary>
    public void onRewardedVideoAdLoadFail(AdEventArgs erg) => Enqueue(mRewardVideoAdLoadFail, erg.placementId, "onRewardedVideoAdLoadFail------:code" + erg.errorCode + "--message:" + erg.errorMessage);
    public void onRewardedVideoAdPlayStart(AdEventArgs erg) => Enqueue(mRewardVideoAdPlayStart, erg.placementId, erg.callbackInfo);
    public void onRewardedVideoAdPlayEnd(AdEventArgs erg) => Enqueue(mRewardVideoAdPlayEnd, erg.placementId, erg.callbackInfo);
    public void onRewardedVideoAdPlayFail(AdEventArgs erg) => Enqueue(mRewardVideoAdPlayFail, erg.placementId, "Developer onRewardedVideoAdPlayFail------code:" + erg.errorCode + "---message:" + erg.errorMessage);
    /// <summary>
    /// The data text is exactly "True" or "False" and tells whether the reward was earned, so a
    /// script can decide on closing without having tracked the reward event.
    /// </summary>
    public void onRewardedVideoAdPlayClosed(AdEventArgs erg) => Enqueue(mRewardVideoAdClose, erg.placementId, erg.isRewarded ? "True" : "False");
    public void onRewardedVideoAdPlayClicked(AdEventArgs erg) => Enqueue(mRewardVideoAdClick, erg.placementId, "");
    public void onReward(AdEventArgs erg) => Enqueue(mReward, erg.placementId, erg.callbackInfo);
    /// <summary>
    /// In the six reward source handlers the first callback argument is a message and not a
    /// placement id, and the data is empty. An ad source "net1" arrives here as "Developer
    /// onStartLoadingRewardADSource-------&gt;net1".
    /// </summary>
    public void onStartLoadingRewardADSource(AdEventArgs erg) => Enqueue(mStartLoadingRewardADSource, "Developer onStartLoadingRewardADSource------->" + erg.adSource, "");
    public void onFinishLoadingRewardADSource(AdEventArgs erg) => Enqueue(mFinishLoadingRewardADSource, "Developer onFinishLoadingRewardADSource------->" + erg.adSource, "");
    /// <summary>
    /// Error code, message and ad source are joined into the first argument: code 7, message "none"
    /// and source "net1" end in "erg.errorCode:7---erg.errorMessage:none-&gt;net1". A bidding
    /// failure has the same layout under its own name.
    /// </summary>
    public void onFailToLoadRewardADSource(AdEventArgs erg) =>
        Enqueue(mFailToLoadRewardADSource, "Developer onFailToLoadRewardADSource------erg.errorCode:" + erg.errorCode + "---erg.errorMessage:" + erg.errorMessage + "->" + erg.adSource, "");
    public void onStartBiddingRewardADSource(AdEventArgs erg) => Enqueue(mStartBiddingRewardADSource, "Developer onStartBiddingRewardADSource------->" + erg.adSource, "");
    public void onFinishBiddingRewardADSource(AdEventArgs erg) => Enqueue(mFinishBiddingRewardADSource, "Developer onFinishBiddingRewardADSource------->" + erg.adSource, "");
    public void onFailBiddingRewardADSource(AdEventArgs erg) =>
        Enqueue(mFailBiddingRewardADSource, "Developer onFailBiddingRewardADSource------erg.errorCode:" + erg.errorCode + "---erg.errorMessage:" + erg.errorMessage + "->" + erg.adSource, "");

    /// <summary>
    /// Ties each interstitial event to a handler of this instance; LoadInterstitalAd calls it
    /// behind its flag. An event type left out here would never reach its slot, even if a script
    /// had filled it.
    /// </summary>
    void SubscribeInterstitial(IAdSdk sdk)
    {
        sdk.Subscribe(AdKind.Interstitial, AdEventType.Loaded, onInterAdLoad);
        sdk.Subscribe(AdKind.Interstitial, AdEventType.LoadFailed, onInterAdLoadFail);
        // Being shown and starting playback are separate events with separate slots; VideoStarted
        // further down feeds the play start slot.
        sdk.Subscribe(AdKind.Interstitial, AdEventType.Shown, onInterShow);
        sdk.Subscribe(AdKind.Interstitial, AdEventType.ShowFailed, onInterAdShowFail);
        sdk.Subscribe(AdKind.Interstitial, AdEventType.Clicked, onInterAdClick);
        sdk.Subscribe(AdKind.Interstitial, AdEventType.Closed, onInterAdClose);
        sdk.Subscribe(AdKind.Interstitial, AdEventType.VideoStarted, onInterStartVideoPlayback);
        sdk.Subscribe(AdKind.Interstitial, AdEventType.VideoEnded, onInterEndVideoPlayback);
        sdk.Subscribe(AdKind.Interstitial, AdEventType.VideoFailed, onInterFailVideoPlayback);
        sdk.Subscribe(AdKind.Interstitial, AdEventType.SourceAttempt, onInterStartLoadingADSource);
        sdk.Subscribe(AdKind.Interstitial, AdEventType.SourceFilled, onInterFinishLoadingADSource);
        sdk.Subscribe(AdKind.Interstitial, AdEventType.SourceLoadFailed, onInterFailToLoadADSource);
        sdk.Subscribe(AdKind.Interstitial, AdEventType.BiddingAttempt, onInterStartBiddingADSource);
        sdk.Subscribe(AdKind.Interstitial, AdEventType.BiddingFilled, onInterFinishBiddingADSource);
        sdk.Subscribe(AdKind.Interstitial, AdEventType.BiddingFailed, onInterFailBiddingADSource);
    }

    /// <summary>
    /// Banners have no playback or failed show events here. They add automatic refresh, and closing
    /// is reported as a tap on the close button.
    /// </summary>
    void SubscribeBanner(IAdSdk sdk)
    {
        sdk.Subscribe(AdKind.Banner, AdEventType.Loaded, onAdLoad);
        sdk.Subscribe(AdKind.Banner, AdEventType.LoadFailed, onAdLoadFail);
        // For banners the Shown event feeds the impression slot.
        sdk.Subscribe(AdKind.Banner, AdEventType.Shown, onAdImpress);
        sdk.Subscribe(AdKind.Banner, AdEventType.Clicked, onAdClick);
        sdk.Subscribe(AdKind.Banner, AdEventType.CloseButtonTapped, onAdCloseButtonTapped);
        sdk.Subscribe(AdKind.Banner, AdEventType.AutoRefreshed, onAdAutoRefresh);
        sdk.Subscribe(AdKind.Banner, AdEventType.AutoRefreshFailed, onAdAutoRefreshFail);
        sdk.Subscribe(AdKind.Banner, AdEventType.SourceAttempt, onStartLoadingADSource);
        sdk.Subscribe(AdKind.Banner, AdEventType.SourceFilled, onFinishLoadingADSource);
        sdk.Subscribe(AdKind.Banner, AdEventType.SourceLoadFailed, onFailToLoadADSource);
        sdk.Subscribe(AdKind.Banner, AdEventType.BiddingAttempt, onStartBiddingADSource);
        sdk.Subscribe(AdKind.Banner, AdEventType.BiddingFilled, onFinishBiddingADSource);
        sdk.Subscribe(AdKind.Banner, AdEventType.BiddingFailed, onFailBiddingADSource);
    }

    /// <summary>
    /// Rewarded videos have no Shown or ShowFailed subscription, so a script learns that one has
    /// begun from the playback start and that it could not play from the playback failure.
    /// </summary>
    void SubscribeRewarded(IAdSdk sdk)
    {
        sdk.Subscribe(AdKind.RewardedVideo, AdEventType.Loaded, onRewardedVideoAdLoaded);
        sdk.Subscribe(AdKind.RewardedVideo, AdEventType.LoadFailed, onRewardedVideoAdLoadFail);
        sdk.Subscribe(AdKind.RewardedVideo, AdEventType.VideoStarted, onRewardedVideoAdPlayStart);
        sdk.Subscribe(AdKind.RewardedVideo, AdEventType.VideoEnded, onRewardedVideoAdPlayEnd);
        sdk.Subscribe(AdKind.RewardedVideo, AdEventType.VideoFailed, onRewardedVideoAdPlayFail);
        // Closed and Rewarded are queued in whatever order the SDK raises them, so a script should
        // not count on one coming before the other.
        sdk.Subscribe(AdKind.RewardedVideo, AdEventType.Closed, onRewardedVideoAdPlayClosed);
        sdk.Subscribe(AdKind.RewardedVideo, AdEventType.Clicked, onRewardedVideoAdPlayClicked);
        sdk.Subscribe(AdKind.RewardedVideo, AdEventType.Rewarded, onReward);
        sdk.Subscribe(AdKind.RewardedVideo, AdEventType.SourceAttempt, onStartLoadingRewardADSource);
        sdk.Subscribe(AdKind.RewardedVideo, AdEventType.SourceFilled, onFinishLoadingRewardADSource);
        sdk.Subscribe(AdKind.RewardedVideo, AdEventType.SourceLoadFailed, onFailToLoadRewardADSource);
        sdk.Subscribe(AdKind.RewardedVideo, AdEventType.BiddingAttempt, onStartBiddingRewardADSource);
        sdk.Subscribe(AdKind.RewardedVideo, AdEventType.BiddingFilled, onFinishBiddingRewardADSource);
        sdk.Subscribe(AdKind.RewardedVideo, AdEventType.BiddingFailed, onFailBiddingRewardADSource);
    }
}
