-- FlipPageLoopScrollView from Lua: a 200 wide pager of 200 wide cells (one visible, so 5 items make pages at 0,
-- 0.25, 0.5, 0.75 and 1), its page icons, the glide, and the page chosen at drag end in both modes.
local S = require("lists.support")
local T = {}

local selected, normal = Sprite.Whole(Texture.New(8, 8)), Sprite.Whole(Texture.New(4, 4))

local function pager(o)
  o = o or {}
  local root = S.canvas()
  local list, scroll, content = S.list(root, {
    component = FlipPageLoopScrollView, vertical = false, w = 200, h = 100, cellW = 200, cellH = 100,
    movement = MovementType.Unrestricted,
  })
  local nav = S.rect("m_ObjNavigation", list.node, 100, 20, 0, -60)
  list.m_IsOpenNavIcon = o.icons ~= false
  list.m_SelectIcon = selected
  list.m_NormalIcon = normal
  local pages = {}
  list:SetPageCallBack(function(p) pages[#pages + 1] = p end)
  list:Init(function() end)
  return root, list, scroll, content, nav, pages
end

local function x(content) return content.transform.anchoredPosition.x end

-- Which icon shows the selected sprite, 0-based ("-" for none).
local function selectedIcon(nav)
  local found = "-"
  for i = 0, nav.childCount - 1 do
    local icon = nav:GetChild(i)
    if icon:GetComponent(Image).sprite == selected then found = icon.name end
  end
  return found
end

function T.pages_icons_and_the_glide()
  TestLog.Clear()
  local root, list, scroll, content, nav, pages = pager()
  expect.eq(list.m_OnePageCount, 1, "defaults")
  expect.eq(list.m_SlideSpeed, 5)
  expect.eq(list.m_IconSize, 20)
  expect.eq(list.m_IconSpacing, 5)
  list:ShowList(5)
  expect.eq(table.concat(pages, " "), "1", "page set-up reports the current page")
  expect.eq(nav.childCount, 5, "one icon per item")
  local xs = {}
  for i = 0, 4 do
    local icon = nav:Find("icon" .. i)
    xs[#xs + 1] = icon.transform.localPosition.x
    expect.eq(icon.transform.sizeDelta, Vector2(20, 20), "icon size")
  end
  expect.eq(table.concat(xs, " "), "-10 -5 0 5 10", "icons 5 apart around the middle")
  expect.eq(selectedIcon(nav), "icon0", "the first page's icon is selected")
  list:SetToPageIndex(3)
  expect.eq(pages[2], 3, "SetToPageIndex reports the page")
  expect.eq(selectedIcon(nav), "icon2")
  coroutine.step(120)
  expect.truthy(S.near(x(content), -400, 0.5), "the glide reached page 3 at normalised 0.5 (it rests where a step would be under the scroll view's 0.01): " .. x(content))
  list:ShowList(5)
  expect.eq(nav.childCount, 5, "a second ShowList reuses the icons")
  list:SetToPageIndex(6)
  expect.truthy(S.logHas("SetToPageIndex%(6%) is outside 1 to 5"), "still five pages: " .. TestLog.Text())
  Node.Destroy(root)
end

function T.step_mode_moves_one_page_per_drag()
  local root, list, scroll, content, nav, pages = pager()
  list:ShowList(5)
  list:SetToPageIndex(3)
  coroutine.step(120)
  S.drag(640, 360, -20, 0)
  expect.eq(pages[#pages], 4, "a short drag to the left: the next page")
  expect.eq(selectedIcon(nav), "icon3")
  coroutine.step(120)
  expect.truthy(S.near(x(content), -600, 0.5), "glided to page 4: " .. x(content))
  S.drag(640, 360, 20, 0)
  expect.eq(pages[#pages], 3, "a short drag to the right: back one page")
  coroutine.step(120)
  S.drag(640, 360, -300, 0)
  expect.eq(pages[#pages], 4, "a long drag still moves one page")
  coroutine.step(120)
  local heard = #pages
  content.transform.anchoredPosition = Vector2(-600, 0)
  list:OnEndDrag(nil)
  expect.eq(#pages, heard, "ending exactly on the page keeps it, and the same page is not reported again")
  for _ = 1, 3 do
    S.drag(640, 360, -20, 0)
    coroutine.step(60)
  end
  expect.eq(pages[#pages], 5, "clamped to the last page")
  Node.Destroy(root)
end

function T.nearest_page_mode()
  local root, list, scroll, content, nav, pages = pager()
  list.m_IsMaxRange = true
  list:ShowList(5)
  content.transform.anchoredPosition = Vector2(-480, 0)
  list:OnEndDrag(nil)
  expect.eq(pages[#pages], 3, "0.6 is nearest to page 3 at 0.5")
  content.transform.anchoredPosition = Vector2(-500, 0)
  list:OnEndDrag(nil)
  expect.eq(#pages, 2, "0.625 ties 0.5 and 0.75: the lower page, already reported")
  S.drag(640, 360, -150, 0)
  expect.eq(pages[#pages], 4, "a drag to about 0.8 picks page 4 at 0.75 (" .. x(content) .. ")")
  Node.Destroy(root)
end

function T.a_single_page_and_no_icons()
  local root, list, scroll, content, nav, pages = pager({ icons = false })
  list:ShowList(1)
  expect.eq(nav.childCount, 0, "no icons unless asked for")
  S.drag(640, 360, -50, 0)
  expect.eq(table.concat(pages, " "), "1", "a drag on a single page changes nothing")
  coroutine.step(60)
  expect.truthy(S.near(x(content), 0, 0.5), "the glide holds the only page")
  Node.Destroy(root)
end

return T
