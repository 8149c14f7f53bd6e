-- What the bundled game scripts must find of the host's own classes, written down from the contract with them (not
-- read from the bindings): each class with its operations, its properties and the read-only ones among them,
-- whether scripts construct it ("new"); then the static classes, the singleton tables and the callback constructors.
-- A nested class is named with its outer class ("ScrollRectExtend.AutoMoveEndEvent"), a class under a global table
-- with that table ("Tidel.TidelManager").
local L = {}

L.classes = {
  { "ALiManager",
    ops = {
      "InitALiPay", "Init", "StartPay", "SetPayResultListenerCallBack", "ALiPaySuccessResult", "ALiPayFailResult"
    },
  },
  { "AppConst", new = true, ro = { "LuaByteMode", "ExtName", "IsEditorBuild", "IsOSXEditor", "IsAndroid", "IsIphone", "TzSdkPlayAd" } },
  { "BrokenLineImage",
    props = { "Width", "Height" },
    ro = { "AllPoints" },
  },
  { "ByteBuffer", new = true,
    ops = {
      "Close", "WriteByte", "WriteInt", "WriteShort", "WriteLong", "WriteFloat", "WriteDouble", "WriteString",
      "WriteBytes", "WriteBuffer", "ReadByte", "ReadShort", "ReadLong", "ReadFloat", "ReadDouble", "ReadInt",
      "ReadString", "ReadBytes", "ReadBuffer", "ToBytes", "Flush"
    },
  },
  { "CAssetManager",
    ops = {
      "ClearAllBundle", "SetGameModule", "GetLuaScript", "GetAsset", "GetAssetSprite", "GetAssetSpriteAsync",
      "LoadResAsync", "ClearAsyncLoadingTask", "StopCurAsyncLoading", "UnloadAsset"
    },
  },
  { "CButtonSprite", props = { "luatable", "normalColor", "downColor" } },
  { "CEffect",
    ops = { "Awake", "OnTriggerEvent" },
    props = { "m_fEndDestroy" },
  },
  { "CGameMain",
    ops = {
      "GetOpenGL", "ScreenHorizontal", "ScreenVertital", "CanHaveSomeOneApp", "OpenPackage", "ScreenShotByRect"
    },
    props = { "deepLink" },
  },
  { "CInfinityLoopComponent",
    ops = { "SetAmount", "AutoMoveTo" },
    props = { "onDragMove", "onAutoMoveTo" },
  },
  { "CInfinityLoopComponent.AutoMoveToEvent", new = true },
  { "CInfinityLoopComponent.DragMoveEvent", new = true },
  { "CLuaFunction", new = true,
    ops = {
      "LoadXml", "LoadXmlForText", "LogWarning", "Log", "LogError", "CreateDirectory", "DirectoryExists",
      "FileExists", "DeleteFile", "FileReadAllText", "WriteAllBytes", "WriteAllText", "WriteBytesByFileStream",
      "UnpackUpdateFile", "ConvertBytesToString", "ConvertStrToInt10", "CreateFileStream", "CreateByteArr",
      "GetDirectoryName", "LoadTexture", "WriteByteFile", "ReadByteFile", "CreatFolder", "WriteBundle",
      "InstallAPK", "GetSplitResult", "ClearFolder", "GetAllFiles", "GenerateQRImageConstantSize",
      "GenerateQRImageFreeSize", "GenerateQRImageWithIcon", "GenerateQRCode", "Encode", "MixImagAndQRCode",
      "StringToUnicode", "UnicodeToString", "floatIsNaN", "GetRaycastResultList", "GetDictionaryStringObject",
      "CurrentTimeStamp"
    },
  },
  { "CLuaTableBehaviour",
    ops = { "Awake", "Start", "GetLuaTable", "CallFunc" },
    props = { "gameObjectParams", "floatParams", "stringParams", "arrayStringParams", "arrayFloatParams" },
  },
  { "CNetManager", new = true,
    ops = {
      "GetIPv6", "ConnectServer", "Run", "Send", "SetOnConnectCallback", "SetCloseConnectCallback",
      "SetServerMessageCallback", "Destroy", "IsConnect"
    },
  },
  { "CThread", ops = { "StartThread" } },
  { "CheckInOrOutFieldView",
    ops = { "SetCheck", "CheckGameObjInorOutFieldview" },
    props = { "CulingCamera", "CullingTestObjects", "mTotalFrame" },
  },
  { "CircleImage", props = { "Segements", "FillPercent" } },
  { "CombineMeshAndMaterials", ops = { "CombineTransformTexture", "CombineTexture", "CombineTransformMesh", "CombineMesh" } },
  { "CombineMeshs", ops = { "CombineTransformMesh", "CombineMesh" } },
  { "CombineSkinMeshRenderAndMaterials" },
  { "CombineTextures", ops = { "CombineTransformTexture", "CombineTexture" } },
  { "CommonStoryText", ops = { "ModifyMesh", "PlayAni", "StopAni", "ShowText" } },
  { "CustomImage", ro = { "AllPoints" } },
  { "ExpandLoopScrollView",
    ops = { "Init", "ShowList", "OnClickCell", "OnClickExpand" },
    props = { "m_ExpandButton", "m_BackgroundMargin", "m_IsExpand" },
  },
  { "ExpandTipsLoopScrollView",
    ops = { "Init", "ShowList", "OnClickCell" },
    props = { "m_ExpandTips", "m_Arrow", "m_TipsSpacing" },
  },
  { "FlipPageLoopScrollView",
    ops = { "ShowList", "SetToPageIndex", "OnBeginDrag", "OnEndDrag" },
    props = {
      "m_OnePageCount", "m_SlideSpeed", "m_IsMaxRange", "m_IsOpenNavIcon", "m_IconSize", "m_IconSpacing",
      "m_SelectIcon", "m_NormalIcon", "m_ObjNavigation"
    },
  },
  { "FrameAnimation",
    ops = { "Show" },
    props = {
      "m_loopType", "m_LoopMinInterval", "m_LoopMaxInterval", "m_loopComplete", "m_IntervalFram", "material",
      "m_SpriteDatasTexture2D", "m_SpriteDatasSprite", "mUISprite", "EndCallBack"
    },
  },
  { "GradientColor",
    ops = { "ModifyMesh", "ModifyVertices", "Refresh" },
    props = {
      "Direction", "ColorTop", "ColorBottom", "ColorLeft", "ColorRight", "IsBeAffectedBySelfColor",
      "IsGradientAlpha"
    },
  },
  { "GraphicOutline", ops = { "ModifyMesh" } },
  { "HttpDownLoad", new = true,
    ops = { "DownLoad", "SetDownloadProgressCallBack", "SetDownloadExceptionCallBack", "Clear", "Destroy" },
    props = { "m_nDownLoadBytes" },
    ro = { "progress", "isDone" },
  },
  { "LinkImageText",
    ops = { "SetVerticesDirty", "OnPointerClick" },
    props = { "funLoadSprite", "onHrefClick" },
  },
  { "LuaUtils",
    ops = {
      "SetPos", "SafeGetComponent", "SafeGetComponentsInChildren", "SafeFind", "GetObjPos", "GetObjLocalPos",
      "GetObjRotate", "SetObjRotate", "Raycast"
    },
  },
  { "ModelInUIInfo", new = true,
    ops = { "TriggerAnim", "Destroy" },
    ro = { "GO", "RenderTexture" },
  },
  { "NotifySystem", ops = { "Send", "Listening", "HasListening", "RemoveListening", "RemoveMessage", "RemoveAll" } },
  { "ParticleTransition", ops = { "VnishTransition", "ShowTransition" } },
  { "PhoneNumManager",
    ops = {
      "InitSDK", "SetTokenResultListenerCallBack", "CheckEnvAvailable", "TokenResultListenerCallBack",
      "GetLoginToken", "AccelerateLoginPage", "QuitLoginPage", "InitSmsAuthHelper", "SendVerifyCode",
      "SendVerifyCodeResult", "ChangeToCodeLogin", "UpdateCodeToken"
    },
    props = { "mAndroidKey", "mIosKey" },
  },
  { "ProjectSetting",
    props = {
      "localMode", "showLog", "unpackMode", "androidVersion", "androidBuild", "iosVersion", "iosBuild",
      "packageVersion", "commonResVer", "androidCrashReportId", "iosCrashReportId", "analyticsAppId",
      "debugResHotURL", "debugConfigURL"
    },
  },
  { "RadioButton",
    ops = { "OnPointerClick" },
    props = { "IsTrue", "TrueOption", "FalseOption", "OnValueChanged" },
  },
  { "Render3DModelInUIMgr", new = true,
    ops = { "Clear", "GetModelInUIInfo" },
    ro = { "Instance" },
  },
  { "RichText",
    ops = { "ReplaceSpace", "SetVerticesDirty", "OnPointerClick", "OnPointerDown", "OnPointerUp" },
    props = { "spritePathFormat", "onHrefClick" },
    ro = { "preferredWidth", "preferredHeight" },
  },
  { "RoundRectangleImage", props = { "segements", "roundRectangleRadius", "fillPercent" } },
  { "ScrollRectExtend",
    ops = {
      "Init", "UpdateList", "UpdateCell", "ShowList", "OnBeginDrag", "OnDrag", "OnEndDrag",
      "MoveToTargetByBtnClick", "SetRectPosByChooseIndex", "SetDragBeginCallBack", "SetDragCallBack",
      "SetDragEndCallBack", "DisposeAll"
    },
    props = {
      "m_bAutoMove", "m_moveTime", "m_paddingLeft", "m_paddingRight", "m_Row", "m_Spacing", "m_SelectIcon",
      "m_NormalIcon", "m_ObjNavigation", "m_CellItem", "onAutoMoveEnd", "mItemDisplayCount", "effectLength"
    },
  },
  { "ScrollRectExtend.AutoMoveEndEvent", new = true },
  { "SoundManager",
    ops = {
      "PauseBgm", "PlaySoundEffect", "PlayMusic", "StopMusic", "ContinuePlayBgm", "PlaySound", "SetAudioPitch",
      "SetAudioVolume"
    },
    props = { "BgmVolume", "SoundEffectVolume" },
  },
  { "SpineTransition", ops = { "VnishTransition", "ShowTransition" } },
  { "TabGroup", props = { "CurrentActivityPage", "CurrentSelectTab" } },
  { "Tab",
    ops = { "OnPointerClick" },
    props = { "TargetPage", "IsChangeActive" },
  },
  { "TapManager",
    ops = {
      "InitClient", "OpenReview", "OpenUpdateView", "Login", "CheckLogin", "SetTokenResultListenerCallBack",
      "SetTapOpenReviewListenerCallBack"
    },
    props = { "btnInit", "btnLogin" },
  },
  { "TencentManager",
    ops = {
      "InitTencentSDK", "SetCommonResultListenerCallBack", "StartLoginTencent", "StartPay", "ShareText",
      "ShareImage", "ShareLink", "OpenWeChatApp", "CommonFailListenerCallBack", "CommonSuccessListenerCallBack"
    },
    props = { "mWechatAppID", "mQQAppID" },
  },
  { "TextNonBreakingSpace" },
  { "TextSpacing",
    ops = { "ModifyMesh" },
    props = { "Spacing" },
  },
  { "TopOnAdManager",
    ops = {
      "LoadInterstitalAd", "ShowInterstitalVideo", "IsInterstitalVideoReady", "CheckInterstitialAdStatus",
      "SetInterstitialCallBack", "onInterAdClick", "onInterAdClose", "onInterEndVideoPlayback",
      "onInterFailVideoPlayback", "onInterAdLoad", "onInterAdLoadFail", "onInterShow", "onInterStartVideoPlayback",
      "onInterAdShowFail", "onInterStartLoadingADSource", "onInterFinishLoadingADSource",
      "onInterFailToLoadADSource", "onInterStartBiddingADSource", "onInterFinishBiddingADSource",
      "onInterFailBiddingADSource", "SetChannel", "SetSubChannel", "InitCustomMap", "SetCustomDataForPlacementID",
      "AddCallbackQueue", "LoadBannerVideo", "ShowBannerVideoTop", "ShowBannerVideoBottom", "ShowBannerVideo",
      "CheckBannerAdStatus", "RemoveBannerAd", "HideBannerAd", "ReShowBannerAd", "SetBannerCallBack",
      "onAdAutoRefresh", "onAdAutoRefreshFail", "onAdClick", "onAdCloseButtonTapped", "onAdImpress", "onAdLoad",
      "onAdLoadFail", "onStartLoadingADSource", "onFinishLoadingADSource", "onFailToLoadADSource",
      "onStartBiddingADSource", "onFinishBiddingADSource", "onFailBiddingADSource", "LoadRewardVideo",
      "ShowRewardVideo", "IsRewwardVideoReady", "CheckRewardAdStatus", "SetRewardVideoCallBack",
      "onRewardedVideoAdLoaded", "onRewardedVideoAdLoadFail", "onRewardedVideoAdPlayStart",
      "onRewardedVideoAdPlayEnd", "onRewardedVideoAdPlayFail", "onRewardedVideoAdPlayClosed",
      "onRewardedVideoAdPlayClicked", "onReward", "onStartLoadingRewardADSource", "onFinishLoadingRewardADSource",
      "onFailToLoadRewardADSource", "onStartBiddingRewardADSource", "onFinishBiddingRewardADSource",
      "onFailBiddingRewardADSource", "OnInterstitialCallBack", "OnAdCallBack", "OnBannerAdCallBack"
    },
    props = {
      "mInterstitalAdLoadSuccess", "mInterstitalAdLoadFail", "mInterstitalAdPlayStart", "mInterstitialAdShow",
      "mInterstitialAdShowFail", "mInterstitalAdClick", "mInterstitalAdClose", "mInterstitalAdPlayEnd",
      "mInterstitalAdPlayFail", "mInterstitalStartLoadingADSource", "mInterstitalFinishLoadingADSource",
      "mInterstitalFailToLoadADSource", "mInterstitialStartBiddingADSource", "mInterstitialFinishBiddingADSource",
      "mInterstitalFailBiddingADSource", "androidTopOnAppKey", "androidTopOnAppID", "IosTopOnAppKey",
      "IosTopOnAppID", "mBannerAdAutoRefresh", "mBannerAdAutoRefreshFail", "mBannerAdClick",
      "mBannerAdCloseButtonTapped", "mBannerAdImpress", "mBannerAdLoad", "mBannerAdLoadFail",
      "mStartLoadingADSource", "mFinishLoadingADSource", "mFailToLoadADSource", "mStartBiddingADSource",
      "mFinishBiddingADSource", "mFailBiddingADSource", "mRewardVideoAdLoadSuccess", "mRewardVideoAdLoadFail",
      "mRewardVideoAdPlayStart", "mRewardVideoAdPlayEnd", "mRewardVideoAdPlayFail", "mRewardVideoAdClose",
      "mRewardVideoAdClick", "mReward", "mStartLoadingRewardADSource", "mFinishLoadingRewardADSource",
      "mFailToLoadRewardADSource", "mStartBiddingRewardADSource", "mFinishBiddingRewardADSource",
      "mFailBiddingRewardADSource"
    },
  },
  { "UIEventListener",
    ops = {
      "OnPointerClick", "OnPointerEnter", "OnPointerExit", "OnPointerDown", "OnPointerUp", "UIEventProxy"
    },
    props = { "OnClick", "OnMouseEnter", "OnMouseExit", "OnMouseDown", "OnMouseUp" },
  },
  { "UILoopScrollView",
    ops = {
      "Init", "SetListenerCallBack", "SetOnBeginDragCallBack", "UpdateList", "UpdateCell", "ShowList",
      "UpdateContentSize", "ToItem", "UpdateSize", "DisposeAll", "OnClickCell", "OnClickExpand", "SetToPageIndex",
      "OnBeginDrag", "OnDrag", "OnEndDrag", "SetActive"
    },
    props = {
      "m_PointingFirstArrow", "m_PointingEndArrow", "m_Direction", "m_IsShowArrow", "m_endDragItemToTop", "m_Row",
      "m_RowSpacing", "m_ColSpacing", "m_CellGameObject", "btnList"
    },
  },
  { "UIUtils",
    ops = {
      "CreateGameObject", "AttachAndReset", "ScaleTextureBilinear", "SizeTextureBilinear", "GetCameraRawImage",
      "GetRectInCanvas", "DestroyChildren", "SetAllChildrenActive", "SetAllChildrenLayer", "TextureToSprite",
      "RotateTexture", "AddImage", "AngleToVector2D", "VectorAngle", "PrintScreenNextFrame", "PrintScreen",
      "ScreenPointToLocalPoint", "SetActive", "CopyStr", "GetCopyStr", "CopyWord"
    },
  },
  { "UnpackMode",
    ops = { "IntToEnum" },
    ro = { "Debug", "Release", "Tap", "HaoYou" },
  },
  { "Tidel.TidelManager",
    ops = {
      "InitTidel", "Init", "SetDebug", "GetRegistrationId", "SetTags", "AddTags", "DeleteTags", "CleanTags", "GetAllTags",
      "DeleteAlias", "GetAlias", "CheckTagBindState", "SetAlias", "FilterValidTags", "SetMaxGeofenceNumber",
      "SetMaxGeofenceNumberAndroid", "DeleteGeofence", "DeleteGeofenceAndroid", "SetMobileNumber", "SetMobileNumberAndroid",
      "SetChannel", "ReportNotificationOpened", "SetGeofenceInterval", "SetPowerSaveMode", "StopPush", "ResumePush",
      "IsPushStopped", "SetPushTime", "SetSilenceTime", "SetLatestNotificationNumber", "AddLocalNotification",
      "AddLocalNotificationByDate", "RemoveLocalNotification", "ClearNotificationById", "ClearLocalNotifications",
      "ClearAllNotifications", "RequestPermission", "GoToAppNotificationSettings", "IsNotificationEnabled",
      "GetConnectionState", "InitCrashHandler", "StopCrashHandler", "SetBasicPushNotificationBuilder",
      "SetCustomPushNotificationBuilder"
    },
  },
}

