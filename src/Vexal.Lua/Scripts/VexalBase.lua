-- The binding's base script: the event objects the looper fires each frame.
-- Packages ship this file in their script folder; the binding finds it through the search list.
local internals = ...
local logError = internals and internals.logError or print
local xpcall, traceback, tostring, select = xpcall, debug.traceback, tostring, select

-- An event: handlers added with ev:Add(fn[, obj]) and removed with ev:Remove(fn[, obj]) are called
-- by ev:Fire(...) as fn(obj, ...) (or fn(...) without obj). Changes made while firing apply to the
-- next fire. A failing handler is logged with its traceback and the others still run.
function NewEvent(name)
  local handlers = {}
  local ev = { name = name }

  local function copyWithout(fn, obj)
    local kept = {}
    for i = 1, #handlers do
      local h = handlers[i]
      if not (h.fn == fn and h.obj == obj) then kept[#kept + 1] = h end
    end
    return kept
  end

  function ev:Add(fn, obj)
    local grown = copyWithout(fn, obj)
    grown[#grown + 1] = { fn = fn, obj = obj }
    handlers = grown
  end

  function ev:Remove(fn, obj)
    handlers = copyWithout(fn, obj)
  end

  function ev:Count() return #handlers end

  function ev:Clear() handlers = {} end

  function ev:Fire(...)
    local current = handlers
    for i = 1, #current do
      local h = current[i]
      local ok, err
      if h.obj ~= nil then
        ok, err = xpcall(h.fn, traceback, h.obj, ...)
      else
        ok, err = xpcall(h.fn, traceback, ...)
      end
      if not ok then logError(name .. " handler failed: " .. tostring(err)) end
    end
  end

  return ev
end

-- xpcall in LuaJIT passes extra arguments through, so the handlers above get theirs.
UpdateBeat = UpdateBeat or NewEvent("UpdateBeat")
LateUpdateBeat = LateUpdateBeat or NewEvent("LateUpdateBeat")
FixedUpdateBeat = FixedUpdateBeat or NewEvent("FixedUpdateBeat")
