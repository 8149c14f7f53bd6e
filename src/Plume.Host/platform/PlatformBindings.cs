// What the scripts see of the platform service bridges: ads, logins, payment, sharing, the store and push, with their
// singletons and callback types.
using Plume.Host.Tidel;
using Plume.Lua;

namespace Plume.Host;

// Lists, as attributes on an empty partial class, the types and members the scripts can reach.
// Each manager has two entries: its closed MonoSingleton base under a flat name, which supplies
// instance, Init and Create, and the manager itself with its own members. Delegate types get
// callback entries, and those nested in TopOnAdManager name it as their outer type. Members are
// given as plain strings, so renaming one in its class means changing it here as well. Members
// left out, such as TidelManager's event handlers, are not part of this list and need an entry
// before scripts can use them.
[LuaClass(typeof(MonoSingleton<TopOnAdManager>), "instance", "Init", "Create", Name = "MonoSingleton_TopOnAdManager")]
[LuaClass(typeof(TopOnAdManager), "LoadInterstitalAd", "ShowInterstitalVideo", "IsInterstitalVideoReady", "CheckInterstitialAdStatus",
    "SetInterstitialCallBack", "onInterAdClick", "onInterAdClose", "onInterEndVideoPlayback", "onInterFailVideoPlayback",
    "onInterAdLoad", "onInterAdLoadFail", "onInterShow", "onInterStartVideoPlayback", "onInterAdShowFail",
    "onInterStartLoadingADSource", "onInterFinishLoadingADSource", "onInterFailToLoadADSource", "onInterStartBiddingADSource",
    "onInterFinishBiddingADSource", "onInterFailBiddingADSource", "SetChannel", "SetSubChannel", "InitCustomMap",
    "SetCustomDataForPlacementID", "AddCallbackQueue", "LoadBannerVideo", "ShowBannerVideoTop", "ShowBannerVideoBottom",
    "ShowBannerVideo", "CheckBannerAdStatus", "RemoveBannerAd", "HideBannerAd", "ReShowBannerAd", "SetBannerCallBack",
    "onAdAutoRefresh", "onAdAutoRefreshFail", "onAdClick", "onAdCloseButtonTapped", "onAdImpress", "onAdLoad", "onAdLoadFail",
    "onStartLoadingADSource", "onFinishLoadingADSource", "onFailToLoadADSource", "onStartBiddingADSource",
    "onFinishBiddingADSource", "onFailBiddingADSource", "LoadRewardVideo", "ShowRewardVideo", "IsRewwardVideoReady",
    "CheckRewardAdStatus", "SetRewardVideoCallBack", "onRewardedVideoAdLoaded", "onRewardedVideoAdLoadFail",
    "onRewardedVideoAdPlayStart", "onRewardedVideoAdPlayEnd", "onRewardedVideoAdPlayFail", "onRewardedVideoAdPlayClosed",
    "onRewardedVideoAdPlayClicked", "onReward", "onStartLoadingRewardADSource", "onFinishLoadingRewardADSource",
    "onFailToLoadRewardADSource", "onStartBiddingRewardADSource", "onFinishBiddingRewardADSource", "onFailBiddingRewardADSource",
    "mInterstitalAdLoadSuccess", "mInterstitalAdLoadFail", "mInterstitalAdPlayStart", "mInterstitialAdShow",
    "mInterstitialAdShowFail", "mInterstitalAdClick", "mInterstitalAdClose", "mInterstitalAdPlayEnd", "mInterstitalAdPlayFail",
    "mInterstitalStartLoadingADSource", "mInterstitalFinishLoadingADSource", "mInterstitalFailToLoadADSource",
    "mInterstitialStartBiddingADSource", "mInterstitialFinishBiddingADSource", "mInterstitalFailBiddingADSource",
    "androidTopOnAppKey", "androidTopOnAppID", "IosTopOnAppKey", "IosTopOnAppID", "mBannerAdAutoRefresh",
    "mBannerAdAutoRefreshFail", "mBannerAdClick", "mBannerAdCloseButtonTapped", "mBannerAdImpress", "mBannerAdLoad",
    "mBannerAdLoadFail", "mStartLoadingADSource", "mFinishLoadingADSource", "mFailToLoadADSource", "mStartBiddingADSource",
    "mFinishBiddingADSource", "mFailBiddingADSource", "mRewardVideoAdLoadSuccess", "mRewardVideoAdLoadFail",
    "mRewardVideoAdPlayStart", "mRewardVideoAdPlayEnd", "mRewardVideoAdPlayFail", "mRewardVideoAdClose", "mRewardVideoAdClick",
    "mReward", "mStartLoadingRewardADSource", "mFinishLoadingRewardADSource", "mFailToLoadRewardADSource",
    "mStartBiddingRewardADSource", "mFinishBiddingRewardADSource", "mFailBiddingRewardADSource")]
