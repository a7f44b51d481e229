-- Waits for scripts: a function started with StartCoroutine runs as a Lua thread; the wait functions
-- yield it, and a frame-stepped task of the host component resumes it when the wait is over.
local internals = ...
local start, stop = internals.start, internals.stop
local create, resume, yield, running, status = coroutine.create, coroutine.resume, coroutine.yield, coroutine.running, coroutine.status
local traceback, type, error, select, unpack, tostring = debug.traceback, type, error, select, unpack, tostring
local bridged = setmetatable({}, { __mode = "k" })

function StartCoroutine(fn, ...)
  if type(fn) ~= "function" then error("StartCoroutine needs a function, got " .. type(fn), 2) end
  local n, args = select("#", ...), { ... }
  local co = create(function() return fn(unpack(args, 1, n)) end)
  bridged[co] = true
  start(co)
  return co
end

function StopCoroutine(co)
  if bridged[co] then
    bridged[co] = nil
    stop(co)
  end
end

local function wait(name, kind, value)
  local co = running()
  if co == nil or not bridged[co] then
    error(name .. " can only be called inside a function started with StartCoroutine", 2) -- the wait functions tail-call this one
  end
  return yield(kind, value)
end

function WaitForSeconds(seconds)
  if type(seconds) ~= "number" then error("WaitForSeconds needs a number of seconds, got " .. type(seconds), 2) end
  return wait("WaitForSeconds", "seconds", seconds)
end

function WaitForFixedUpdate() return wait("WaitForFixedUpdate", "fixed") end

function WaitForEndOfFrame() return wait("WaitForEndOfFrame", "endframe") end

-- Yield() or Yield(0): the next frame; Yield(operation): until the engine operation is done.
function Yield(value) return wait("Yield", "yield", value) end

-- Called by the host's task each time the thread is due to run on.
internals.step = function(co)
  local ok, kind, value = resume(co)
  if not ok then
    bridged[co] = nil
    return "error", tostring(kind) .. "\n" .. traceback(co)
  end
  if status(co) == "dead" then
    bridged[co] = nil
    return "done"
  end
  return kind, value
end
