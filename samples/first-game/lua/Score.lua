-- A screen with a title and a score button; the best score is stored in the preferences.
local Score = {}

local function rect(name, parent, size, pos)
  local node = Node.NewRect(name, parent)
  node.transform.sizeDelta = size
  node.transform.anchoredPosition = pos or Vector2.zero
  return node
end

local function label(parent, text, size)
  local t = rect("Label", parent, parent.transform.sizeDelta):AddComponent(Text)
  t.text = text
  t.fontSize = size
  t.alignment = TextAnchor.MiddleCenter
  t.color = Color.white
  return t
end

function Score.Show()
  local canvas = Node.NewRect("Canvas")
  canvas:AddComponent(Canvas)
  canvas:AddComponent(CanvasScaler).referenceResolution = Vector2(1280, 720)

  local title = rect("Title", canvas, Vector2(800, 80), Vector2(0, 200))
  label(title, "First game", 48)

  -- A button needs a graphic to be hit: the Image is what the pointer finds.
  local node = rect("ScoreButton", canvas, Vector2(320, 90))
  node:AddComponent(Image).color = Color(0.2, 0.5, 0.3, 1)
  local button = node:AddComponent(Button)
  local text = label(node, "Score: 0", 32)

  local screen = { button = button, text = text, score = 0, best = Prefs.GetInt("best", 0) }
  button.onClick:AddListener(function()
    screen.score = screen.score + 1
    text.text = "Score: " .. screen.score
    if screen.score > screen.best then
      screen.best = screen.score
      Prefs.SetInt("best", screen.best)
      Prefs.Save()
    end
  end)
  return screen
end

return Score
