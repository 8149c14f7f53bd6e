-- The platform managers from Lua, against the simulated phone and SDKs: callbacks in order, one queued ad callback
-- per frame tick, and every result on the main thread.
local T = {}

local fast = [[{ "ads": { "loadSeconds": 0, "showSeconds": 0, "videoSeconds": 0.05, "noFill": ["empty"] },
  "services": { "adWatch": { "answer": "succeed" } } }]]

-- Records each callback as { name, frame, placement, data }.
local function recorder(names)
  local got, fs = {}, {}
  for i, name in ipairs(names) do
    fs[i] = function(id, data) got[#got + 1] = { name = name, frame = Time.frameCount, id = id, data = data } end
  end
  return got, fs
end

local rewardSlots = { "load", "loadFail", "start", "finish", "playFail", "close", "click", "reward",
  "srcStart", "srcFinish", "srcFail", "bidStart", "bidFinish", "bidFail" }

local function names(got)
  local out = {}
  for i, g in ipairs(got) do out[i] = g.name end
  return table.concat(out, ",")
end

local function find(got, name)
  for _, g in ipairs(got) do if g.name == name then return g end end
end

local ads

function T.a_rewarded_video_watched_to_the_end_rewards_and_closes_with_True()
  TestDevice.Install(fast)
  ads = MonoSingleton_TopOnAdManager.instance
  coroutine.step()   -- its first frame initialises the SDK
  local got, fs = recorder(rewardSlots)
  ads:SetRewardVideoCallBack(unpack(fs))
  ads:LoadRewardVideo("r1", "{}")
  waitUntil(function() return find(got, "load") end, "the load callback")
  expect.truthy(ads:IsRewwardVideoReady("r1"), "ready after loading")
  expect.eq(names(got), "bidStart,srcStart,bidFinish,srcFinish,load", "load events in the SDK's order")
  expect.eq(find(got, "srcStart").id:find("Developer onStartLoadingRewardADSource------->{", 1, true), 1,
    "ad-source events carry their text in the first argument")
  expect.eq(find(got, "srcStart").data, "", "and an empty data text")
  for i = 2, #got do expect.truthy(got[i].frame > got[i - 1].frame, "one callback per frame tick: " .. names(got)) end
  local before = #got
  ads:ShowRewardVideo("r1", "")
  waitUntil(function() return find(got, "close") end, "the close callback")
  local shown = {}
  for i = before + 1, #got do shown[#shown + 1] = got[i] end
  expect.eq(names(shown), "start,finish,reward,close", "play events in order")
  expect.eq(find(got, "close").data, "True", "closed after the reward")
  expect.eq(shown[3].frame, shown[2].frame + 1, "events raised together arrive in successive frames")
  expect.eq(shown[4].frame, shown[3].frame + 1, "events raised together arrive in successive frames")
  expect.eq(TestDevice.Calls("showRewardedVideo")[1], '"r1", ""', "an empty option text is passed on")
end

function T.b_a_rewarded_video_closed_early_closes_with_False_and_no_reward()
  TestDevice.Answer("adWatch", "cancel")
  local got, fs = recorder(rewardSlots)
  ads:SetRewardVideoCallBack(unpack(fs))
  ads:LoadRewardVideo("r2", "{}")
  waitUntil(function() return find(got, "load") end, "the load callback")
  ads:ShowRewardVideo("r2", nil)
  waitUntil(function() return find(got, "close") end, "the close callback")
  expect.eq(find(got, "close").data, "False", "closed before the reward")
  expect.eq(find(got, "reward"), nil, "no reward")
  expect.eq(TestDevice.Calls("showRewardedVideo")[2], '"r2", null', "a missing option text is left out")
  TestDevice.Answer("adWatch", "succeed")
end

function T.c_a_placement_without_fill_reports_the_load_failure()
  local got, fs = recorder(rewardSlots)
  ads:SetRewardVideoCallBack(unpack(fs))
  ads:LoadRewardVideo("empty", "{}")
  waitUntil(function() return find(got, "loadFail") end, "the load failure")
  expect.eq(find(got, "loadFail").data, "onRewardedVideoAdLoadFail------:code4001--message:no fill")
  expect.eq(find(got, "srcFail").id:find("Developer onFailToLoadRewardADSource------erg.errorCode:4001---erg.errorMessage:no fill->{", 1, true), 1)
  expect.eq(ads:IsRewwardVideoReady("empty"), false)
end

function T.d_interstitials_loaded_twice_deliver_each_event_once()
  local slots = { "load", "loadFail", "start", "show", "showFail", "click", "close", "finish", "playFail",
    "srcStart", "srcFinish", "srcFail", "bidStart", "bidFinish", "bidFail" }
  local got, fs = recorder(slots)
  ads:SetInterstitialCallBack(unpack(fs))
  ads:LoadInterstitalAd("i1", CLuaFunction.GetDictionaryStringObject())
  waitUntil(function() return find(got, "load") end, "the first load")
  ads:LoadInterstitalAd("i1", nil)
  local loads = 0
  waitUntil(function()
    loads = 0
    for _, g in ipairs(got) do if g.name == "load" then loads = loads + 1 end end
    return loads == 2
  end, "the second load")
  ads:ShowInterstitalVideo("i1", "")
  waitUntil(function() return find(got, "close") end, "the close callback")
  local shows = 0
  for _, g in ipairs(got) do if g.name == "show" then shows = shows + 1 end end
  expect.eq(shows, 1, "the show event once")
  expect.eq(TestDevice.Calls("showInterstitial")[1], '"i1", null', "an empty custom data text is left out")
  local info = require("cjson").decode(find(got, "show").data)
  expect.eq(info.placement_id, "i1", "the info record is JSON")
end

function T.e_the_queue_runs_one_callback_per_frame_and_an_empty_slot_costs_nothing()
  ads:SetRewardVideoCallBack()   -- every slot cleared
  local got = {}
  local cb = TopOnAdManager.OnAdCallBack(function(id, data) got[#got + 1] = { id = id, frame = Time.frameCount } end)
  ads:onRewardedVideoAdPlayStart(AdEventArgs.New("x"))   -- empty slot: nothing queued
  ads:AddCallbackQueue(cb, "1", "")
  ads:AddCallbackQueue(cb, "2", "")
  ads:AddCallbackQueue(nil, "3", "")
  ads:AddCallbackQueue(cb, "4", "")
  local frame = Time.frameCount
  waitUntil(function() return #got == 3 end, "three callbacks")
  expect.eq(got[1].id .. got[2].id .. got[3].id, "124", "in order, the null one dropped")
  expect.eq(got[1].frame, frame + 1, "the first in the next frame tick: the empty slot queued nothing")
  expect.eq(got[3].frame, got[1].frame + 2, "one per frame")
  ads:AddCallbackQueue(TopOnAdManager.OnAdCallBack(function() error("a failing ad callback") end), "5", "")
  ads:AddCallbackQueue(cb, "6", "")
  waitUntil(function() return #got == 4 end, "the callback after a failing one")
  expect.eq(got[4].id, "6", "a failing callback is logged and the queue goes on")
end

function T.f_banners_load_show_and_report_their_status()
  local slots = { "refresh", "refreshFail", "click", "closeTap", "impress", "load", "loadFail",
    "srcStart", "srcFinish", "srcFail", "bidStart", "bidFinish", "bidFail" }
  local got, fs = recorder(slots)
  ads:SetBannerCallBack(unpack(fs))
  ads:LoadBannerVideo("b1", 320, 50, true)
  waitUntil(function() return find(got, "load") end, "the banner load")
  local load = TestDevice.Calls("loadBanner")[1]
  expect.truthy(load:find("banner_ad_size=320x50", 1, true) and load:find("uses_pixel=True", 1, true), "size options on Android: " .. load)
  ads:ShowBannerVideoBottom("b1")
  waitUntil(function() return find(got, "impress") end, "the impression")
  expect.eq(require("cjson").decode(ads:CheckBannerAdStatus("b1")).isReady, true, "status text from the SDK")
  ads:HideBannerAd("b1")
  ads:ReShowBannerAd("b1")
  ads:RemoveBannerAd("b1")
  expect.eq(#TestDevice.Calls("removeBanner"), 1)
end

function T.g_tencent_results_reach_the_callbacks()
  local tencent = MonoSingleton_TencentManager.instance
  local ok, fail = {}, {}
  tencent:SetCommonResultListenerCallBack(CommonResultListenerCallBack(function(m) ok[#ok + 1] = m end),
    CommonResultListenerCallBack(function(m) fail[#fail + 1] = m end))
  tencent:StartLoginTencent("wechat", "snsapi_userinfo", "s1")
  coroutine.step(3)
  expect.eq(#ok, 0, "nothing is sent before InitTencentSDK")
  tencent:InitTencentSDK()
  expect.eq(TestDevice.Calls("InitTencentSDK")[1], string.format('"%s", "%s"', tencent.mWechatAppID, tencent.mQQAppID))
  tencent:StartLoginTencent("wechat", "snsapi_userinfo", "s1")
  waitUntil(function() return #ok == 1 end, "the login result")
  expect.truthy(ok[1]:find("sim-auth-code", 1, true), "the login text")
  TestDevice.Answer("pay", "fail")
  tencent:StartPay("wechat", "order-1")
  waitUntil(function() return #fail == 1 end, "the payment failure")
  expect.truthy(fail[1]:find("pay failed", 1, true))
  TestDevice.Answer("pay", "succeed")
end

function T.h_alipay_and_phone_login()
  local ali = MonoSingleton_ALiManager.instance
  local paid = {}
  ali:SetPayResultListenerCallBack(PayResultListenerCallBack(function(m) paid[#paid + 1] = m end), nil)
  ali:InitALiPay()
  ali:StartPay("order-2")
  waitUntil(function() return #paid == 1 end, "the Alipay result")
  expect.truthy(paid[1]:find("9000", 1, true))

  local phone = MonoSingleton_PhoneNumManager.instance
  local tokens, codes = {}, {}
  phone:SetTokenResultListenerCallBack(1, TokenResultListenerCallBack(function(m) tokens[#tokens + 1] = m end))
  phone:SetTokenResultListenerCallBack(2, function(m) codes[#codes + 1] = m end)
  phone:SetTokenResultListenerCallBack(9, function() error("type 9 is ignored") end)
  phone:InitSDK()
  phone:GetLoginToken(5000)
  phone:SendVerifyCode(86, "13800000000")
  waitUntil(function() return #tokens == 1 and #codes == 1 end, "both tokens")
  expect.truthy(tokens[1]:find("sim-one-tap-token", 1, true))
  expect.eq(codes[1], "sim-sms-token")
  expect.fails(function() phone:UpdateCodeToken("soon", "b", "s", "k", "x") end, "format", "a non-numeric expiry")
  expect.eq(#TestDevice.Calls("updateToken"), 0, "nothing sent")
  phone:UpdateCodeToken("1700000000000", "b", "s", "k", "x")
  expect.eq(TestDevice.Calls("updateToken")[1], '1700000000000, "b", "s", "k", "x"')
end

function T.i_store_login_cancel_check_and_review()
  local tap = MonoSingleton_TapManager.instance
  local tokens, reviews = {}, {}
  tap:InitClient("client-1")
  tap:SetTokenResultListenerCallBack(TapAccessTokenListenerCallBack(function(m) tokens[#tokens + 1] = m end))
  TestDevice.Answer("tapLogin", "cancel")
  tap:Login()
  expect.eq(#tokens, 0, "the result comes in a later frame")
  waitUntil(function() return #tokens == 1 end, "the cancelled login")
  expect.eq(tokens[1], "80002", "the cancel code")
  TestDevice.Answer("tapLogin", "succeed")
  tap:CheckLogin()   -- no stored login: logs in
  waitUntil(function() return #tokens == 2 end, "the login after the check")
  expect.truthy(tokens[2]:find("sim-tap-token", 1, true))
  tap:CheckLogin()   -- now stored
  waitUntil(function() return #tokens == 3 end, "the stored token")
  expect.eq(tokens[3], tokens[2])
  tap:OpenReview("app-1")   -- no review callback: nothing reported
  local t0 = CLuaFunction.CurrentTimeStamp(true)
  waitUntil(function() return CLuaFunction.CurrentTimeStamp(true) - t0 > 300 end, "the first review to end")
  expect.eq(#reviews, 0)
  tap:SetTapOpenReviewListenerCallBack(TapOpenReviewListenerCallBack(function(m) reviews[#reviews + 1] = m end))
  tap:OpenReview("app-1")
  waitUntil(function() return #reviews == 1 end, "the review result")
  expect.eq(reviews[1], "success")
  expect.eq(#TestDevice.Calls("openReview"), 2)
  tap:OpenUpdateView("app-1")
  expect.truthy(TestDevice.Calls("openUpdateView")[1]:find('"on the web"', 1, true), "the store app is not installed")
end

function T.j_push_tags_and_script_events()
  local got = {}
  LuaCGameManager = { HandlerTidelData = function(kind, text) got[#got + 1] = kind .. ":" .. text end }
  local push = MonoSingleton_Tidel_TidelManager.instance
  expect.eq(push:GetRegistrationId(), nil, "nothing before InitTidel")
  expect.eq(#push:FilterValidTags('["a"]'), 0, "an empty list before InitTidel")
  push:InitTidel()
  expect.eq(push:GetRegistrationId(), "1a0018970a2b3c4d5e6")
  local tags = push:FilterValidTags('{"Items":["good","bad tag!"]}')
  expect.eq(tags[1], "good", "the valid tags of the bridge's answer")
  expect.eq(#tags, 1)
  push:SetTags(7, '["good"]')
  push:SetBasicPushNotificationBuilder()
  expect.eq(TestDevice.Calls("setBasicPushNotificationBuilder")[1], "1, -1, 16, null", "defaults and flags ORed in")
  expect.eq(push:IsNotificationEnabled(), true)
  TestDevice.Push("OnReceiveMessage", "hello")
  TestDevice.Push("OnOpenNotification", "{\"id\":1}")
  waitUntil(function() return #got == 2 end, "the push events")
  expect.eq(got[1], "message:hello")
  expect.eq(got[2], "click:{\"id\":1}")
end

return T
