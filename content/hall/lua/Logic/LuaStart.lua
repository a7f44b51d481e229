-- Run by the shell once the hall's scripts are in place; Init starts the hall.
LuaStart = {}

function LuaStart.Init()
  HallManager.Start()
end
