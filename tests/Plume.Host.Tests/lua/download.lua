-- HttpDownLoad from Lua against a local HTTP server: progress, completion, errors and the read-only fields.
local T = {}

function T.download_reports_progress_and_completes()
  local d = HttpDownLoad.New()
  local last, calls, errors = 0, 0, 0
  d:SetDownloadProgressCallBack(function(n) last = n; calls = calls + 1 end)
  d:SetDownloadExceptionCallBack(function() errors = errors + 1 end)
  expect.eq(d.isDone, false); expect.eq(d.progress, 0)
  d:DownLoad(TEST_HTTP_URL .. "/files/a.bin", TEST_DIR .. "/a.bin")
  waitUntil(function() return d.isDone end, "the download")
  coroutine.step(2)
  expect.eq(last, 100000, "last progress value"); expect.truthy(calls >= 1)
  expect.eq(d.m_nDownLoadBytes, 100000); expect.eq(d.progress, 1); expect.eq(errors, 0)
  expect.fails(function() d.progress = 0 end, nil, "progress is read-only")
  expect.fails(function() d.isDone = false end, nil, "isDone is read-only")
  d.m_nDownLoadBytes = 5
  expect.eq(d.m_nDownLoadBytes, 5, "m_nDownLoadBytes is writable")
  expect.fails(function() d:DownLoad(TEST_HTTP_URL .. "/files/a.bin", TEST_DIR .. "/b.bin") end, nil, "one download per object")
  d:Destroy()
end

function T.missing_file_calls_the_error_callback_once()
  local d = HttpDownLoad.New()
  local errors = 0
  d:SetDownloadExceptionCallBack(function() errors = errors + 1 end)
  d:DownLoad(TEST_HTTP_URL .. "/files/missing.bin", TEST_DIR .. "/missing.bin", 1000)
  waitUntil(function() return errors > 0 end, "the error callback")
  coroutine.step(5)
  expect.eq(errors, 1); expect.eq(d.isDone, false)
end

function T.a_server_that_never_answers_times_out()
  for _, case in ipairs({ { "/hang/a.bin", 1000 }, { "/hang/a.bin", 0 }, { "/stall/a.bin", 0 } }) do
    local d = HttpDownLoad.New()
    local errors = 0
    d:SetDownloadExceptionCallBack(function() errors = errors + 1 end)
    d:DownLoad(TEST_HTTP_URL .. case[1], TEST_DIR .. "/hang.bin", case[2], 200, 200)
    waitUntil(function() return errors > 0 end, "the time-out of " .. case[1])
    coroutine.step(3)
    expect.eq(errors, 1, case[1] .. " reports once")
    expect.eq(d.isDone, false, case[1] .. " is not done")
    CLuaFunction.DeleteFile(TEST_DIR .. "/hang.bin")
  end
end

function T.clear_drops_the_callbacks()
  local d = HttpDownLoad.New()
  local calls = 0
  d:SetDownloadProgressCallBack(function() calls = calls + 1 end)
  d:DownLoad(TEST_HTTP_URL .. "/slow/a.bin", TEST_DIR .. "/slow.bin")
  waitUntil(function() return calls > 0 end, "first progress")
  d:Clear()
  local seen = calls
  coroutine.step(30)
  expect.eq(calls, seen, "no progress after Clear"); expect.eq(d.isDone, false)
end

return T