[LuaCallback(typeof(TopOnAdManager.OnInterstitialCallBack), "OnInterstitialCallBack", Outer = typeof(TopOnAdManager))]
[LuaCallback(typeof(TopOnAdManager.OnBannerAdCallBack), "OnBannerAdCallBack", Outer = typeof(TopOnAdManager))]
[LuaCallback(typeof(TopOnAdManager.OnAdCallBack), "OnAdCallBack", Outer = typeof(TopOnAdManager))]
[LuaClass(typeof(AdEventArgs), "placementId", "callbackInfo", "errorCode", "errorMessage", "isRewarded", "adSource", Constructible = true)]
[LuaClass(typeof(MonoSingleton<TencentManager>), "instance", "Init", "Create", Name = "MonoSingleton_TencentManager")]
[LuaClass(typeof(TencentManager), "InitTencentSDK", "SetCommonResultListenerCallBack", "StartLoginTencent", "StartPay", "ShareText",
    "ShareImage", "ShareLink", "OpenWeChatApp", "CommonFailListenerCallBack", "CommonSuccessListenerCallBack", "mWechatAppID", "mQQAppID")]
[LuaClass(typeof(MonoSingleton<ALiManager>), "instance", "Init", "Create", Name = "MonoSingleton_ALiManager")]
[LuaClass(typeof(ALiManager), "InitALiPay", "Init", "StartPay", "SetPayResultListenerCallBack", "ALiPaySuccessResult", "ALiPayFailResult")]
[LuaClass(typeof(MonoSingleton<PhoneNumManager>), "instance", "Init", "Create", Name = "MonoSingleton_PhoneNumManager")]
[LuaClass(typeof(PhoneNumManager), "InitSDK", "SetTokenResultListenerCallBack", "CheckEnvAvailable", "TokenResultListenerCallBack",
    "GetLoginToken", "AccelerateLoginPage", "QuitLoginPage", "InitSmsAuthHelper", "SendVerifyCode", "SendVerifyCodeResult",
    "ChangeToCodeLogin", "UpdateCodeToken", "mAndroidKey", "mIosKey")]
[LuaClass(typeof(MonoSingleton<TapManager>), "instance", "Init", "Create", Name = "MonoSingleton_TapManager")]
[LuaClass(typeof(TapManager), "InitClient", "OpenReview", "OpenUpdateView", "Login", "CheckLogin", "SetTokenResultListenerCallBack",
    "SetTapOpenReviewListenerCallBack", "btnInit", "btnLogin")]
[LuaClass(typeof(MonoSingleton<TidelManager>), "instance", "Init", "Create", Name = "MonoSingleton_Tidel_TidelManager")]
[LuaClass(typeof(TidelManager), "InitTidel", "Init", "SetDebug", "GetRegistrationId", "SetTags", "AddTags", "DeleteTags", "CleanTags",
    "GetAllTags", "DeleteAlias", "GetAlias", "CheckTagBindState", "SetAlias", "FilterValidTags", "SetMaxGeofenceNumber",
    "SetMaxGeofenceNumberAndroid", "DeleteGeofence", "DeleteGeofenceAndroid", "SetMobileNumber", "SetMobileNumberAndroid",
    "SetChannel", "ReportNotificationOpened", "SetGeofenceInterval", "SetPowerSaveMode", "StopPush", "ResumePush", "IsPushStopped",
    "SetPushTime", "SetSilenceTime", "SetLatestNotificationNumber", "AddLocalNotification", "AddLocalNotificationByDate",
    "RemoveLocalNotification", "ClearNotificationById", "ClearLocalNotifications", "ClearAllNotifications", "RequestPermission",
    "GoToAppNotificationSettings", "IsNotificationEnabled", "GetConnectionState", "InitCrashHandler", "StopCrashHandler",
    "SetBasicPushNotificationBuilder", "SetCustomPushNotificationBuilder", Namespace = "Tidel")]
[LuaCallback(typeof(TokenResultListenerCallBack), "TokenResultListenerCallBack")]
[LuaCallback(typeof(TapAccessTokenListenerCallBack), "TapAccessTokenListenerCallBack")]
[LuaCallback(typeof(TapOpenReviewListenerCallBack), "TapOpenReviewListenerCallBack")]
[LuaCallback(typeof(CommonResultListenerCallBack), "CommonResultListenerCallBack")]
[LuaCallback(typeof(PayResultListenerCallBack), "PayResultListenerCallBack")]
public static partial class PlatformBindings;
