-- The base library from scripts: dates, time spans, time zones, types, string tests, the debug log, and the video
-- player's callbacks.
local T = {}

function T.dates_and_time_spans()
  local d = System.DateTime.New(2024, 2, 29, 13, 5, 9)
  expect.eq(d.Year * 10000 + d.Month * 100 + d.Day, 20240229, "date parts")
  expect.eq(d:ToString("yyyy-MM-dd HH:mm:ss"), "2024-02-29 13:05:09", "formatted")
  expect.truthy(d.DayOfWeek == System.DayOfWeek.Thursday, "day of the week")
  expect.eq(d:AddDays(1).Month, 3, "a leap day and one more")
  expect.eq(d:AddSeconds(51).Minute, 6, "seconds carry into minutes")
  expect.eq(d:Subtract(System.DateTime.New(2024, 2, 28)).TotalHours, 37 + 5 / 60 + 9 / 3600, "two dates give a span")
  expect.eq(d:Subtract(System.TimeSpan.FromHours(2)).Hour, 11, "a date less a span")
  expect.eq(System.DateTime.Compare(d, d:AddTicks(1)), -1, "earlier first")
  expect.eq(System.DateTime.DaysInMonth(2023, 2), 28, "days in a month")
  expect.eq(System.DateTime.IsLeapYear(2024), true, "leap year")
  expect.eq(System.DateTime.Parse("2020-01-02").DayOfYear, 2, "parsed")
  expect.truthy(System.DateTime.Now.Year >= 2024, "now")
  expect.eq(System.TimeSpan.FromSeconds(1.5).TotalMilliseconds, 1500, "fractions of a second are kept")
  local span = System.TimeSpan.New(1, 30, 15)
  expect.eq(span.TotalMinutes, 90.25, "hours, minutes and seconds")
  expect.eq(span:Add(System.TimeSpan.FromMinutes(30)):ToString(), "02:00:15", "added and shown")
  expect.eq(span:Negate():Duration().Seconds, 15, "negated and back")
  expect.fails(function() span.Seconds = 3 end, "read-only", "a span's parts")
end

function T.time_zones_convert_dates()
  local utc = System.DateTime.New(2024, 6, 1, 12, 0, 0, System.DateTimeKind.Utc)
  local zone = System.TimeZoneInfo.Utc
  expect.eq(zone.BaseUtcOffset.TotalHours, 0, "UTC has no offset")
  expect.eq(System.TimeZoneInfo.ConvertTimeFromUtc(utc, zone).Hour, 12, "into UTC")
  local here = System.TimeZoneInfo.Local
  expect.eq(type(here.Id), "string", "the local zone has a name")
  local localTime = System.TimeZoneInfo.ConvertTimeFromUtc(utc, here)
  expect.eq(localTime:Subtract(utc).TotalHours, here:GetUtcOffset(utc).TotalHours, "the local offset applied")
end

function T.types_and_strings()
  local t = typeof(Image)
  expect.eq(t.Name, "Image", "the class's type")
  expect.truthy(t:IsSubclassOf(typeof(Component)), "an image is a component")
  expect.eq(typeof(Text):IsAssignableFrom(t), false, "not a text")
  local node = Node.NewRect("Typed")
  local image = node:AddComponent(typeof(Image))
  expect.truthy(node:GetComponent(typeof(Image)) == image, "types where classes go")
  expect.fails(function() typeof(nil) end, "class expected", "typeof(nil)")
  expect.eq(System.String.IsNullOrEmpty(nil), true, "nil")
  expect.eq(System.String.IsNullOrEmpty(""), true, "empty")
  expect.eq(System.String.IsNullOrWhiteSpace(" \t"), true, "white space")
  expect.eq(System.String.Format("{0} of {1:0.0}", 3, 4.25), "3 of 4.3", "formatted with invariant digits")
  Debug.Log("from a script")
  Debug.LogWarning(42)
  Debug.LogError(nil)
  Node.Destroy(node)
end

-- A movie of 0.2 s: only the boxes the player reads its length from.
local function movieFile()
  local function u32(n) return string.char(math.floor(n / 16777216) % 256, math.floor(n / 65536) % 256, math.floor(n / 256) % 256, n % 256) end
  local function box(kind, body) return u32(8 + #body) .. kind .. body end
  local mvhd = "\0\0\0\0" .. u32(0) .. u32(0) .. u32(1000) .. u32(200) .. string.rep("\0", 80)
  local path = Application.persistentDataPath .. "/clip.mp4"
  local f = assert(io.open(path, "wb"))
  f:write(box("ftyp", "isom\0\0\0\0isom") .. box("moov", box("mvhd", mvhd)))
  f:close()
  return path
end

function T.the_video_player_calls_back_scripts()
  local player = Node.New("Video"):AddComponent(VideoPlayer)
  local prepared, ended, failed = 0, 0, nil
  player.prepareCompleted = function(p) prepared = prepared + 1; expect.truthy(p == player, "the player") end
  player.loopPointReached = function() ended = ended + 1 end
  player.errorReceived = function(_, message) failed = message end
  player.url = movieFile()
  player:Prepare()
  expect.eq(player.isPrepared, false, "prepared on a later frame")
  waitUntil(function() return player.isPrepared end, "the movie to prepare")
  expect.eq(prepared, 1, "prepared once")
  expect.eq(player.length, 0.2, "length from the header")
  player:Play()
  waitUntil(function() return ended > 0 end, "the movie to end")
  expect.eq(player.isPlaying, false, "stopped at the end")
  expect.eq(failed, nil, "no error")
  player.url = Application.persistentDataPath .. "/none.mp4"
  player:Prepare()
  expect.truthy(failed and failed:find("none.mp4", 1, true), "a missing movie is reported")
  Node.Destroy(player.node)
end

return T
