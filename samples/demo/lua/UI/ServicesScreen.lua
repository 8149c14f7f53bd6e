-- The "services" screen: ads, logins, payments, sharing, the store and push through the platform managers, each
-- result written to the log on the right as the scripts receive it. On the desktop the simulated phone answers
-- (docs/device.md): the rewarded video plays full screen and grants its reward only when watched to the end. The
-- game's side of it: a reward is gold for the player, an Alipay payment a gem, a login a notice.
require "Game/Player"
require "UI/DemoUi"
require "UI/UIManager"

ServicesScreen = {}

local REWARD, INTER, BANNER = "demo_reward", "demo_interstitial", "demo_banner"
local REWARD_GOLD = 100

local lines, logText, goldText, bannerShown, ready

local function log(line)
  lines[#lines + 1] = line
  while #lines > 18 do table.remove(lines, 1) end
  logText.text = table.concat(lines, "\n")
  print("ServicesScreen: " .. line)
end

local rect, label = DemoUi.rect, DemoUi.label

local function button(parent, i, text, colour, onClick)
  local col, row = (i - 1) % 2, math.floor((i - 1) / 2)
  local node = rect("Service" .. i, parent, Vector2(0, 1), Vector2(0, 1), Vector2(250, 48),
    Vector2(150 + col * 270, -90 - row * 62))
  node:AddComponent(Image).color = colour
  label(node, text, 18)
  node:AddComponent(Button).onClick:AddListener(onClick)
  return node
end

-- One callback per slot of a family, each logging its slot's name and what it got.
local function slots(kind, names)
  local fs = {}
  for i, name in ipairs(names) do
    fs[i] = function(id, data)
      if name == "reward" then
        log("激励 reward granted ✓ " .. id)
        Player.AddGold(REWARD_GOLD, "激励视频奖励 ad reward")
      elseif #data > 60 then log(kind .. " " .. name .. " " .. id)
      else log(kind .. " " .. name .. " " .. id .. " " .. data) end
    end
  end
  return unpack(fs)
end

local function initServices()
  if ready then return end
  ready = true
  local ads = MonoSingleton_TopOnAdManager.instance
  ads:SetRewardVideoCallBack(slots("激励 reward", { "loaded", "load failed", "started", "ended", "play failed",
    "closed", "clicked", "reward" }))
  ads:SetInterstitialCallBack(slots("插屏 interstitial", { "loaded", "load failed", "started", "shown", "show failed",
    "clicked", "closed", "ended", "play failed" }))
  ads:SetBannerCallBack(slots("横幅 banner", { "refreshed", "refresh failed", "clicked", "close tapped", "impression",
    "loaded", "load failed" }))
  ads:LoadRewardVideo(REWARD, "{}")
  ads:LoadInterstitalAd(INTER, nil)

  local tencent = MonoSingleton_TencentManager.instance
  tencent:InitTencentSDK()
  tencent:SetCommonResultListenerCallBack(function(m)
    log("微信/QQ 成功 ok " .. m)
    NotifySystem.Send(Msg.Notice, "微信/QQ 成功 ok")
  end,
    function(m) log("微信/QQ 失败 failed " .. m) end)
  local ali = MonoSingleton_ALiManager.instance
  ali:InitALiPay()
  ali:SetPayResultListenerCallBack(function(m)
    log("支付宝 Alipay ok " .. m)
    Player.AddItem("gem", 1, "支付成功 paid")
  end, function(m) log("支付宝 Alipay failed " .. m) end)
  local phone = MonoSingleton_PhoneNumManager.instance
  phone:InitSDK()
  phone:SetTokenResultListenerCallBack(1, function(m) log("一键登录 phone login " .. m) end)
  local tap = MonoSingleton_TapManager.instance
  tap:InitClient("demo-client")
  tap:SetTokenResultListenerCallBack(function(m) log("TapTap token " .. (#m > 40 and m:sub(1, 40) .. "…" or m)) end)
  tap:SetTapOpenReviewListenerCallBack(function(m) log("评价 review " .. m) end)
  MonoSingleton_Tidel_TidelManager.instance:InitTidel()
end

-- Push events that concern the player come through the game manager's handler.
function ServicesScreen.PushData(kind, text)
  if logText then log("推送 push " .. kind .. " " .. text) end
end

local function showGold() goldText.text = "金币 Gold: " .. Player.Gold() end

local function build()
  local canvas = DemoUi.screen("ServicesScreen", "服务 Services · ads, logins, payment, store, push")

  local left = rect("Buttons", canvas, Vector2(0, 0), Vector2(0, 1), Vector2(560, -100), Vector2(320, -30))
  local blue, green, amber = Color(0.29, 0.56, 0.85, 1), Color(0.3, 0.65, 0.4, 1), Color(0.85, 0.6, 0.2, 1)
  local ads = MonoSingleton_TopOnAdManager.instance
  local entries = {
    { "激励视频 Rewarded video", amber, function()
      if ads:IsRewwardVideoReady(REWARD) then ads:ShowRewardVideo(REWARD, "")
      else log("激励 not ready yet: loading"); ads:LoadRewardVideo(REWARD, "{}") end
    end },
    { "插屏 Interstitial", amber, function()
      if ads:IsInterstitalVideoReady(INTER) then ads:ShowInterstitalVideo(INTER, "")
      else log("插屏 not ready yet: loading"); ads:LoadInterstitalAd(INTER, nil) end
    end },
    { "横幅 Banner", amber, function()
      if bannerShown then ads:RemoveBannerAd(BANNER); bannerShown = false; log("横幅 banner removed")
      else ads:LoadBannerVideo(BANNER, 640, 60, true); bannerShown = true end
    end },
    { "微信登录 WeChat login", green, function() MonoSingleton_TencentManager.instance:StartLoginTencent("wechat", "snsapi_userinfo", "demo") end },
    { "QQ 登录 QQ login", green, function() MonoSingleton_TencentManager.instance:StartLoginTencent("qq", "get_user_info", "demo") end },
    { "微信支付 WeChat pay", green, function() MonoSingleton_TencentManager.instance:StartPay("wechat", "demo-order-1") end },
    { "支付宝 Alipay", green, function() MonoSingleton_ALiManager.instance:StartPay("demo-order-2") end },
    { "分享 Share", green, function() MonoSingleton_TencentManager.instance:ShareText("wechat", '{"text":"Plume"}') end },
    { "一键登录 Phone login", blue, function() MonoSingleton_PhoneNumManager.instance:GetLoginToken(5000) end },
    { "TapTap 登录 login", blue, function() MonoSingleton_TapManager.instance:CheckLogin() end },
    { "评价 Review", blue, function() MonoSingleton_TapManager.instance:OpenReview("demo-app") end },
    { "推送标签 Push tags", blue, function()
      local push = MonoSingleton_Tidel_TidelManager.instance
      push:SetTags(1, '["demo","vip"]')
      log("推送 registration id " .. tostring(push:GetRegistrationId()))
    end },
    { "返回 Back", Color(0.4, 0.42, 0.48, 1), UIManager.Closer("ServicesScreen") },
  }
  for i, e in ipairs(entries) do button(left, i, e[1], e[2], e[3]) end

  local right = rect("Results", canvas, Vector2(1, 0), Vector2(1, 1), Vector2(640, -120), Vector2(-350, -40))
  right:AddComponent(Image).color = Color(0.16, 0.18, 0.24, 1)
  logText = label(right, "", 16, Color(0.85, 0.88, 0.92, 1), TextAnchor.UpperLeft)
  logText.horizontalOverflow = HorizontalWrapMode.Wrap
  lines = {}

  local gold = rect("Gold", canvas, Vector2(0, 0), Vector2(0, 0), Vector2(520, 40), Vector2(325, 70))
  goldText = label(gold, "", 24, Color(1, 0.85, 0.4, 1), TextAnchor.MiddleLeft)
  NotifySystem.Listening(Msg.GoldChanged, showGold)
  return canvas
end

UIManager.Register("ServicesScreen", { label = "服务 Services", build = build, onOpen = function()
  showGold()
  initServices()
  log("打开 opened: press a service; the simulated phone answers")
end })
