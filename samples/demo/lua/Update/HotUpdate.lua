-- The hot update at start. Asks the update server (ProjectSetting.debugResHotURL) for its version file; when that
-- announces a newer resource version, downloads the package with HttpDownLoad (resuming after a dropped link),
-- checks its size and SHA-256 against the version file, unpacks it into a staging folder and moves it into the
-- persistent folder, then rebuilds the catalogue (ClearAllBundle, SetGameModule) and reloads the game's modules
-- from the new bundles. Whatever fails, the game starts on what it has; a refused package is named on screen.
local cjson = require "cjson.safe"

-- Modules loaded before the game: the runtime's own and the updater's stay, the game's are reloaded after an update.
local kept = {}
for name in pairs(package.loaded) do kept[name] = true end

require "Update/Sha256"
require "Update/UpdatePanel"

HotUpdate = {}

local VERSION_FILE = "version.json"
local INSTALLED = "ResVersion.txt"      -- the resource version the last update installed
local INSTALLED_FILES = "UpdateFiles.txt" -- the files it installed, one a line
local DOWNLOADS = "UpdateDownload"
local STAGING = "UpdateStaging"
local ATTEMPTS = 6      -- the first transfer and five resumes
local RETRY_SECONDS = 1
local STALL_SECONDS = 20 -- seconds of the wall clock (headless runs go faster) without a byte before a transfer fails
local TIME_OUT_MS = 5000

local persistent, running, downloading

local function path(name) return persistent .. "/" .. name end

local function wallSeconds() return CLuaFunction.CurrentTimeStamp(true) / 1000 end

function HotUpdate.InstalledVersion()
  local file = path(INSTALLED)
  local installed = CLuaFunction.FileExists(file) and tonumber(CLuaFunction.FileReadAllText(file))
  return installed or ProjectSetting.instance.commonResVer
end

-- One transfer into the file (resuming after what it holds). Waits in the calling coroutine; true when complete,
-- else false and why.
local function transfer(url, file, onBytes)
  local download = HttpDownLoad.New()
  downloading = download
  local failed = false
  download:SetDownloadProgressCallBack(function(bytes) if onBytes then onBytes(bytes) end end)
  download:SetDownloadExceptionCallBack(function() failed = true end)
  download:DownLoad(url, file, 0, TIME_OUT_MS, TIME_OUT_MS)
  local seen, since = -1, wallSeconds()
  while not download.isDone do
    if failed then
      downloading = nil
      return false, "连接失败 the transfer of " .. url .. " failed"
    end
    if download.m_nDownLoadBytes ~= seen then
      seen, since = download.m_nDownLoadBytes, wallSeconds()
    elseif wallSeconds() - since > STALL_SECONDS then
      download:Destroy()
      downloading = nil
      return false, string.format("no data from %s for %d s", url, STALL_SECONDS)
    end
    coroutine.step()
  end
  downloading = nil
  return true
end

-- The version file's fields, each checked, or nil and what is wrong with it.
local function readVersion(file)
  local info, err = cjson.decode(CLuaFunction.FileReadAllText(file))
  if type(info) ~= "table" then return nil, VERSION_FILE .. " is not a JSON object (" .. tostring(err or info) .. ")" end
  local function bad(field, rule) return nil, string.format("%s: \"%s\" %s", VERSION_FILE, field, rule) end
  if type(info.resVersion) ~= "number" or info.resVersion % 1 ~= 0 then return bad("resVersion", "must be a whole number") end
  if type(info.package) ~= "string" or not info.package:match("^[%w_-][%w_.-]*$") then return bad("package", "must be a plain file name") end
  if type(info.size) ~= "number" or info.size <= 0 or info.size % 1 ~= 0 then return bad("size", "must be a positive whole number") end
  if type(info.sha256) ~= "string" or not info.sha256:match("^" .. string.rep("%x", 64) .. "$") then return bad("sha256", "must be 64 hex digits") end
  info.sha256 = info.sha256:lower()
  return info
end

