-- Push messages and attribution for the hall: the push manager subscribes the device to its
-- operator's topic when first asked for; attribution starts once and records the hall's events.
Services = { started = false }

local cjson = require "cjson.safe"
local APP_TOKEN, SANDBOX, LOG_VERBOSE = "vantordemo01", 0, 1

function Services.Start()
  if Services.started then return end
  Services.started = true
  Vantor.LuaHelper.GetFirebaseManager()
  local ok, problem = pcall(function()
    local adjust = Vantor.LuaHelper.GetAdjustManager()
    adjust:Init(APP_TOKEN, SANDBOX, false, LOG_VERBOSE)
  end)
  if not ok then Vexal.Debug.LogError("hall: attribution is off: " .. tostring(problem)) end
end

-- Records an event with text parameters; a failure is logged and the hall goes on.
function Services.Track(name, parameters)
  local ok, problem = pcall(function()
    Vantor.LuaHelper.GetAdjustManager():SendAdjustNormalEvent(name, parameters and cjson.encode(parameters) or "")
  end)
  if not ok then Vexal.Debug.LogError("hall: the event " .. name .. " was not recorded: " .. tostring(problem)) end
end