-- Members called on the class table; no instances, so neither "New" nor "__eq".
L.static = { "LuaUtils", "UIUtils", "NotifySystem", "CThread" }

-- One singleton table per manager, each with "instance" (read-only), "Create" and "Init".
L.singletons = {
  MonoSingleton_CGameMain = "CGameMain",
  MonoSingleton_ProjectSetting = "ProjectSetting",
  MonoSingleton_TopOnAdManager = "TopOnAdManager",
  MonoSingleton_PhoneNumManager = "PhoneNumManager",
  MonoSingleton_TapManager = "TapManager",
  MonoSingleton_TencentManager = "TencentManager",
  MonoSingleton_ALiManager = "ALiManager",
  MonoSingleton_Tidel_TidelManager = "Tidel.TidelManager",
}

-- Callback constructors: global ones, then those inside their classes' tables.
L.callbacks = {
  "HrefClickEvent", "OnDragBegin", "OnDrag", "OnDragEnd", "OnServerConnect", "OnServerCloseConnect", "OnServerMessage",
  "TokenResultListenerCallBack", "TapAccessTokenListenerCallBack", "TapOpenReviewListenerCallBack",
  "CommonResultListenerCallBack", "PayResultListenerCallBack",
  "UIEventListener.UIEventProxy",
  "TopOnAdManager.OnInterstitialCallBack", "TopOnAdManager.OnBannerAdCallBack", "TopOnAdManager.OnAdCallBack",
}

-- Value holders met only inside CLuaTableBehaviour's arrays, and attributes for the content editor: no global table.
L.hidden = { "Injection", "FloatObject", "StringObject", "ArrayStringObject", "FloatStringObject", "AliasNameAttribute",
  "UseAliasNameAttribute" }

return L
