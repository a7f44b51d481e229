-- Entering and leaving games. A game's scripts live in its package (Game_<id>/lua/.../Type<type>);
-- entering puts that folder on the script search list and starts the game's entry module, which
-- must offer the methods Enter(context), Leave() and OnEscape(), and may offer OnResume()
-- (Logic/GameRoom gives a game all four).
HallCtrl = { selected = nil, current = nil }

-- Plays a game in the room the player picks from the game's room list (Logic/RoomList).
function HallCtrl.EnterGame(game)
  HallCtrl.selected = game
  RoomList.Choose(game)
end

-- Starts the selected game on the server at address:port (room lists call this when a room is chosen).
function HallCtrl.EnterGameRoom(address, port, level)
  local game = HallCtrl.selected
  if game == nil or HallCtrl.current ~= nil then
    Vexal.Debug.LogWarning("HallCtrl.EnterGameRoom: no game is selected, or one is played already")
    return
  end
  Vantor.LuaHelper.GetZelmorLuaManager():GameLuaSearchPathHandler(true, game.type, game.id)
  local started, problem = xpcall(function()
    local module = require(game.entry)
    HallCtrl.current = { game = game, module = module }
    Player.RememberGame(game.id)
    LobbyPanel.SetVisible(false)
    module:Enter({ gameId = game.id, host = address, port = port, level = level, token = Player.token })
  end, debug.traceback)
  if not started then HallCtrl.GameStartFailed(game, problem, address, port, level) end
end

-- A game whose scripts do not compile or fail while it starts: the cause goes to the log with its
-- file, line and traceback, the lobby comes back, and a box offers Retry or Quit (back to the lobby).
function HallCtrl.GameStartFailed(game, problem, address, port, level)
  local folder = Vantor.LuaHelper.GetZelmorLuaManager().CurrentGameLuaPath
  Vexal.Debug.LogError("hall: game " .. game.id .. " failed to start (scripts in " .. folder .. "): " .. tostring(problem))
  local current = HallCtrl.current
  HallCtrl.current = nil
  if current ~= nil then pcall(current.module.Leave, current.module) end
  package.loaded[game.entry] = nil
  _G[game.entry] = nil
  Vantor.LuaHelper.GetZelmorLuaManager():GameLuaSearchPathHandler(false, 0, 0)
  local loading = Vantor.LuaHelper.GetZelmorLoadingManager()
  loading:ShowLoading(false, Vantor.LoadingProgressType.None)
  LobbyPanel.SetVisible(true)
  local texts = Vantor.LuaHelper.GetZelmorLanguageManager()
  loading:ShowSystemBox(texts:GetLanguageByKey("GameStartFail"), function()
    HallCtrl.selected = game
    HallCtrl.EnterGameRoom(address, port, level)
  end, nil, "ButtonRetry", "ButtonQuit")
end

-- Called by the game when the player leaves it: its scripts and art are dropped and the lobby returns.
function HallCtrl.LeaveGame()
  local current = HallCtrl.current
  if current == nil then return end
  HallCtrl.current = nil
  current.module:Leave()
  GameNetworkHandler.game = nil
  package.loaded[current.game.entry] = nil
  _G[current.game.entry] = nil
  Vantor.LuaHelper.GetZelmorLuaManager():GameLuaSearchPathHandler(false, 0, 0)
  -- The resource manager is gone when the app shuts down; nothing needs unloading then.
  local resources = Vantor.LuaHelper.GetZelmorGameResManager()
  if resources ~= nil then resources:UnLoadAllGameRes() end
  LobbyPanel.SetVisible(true)
  LobbyPanel.ShowPlayer()
end

-- The back key while a game is played goes to the game; false when none is.
function HallCtrl.OnEscape()
  if HallCtrl.current == nil then return false end
  HallCtrl.current.module:OnEscape()
  return true
end

function HallCtrl.OnResume()
  local current = HallCtrl.current
  if current ~= nil and current.module.OnResume ~= nil then current.module:OnResume() end
end