-- The package as announced, or nil and why not; a package that fails is deleted, so the next try starts afresh.
local function verify(file, info)
  local bytes = CLuaFunction.ReadByteFile(file)
  local problem
  if #bytes < info.size then
    problem = string.format("%s is truncated: %d of %d bytes", info.package, #bytes, info.size)
  elseif #bytes > info.size then
    problem = string.format("%s is %d bytes, the version file says %d", info.package, #bytes, info.size)
  elseif Sha256.hex(bytes) ~= info.sha256 then
    problem = info.package .. " is corrupted: its SHA-256 is not the one the version file gives"
  end
  if problem then
    CLuaFunction.DeleteFile(file)
    return nil, problem
  end
  return true
end

local function lines(file)
  local out = {}
  if CLuaFunction.FileExists(file) then
    for line in CLuaFunction.FileReadAllText(file):gmatch("[^\n]+") do out[#out + 1] = line end
  end
  return out
end

-- Unpacks into the staging folder first: a package that breaks part-way leaves the persistent folder untouched.
-- Then drops the files of the previous update, and moves the new ones in; the version marker is written last.
local function install(file, info)
  local staging = path(STAGING)
  CLuaFunction.ClearFolder(staging)
  CLuaFunction.CreateDirectory(staging)
  local ok, err = pcall(CLuaFunction.UnpackUpdateFile, file, staging)
  if not ok then
    CLuaFunction.ClearFolder(staging)
    CLuaFunction.DeleteFile(file)
    return nil, tostring(err)
  end
  local names = {}
  for _, full in ipairs(CLuaFunction.GetAllFiles(staging)) do names[#names + 1] = full:sub(#staging + 2) end
  table.sort(names)
  CLuaFunction.DeleteFile(path(INSTALLED))
  for _, name in ipairs(lines(path(INSTALLED_FILES))) do CLuaFunction.DeleteFile(path(name)) end
  CLuaFunction.WriteAllText(path(INSTALLED_FILES), table.concat(names, "\n"))
  for _, name in ipairs(names) do
    CLuaFunction.CreateDirectory(CLuaFunction.GetDirectoryName(path(name)))
    CLuaFunction.WriteBundle(path(name), CLuaFunction.ReadByteFile(staging .. "/" .. name))
  end
  CLuaFunction.WriteAllText(path(INSTALLED), tostring(info.resVersion))
  CLuaFunction.ClearFolder(staging)
  CLuaFunction.DeleteFile(file)
  print(string.format("HotUpdate: installed version %d (%s)", info.resVersion, table.concat(names, ", ")))
  return true
end

-- Rebuilds the catalogue from the persistent folder and starts the game on freshly loaded modules.
local function restart(start)
  CAssetManager.ClearAllBundle()
  CAssetManager.SetGameModule(function()
    for name in pairs(package.loaded) do
      if not kept[name] and not name:match("^Update/") then package.loaded[name] = nil end
    end
    start()
  end)
end

local function run(start)
  local base = ProjectSetting.instance.debugResHotURL
  local downloads = path(DOWNLOADS)
  local versionFile = downloads .. "/" .. VERSION_FILE
  UpdatePanel.Open()
  UpdatePanel.Status("检查更新 Checking for updates…")
  UpdatePanel.Progress(0, 0)
  -- The version file is fetched whole every time: what a resume would append to is an old copy.
  CLuaFunction.DeleteFile(versionFile)
  local ok, why = transfer(base .. VERSION_FILE, versionFile)
  if not ok then
    print("HotUpdate: no version file (" .. why .. "); starting version " .. HotUpdate.InstalledVersion())
    UpdatePanel.Close()
    return start()
  end
  local info, bad = readVersion(versionFile)
  if not info then
    UpdatePanel.Refused(bad)
    print("HotUpdate: refused: " .. bad)
    return start()
  end
  local installed = HotUpdate.InstalledVersion()
  if info.resVersion <= installed then
    print(string.format("HotUpdate: version %d is current", installed))
    UpdatePanel.Close()
    return start()
  end

  local file = downloads .. "/" .. info.package
  local label = string.format("下载更新 Downloading version %d", info.resVersion)
  local got = 0
  UpdatePanel.Status(label)
  for attempt = 1, ATTEMPTS do
    ok, why = transfer(base .. info.package, file, function(bytes)
      got = bytes
      UpdatePanel.Progress(bytes, info.size)
    end)
    if ok then break end
    print(string.format("HotUpdate: attempt %d: %s", attempt, why))
    if attempt < ATTEMPTS then
      UpdatePanel.Status(string.format("连接中断，续传 Connection dropped, resuming (attempt %d of %d)", attempt + 1, ATTEMPTS))
      coroutine.wait(RETRY_SECONDS)
      UpdatePanel.Status(string.format("%s, 续传 resumed at %.1f KB (attempt %d)", label, got / 1024, attempt + 1))
    end
  end
  if not ok then
    UpdatePanel.Refused(why)
    return start()
  end

  UpdatePanel.Progress(info.size, info.size)
  UpdatePanel.Status("校验并安装 Verifying and installing…")
  coroutine.step()
  ok, why = verify(file, info)
  if ok then ok, why = install(file, info) end
  if not ok then
    print("HotUpdate: refused: " .. why)
    UpdatePanel.Refused(why)
    return start()
  end
  UpdatePanel.Close()
  restart(start)
end

-- Checks for an update and then calls start (once, on this frame or a later one). An empty update URL skips the check.
function HotUpdate.Run(start)
  persistent = Application.persistentDataPath
  local base = ProjectSetting.instance.debugResHotURL
  if base == nil or base == "" then return start() end
  running = coroutine.start(run, start)
end

-- Stops a check under way; a package half downloaded stays for the next launch to resume.
function HotUpdate.Stop()
  if running then coroutine.stop(running) end
  if downloading then downloading:Destroy() end
  running, downloading = nil, nil
  UpdatePanel.Close()
end
