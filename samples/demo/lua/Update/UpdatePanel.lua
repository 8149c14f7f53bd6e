-- What the hot update shows: a full-screen panel with a status line and a progress bar while it checks and
-- downloads, and a banner over the running game naming the reason when it refuses an update (a click closes it).
require "UI/DemoUi"

UpdatePanel = {}

local CENTRE = Vector2(0.5, 0.5)
local panel, status, fill, amount

local function canvas(name)
  local node = Node.NewRect(name)
  node:AddComponent(Canvas).sortingOrder = 100
  node:AddComponent(CanvasScaler).referenceResolution = Vector2(1280, 720)
  return node
end

local function kb(bytes) return string.format("%.1f KB", bytes / 1024) end

function UpdatePanel.Open()
  if panel then return end
  panel = canvas("UpdatePanel")
  DemoUi.fill(DemoUi.rect("Backdrop", panel, Vector2(0, 0), Vector2(1, 1), Vector2(0, 0), Vector2(0, 0)), Color(0.1, 0.12, 0.17, 1))
  DemoUi.label(DemoUi.rect("Title", panel, CENTRE, CENTRE, Vector2(900, 60), Vector2(0, 110)), "资源更新 Resource update", 36, Color(1, 0.85, 0.4, 1))
  status = DemoUi.label(DemoUi.rect("Status", panel, CENTRE, CENTRE, Vector2(1000, 40), Vector2(0, 40)), "", 22)
  local bar = DemoUi.rect("Bar", panel, CENTRE, CENTRE, Vector2(800, 28), Vector2(0, -20))
  DemoUi.fill(bar, Color(0.25, 0.27, 0.34, 1))
  fill = DemoUi.rect("Fill", bar, Vector2(0, 0), Vector2(0, 1), Vector2(0, 0), Vector2(0, 0))
  DemoUi.fill(fill, Color(0.3, 0.65, 0.35, 1))
  amount = DemoUi.label(DemoUi.rect("Amount", panel, CENTRE, CENTRE, Vector2(800, 32), Vector2(0, -64)), "", 18, Color(0.8, 0.8, 0.85, 1))
end

function UpdatePanel.Status(text)
  if status then status.text = text end
end

-- The bar at done of total bytes (total 0: an empty bar and no figures).
function UpdatePanel.Progress(done, total)
  if not fill then return end
  local share = total > 0 and math.min(1, done / total) or 0
  fill.transform.anchorMax = Vector2(share, 1)
  amount.text = total > 0 and string.format("%s / %s  (%d%%)", kb(done), kb(total), math.floor(share * 100)) or ""
end

function UpdatePanel.Close()
  if panel then EngineObject.Destroy(panel) end
  panel, status, fill, amount = nil, nil, nil, nil
end

-- Closes the panel and leaves a banner naming why the update was refused over whatever runs next.
function UpdatePanel.Refused(reason)
  UpdatePanel.Close()
  local banner = canvas("UpdateRefused")
  local strip = DemoUi.rect("Strip", banner, Vector2(0.5, 0), Vector2(0.5, 0), Vector2(1200, 52), Vector2(0, 90))
  DemoUi.fill(strip, Color(0.62, 0.16, 0.16, 0.95))
  local text = DemoUi.label(strip, "更新被拒绝，继续使用当前版本 Update refused, this version keeps running: " .. reason, 16)
  text.alignment = TextAnchor.MiddleLeft
  strip:AddComponent(Button).onClick:AddListener(function() EngineObject.Destroy(banner) end)
  return banner
end
