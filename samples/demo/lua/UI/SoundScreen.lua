-- The game's sound, all through SoundManager: the first screen's music (a loop from the "audio" bundle, stopped
-- while the "sound" screen is open and resumed where it stopped on the way back), click sounds on the buttons of
-- every screen, and the "sound" screen, where effects, ramps and fades can be tried.
require "UI/DemoUi"
require "UI/UIManager"

SoundScreen = {}

local MUSIC, CLICK = "audio/music.ogg", "audio/click.wav"
local music, click, canvas, state

local function show(text)
  state.text = text
  print("SoundScreen: " .. text)
end

function SoundScreen.Click() SoundManager.PlaySoundEffect(click) end

-- Every button under the node clicks.
function SoundScreen.AddClicks(root)
  for _, b in ipairs(root:GetComponentsInChildren(Button)) do b.onClick:AddListener(SoundScreen.Click) end
end

-- The manager on a node that lasts as long as the game, and the first screen's music.
function SoundScreen.StartMusic(firstScreen)
  if SoundScreen.manager == nil then
    local node = Node.New("SoundManager")
    node:SurviveSceneLoads()
    node:AddComponent(SoundManager)
    SoundScreen.manager = node
    music = CAssetManager.GetAsset(MUSIC)
    click = CAssetManager.GetAsset(CLICK)
    SoundManager.BgmVolume = 0.8
    UIManager.Decorate(SoundScreen.AddClicks)
  end
  SoundManager.PlayMusic(music, true, 0, 0)
  SoundScreen.AddClicks(firstScreen)
end


local function build()
  canvas = DemoUi.screen("SoundScreen", "声音 Sound · music, effects, ramps")
  local grid = DemoUi.rect("Buttons", canvas, Vector2(0.5, 0.5), Vector2(0.5, 0.5), Vector2(820, 360), Vector2(0, 10))
  local entries = {
    { "音效 Effect", function() show("effect on the effect source") end },
    { "相机处音效 Effect at camera", function()
      SoundManager.PlaySoundEffect(click, false, 1)
      show("effect on a temporary node at the main camera")
    end },
    { "音效音量 Effect volume 30%/100%", function()
      SoundManager.SoundEffectVolume = SoundManager.SoundEffectVolume > 0.5 and 0.3 or 1
      show(string.format("effect volume %.1f", SoundManager.SoundEffectVolume))
    end },
    { "试听音乐 Play music", function()
      SoundManager.PlayMusic(music, true, 0, 0)
      show("music playing (from where it stopped)")
    end },
    { "音量渐变 Volume 20% over 2 s", function()
      SoundManager.SetAudioVolume(0.2, 2, function() show("volume ramp done") end)
      show("music volume ramping to 20%")
    end },
    { "音量恢复 Volume 100%", function()
      SoundManager.SetAudioVolume(1, 0, nil)
      show("music volume back to BgmVolume")
    end },
    { "音调 Pitch ×1.5 over 1 s", function()
      SoundManager.SetAudioPitch(1.5, 1, function() show("pitch ramp done") end)
      show("music pitch ramping to 1.5")
    end },
    { "音调恢复 Pitch ×1", function()
      SoundManager.SetAudioPitch(1, 0, nil)
      show("pitch 1")
    end },
    { "暂停音乐 Pause music", function()
      SoundManager.PauseBgm()
      show("music paused")
    end },
    { "返回 Back", UIManager.Closer("SoundScreen") },
  }
  for i, e in ipairs(entries) do
    local col, row = (i - 1) % 2, math.floor((i - 1) / 2)
    local node = DemoUi.rect("Sound" .. i, grid, Vector2(0, 1), Vector2(0, 1), Vector2(400, 56), Vector2(200 + col * 420, -28 - row * 70))
    node:AddComponent(Image).color = i == #entries and Color(0.4, 0.42, 0.48, 1) or Color(0.55, 0.4, 0.75, 1)
    DemoUi.label(node, e[1], 20)
    node:AddComponent(Button).onClick:AddListener(e[2])
  end
  local status = DemoUi.rect("State", canvas, Vector2(0, 0), Vector2(1, 0), Vector2(0, 50), Vector2(0, 40))
  state = DemoUi.label(status, "", 20, Color(0.85, 0.88, 0.92, 1))
  return canvas
end

UIManager.Register("SoundScreen", {
  label = "声音 Sound",
  build = build,
  onOpen = function()
    SoundManager.StopMusic()
    show("music stopped: it goes on where it stopped when you go back")
  end,
  -- The same clip again: PlayMusic takes it up at the position StopMusic saved.
  onClose = function() SoundManager.PlayMusic(music, true, 0, 0) end,
})
