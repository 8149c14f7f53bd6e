-- The engine's web requests over HTTP against the test server on 127.0.0.1: GET, POST with headers, HTTP errors,
-- a time-out and a refused connection, each finishing on a later frame.
local T = {}

local function sent(request)
  request:Send()
  waitUntil(function() return request.isDone end, "the request to finish")
  return request
end

function T.get_and_post_over_http()
  local got = sent(WebRequest.Get(TEST_HTTP_URL .. "/files/a.bin"))
  expect.eq(got.result, WebRequestResult.Success, "success")
  expect.eq(got.responseCode, 200, "status")
  expect.eq(#got.bytes, 100000, "the whole file")
  expect.eq(got:GetResponseHeader("content-length"), "100000", "a header of the answer, by any case")
  expect.eq(got.error, nil, "no error")
  local post = WebRequest.Post(TEST_HTTP_URL .. "/echo", "name=a%20b&level=3")
  post:SetRequestHeader("X-Agent", "catalogue")
  expect.eq(post.method, "POST", "method")
  sent(post)
  expect.eq(post.text, "application/x-www-form-urlencoded|name=a%20b&level=3", "the form arrived as sent")
  expect.eq(post:GetResponseHeader("X-Echo-Agent"), "catalogue", "the header arrived")
  local json = sent(WebRequest.Post(TEST_HTTP_URL .. "/echo", '{"id":7}', "application/json"))
  expect.eq(json.text, 'application/json|{"id":7}', "a JSON body with its type")
  expect.fails(function() post:SetRequestHeader("X-Late", "1") end, "already sent", "a header after Send")
end

function T.http_errors_time_outs_and_refusals()
  local missing = sent(WebRequest.Get(TEST_HTTP_URL .. "/files/none.bin"))
  expect.eq(missing.result, WebRequestResult.HttpError, "an HTTP error")
  expect.eq(missing.responseCode, 404, "its status")
  expect.eq(missing.error, "HTTP/1.1 404 Not Found", "its status line")
  expect.eq(missing.isHttpError, true, "flagged")
  local hang = WebRequest.Get(TEST_HTTP_URL .. "/hang/a.bin")
  hang.timeout = 1
  sent(hang)
  expect.eq(hang.result, WebRequestResult.NetworkError, "a server that never answers")
  expect.eq(hang.error, "Request timeout", "times out")
  local refused = sent(WebRequest.Get("http://127.0.0.1:1/nothing"))
  expect.eq(refused.isNetworkError, true, "nobody listens on port 1")
  expect.eq(refused.responseCode, 0, "no status")
  expect.fails(function() WebRequest.Get("http://127.0.0.1:99999/x"):Send() end, "not a URL: http://127.0.0.1:99999/x", "a bad port")
  local other = sent(WebRequest.Get("ftp://127.0.0.1/file"))
  expect.truthy(other.error:find("only local files and HTTP", 1, true), "other schemes are refused: " .. other.error)
end

return T
