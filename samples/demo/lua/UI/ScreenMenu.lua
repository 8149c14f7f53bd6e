-- The row of buttons along the bottom of the first screen that open the game's other screens. A screen module adds
-- its entry with ScreenMenu.Add(label, open) (UIManager.Register does it for the screens it manages); the first
-- screen builds the row, the buttons sharing its width.
ScreenMenu = { entries = {} }

function ScreenMenu.Add(label, open)
  ScreenMenu.entries[#ScreenMenu.entries + 1] = { label = label, open = open }
end

function ScreenMenu.Build(root)
  local row = Node.NewRect("ScreenMenu", root)
  local t = row.transform
  t.anchorMin, t.anchorMax = Vector2(0, 0), Vector2(1, 0)
  t.pivot = Vector2(0.5, 0)
  t.sizeDelta = Vector2(-80, 44)
  t.anchoredPosition = Vector2(0, 8)
  local n = #ScreenMenu.entries
  local width = math.min(190, math.floor((1200 - 10 * (n - 1)) / math.max(n, 1)))
  for i, entry in ipairs(ScreenMenu.entries) do
    local button = Node.NewRect("Open" .. i, row)
    local bt = button.transform
    bt.anchorMin, bt.anchorMax, bt.pivot = Vector2(0, 0.5), Vector2(0, 0.5), Vector2(0, 0.5)
    bt.sizeDelta = Vector2(width, 40)
    bt.anchoredPosition = Vector2((i - 1) * (width + 10), 0)
    button:AddComponent(Image).color = Color(0.29, 0.56, 0.85, 1)
    local label = Node.NewRect("Label", button)
    label.transform.anchorMin, label.transform.anchorMax = Vector2(0, 0), Vector2(1, 1)
    label.transform.sizeDelta = Vector2(0, 0)
    local text = label:AddComponent(Text)
    text.text = entry.label
    text.fontSize = width < 150 and 16 or 18
    text.alignment = TextAnchor.MiddleCenter
    text.color = Color.white
    button:AddComponent(Button).onClick:AddListener(entry.open)
  end
  return row
end
