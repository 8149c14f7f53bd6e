-- The phone's services on the desktop: a WeChat login and a rewarded video, answered by the simulated phone as its
-- profile says (the built-in one, or `--device FILE`). Each result arrives on the main thread a few frames later.
local results = {}
local function heard(line)
  results[#results + 1] = line
  print(line)
end

local tencent = MonoSingleton_TencentManager.instance
tencent:InitTencentSDK()
tencent:SetCommonResultListenerCallBack(function(m) heard("login ok") end, function(m) heard("login failed: " .. m) end)
tencent:StartLoginTencent("wechat", "snsapi_userinfo", "guide")
while #results < 1 do coroutine.step() end

local ads = MonoSingleton_TopOnAdManager.instance
local loaded, closed
local function slot(name) return function(id) heard("ad " .. name) end end
-- The slots in order: loaded, load failed, started, ended, play failed, closed, clicked, reward (then six more).
ads:SetRewardVideoCallBack(function() loaded = true end, slot("load failed"), nil, nil, slot("play failed"),
  function(id, data) closed = true; heard("ad closed, watched to the end: " .. data) end, nil, slot("reward"))
ads:LoadRewardVideo("guide_reward", "{}")
while not loaded do coroutine.step() end
ads:ShowRewardVideo("guide_reward", "")
while not closed do coroutine.step() end
