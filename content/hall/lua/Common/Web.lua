-- HTTP for the hall, through the engine's web requests: every outcome reaches the caller, a server
-- that cannot be reached and a refusal included.
Web = {}

local cjson = require "cjson.safe"
local Result = Vexal.WebRequestResult

-- Sends the request, then calls done(text, nil, status) for a successful answer, or
-- done(text, problem, status) (text and status nil when no answer came).
local function Send(request, done)
  StartCoroutine(function()
    local operation = request:Send()
    Yield(operation)
    local result, text, code, err = operation.Result, operation.Text, operation.ResponseCode, operation.Error
    request:Dispose()
    if result == Result.Success then
      done(text, nil, code)
    elseif result == Result.ProtocolError then
      done(text, "the server refused the request (status " .. tostring(code) .. ")", code)
    else
      done(nil, "the server cannot be reached (" .. tostring(err) .. ")", nil)
    end
  end)
end

-- GET url; done(text) with the body, or done(nil, problem).
function Web.Text(url, done)
  Send(Vexal.WebRequest.Get(url), function(text, problem)
    if problem ~= nil then done(nil, problem) else done(text, nil) end
  end)
end

-- A JSON request to the API server: body (a table) is sent when given, token as the bearer token.
-- done(answer, nil, status) with the decoded reply, or done(nil, problem, status) with the server's
-- own reason when it gave one.
function Web.Json(url, token, body, done)
  local request = body ~= nil
    and Vexal.WebRequest.Post(url, cjson.encode(body), "application/json")
    or Vexal.WebRequest.Get(url)
  if token ~= nil then request:SetRequestHeader("Authorization", "Bearer " .. token) end
  Send(request, function(text, problem, status)
    local answer = text ~= nil and cjson.decode(text) or nil
    if problem ~= nil then
      done(nil, type(answer) == "table" and answer.msg or problem, status)
    elseif type(answer) ~= "table" then
      done(nil, "the server's answer is not JSON", status)
    else
      done(answer, nil, status)
    end
  end)
end
