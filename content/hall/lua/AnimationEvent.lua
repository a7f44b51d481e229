-- Animation events: an animation that reaches an event names a module and a function to call.
AnimationEvent = {}

function AnimationEvent.callEventFuction(scriptName, funcName)
  local module = _G[scriptName]
  local handler = type(module) == "table" and module[funcName] or nil
  if type(handler) ~= "function" then
    Vexal.Debug.LogWarning("animation event: " .. tostring(scriptName) .. "." .. tostring(funcName) .. " is not defined")
    return
  end
  handler()
end
