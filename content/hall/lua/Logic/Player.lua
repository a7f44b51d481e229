-- The signed-in player: a guest account on the API server, kept for this device.
Player = { token = nil, name = "", coins = "0", gameServer = nil }

-- The device's guest login. done(nil) on success, done(problem) otherwise.
function Player.LoginAsGuest(done)
  local body = { deviceId = Vexal.SystemInfo.DeviceUniqueIdentifier }
  Web.Json(Vantor.AppConst.HTTP_URL .. "/login/guest", nil, body, function(answer, problem)
    if answer ~= nil and type(answer.token) ~= "string" then problem = "the login answer holds no token" end
    if problem ~= nil then
      done(problem)
      return
    end
    Player.token = answer.token
    Player.name = answer.name or ""
    Player.gameServer = answer.gameServer
    Player.SetCoins(answer.coins)
    done(nil)
  end)
end

-- Reads the name and balance again (after the app was in the background, say).
function Player.Refresh()
  if Player.token == nil then return end
  Web.Json(Vantor.AppConst.HTTP_URL .. "/profile", Player.token, nil, function(answer, problem)
    if problem ~= nil then
      Vexal.Debug.LogWarning("the profile could not be read: " .. problem)
      return
    end
    Player.name = answer.name or Player.name
    Player.SetCoins(answer.coins)
  end)
end

-- A new balance from a server (a number, or the text that 64-bit reads give); the lobby shows it.
-- A balance that is not a whole number is refused, and the lobby keeps the last one.
function Player.SetCoins(coins)
  local isNumber, value = pcall(Vantor.Util.Long, coins or 0)
  if not isNumber or value < 0 then
    Vexal.Debug.LogWarning("hall: the coin balance \"" .. tostring(coins) .. "\" is not a whole number of coins; the lobby keeps " .. Player.coins)
    return
  end
  Player.coins = tostring(coins or 0)
  LobbyPanel.ShowPlayer()
end

-- The name as the top bar shows it: a name with no letter, digit or Chinese character (only symbols,
-- say) shows as "Guest"; a long name is cut to the bar's width, Chinese characters counting double.
function Player.DisplayName()
  local U = Vantor.Util
  local name = Player.name
  if U.CheckIsNickName(name) == 1 and not U.IsChineseString(name) then name = "Guest" end
  name = U.GetCnEnSubString(name, Player.NAME_WIDTH)
  if U.IsRTL(name) then name = Texts.Display(name) end
  return name
end

Player.NAME_WIDTH = 22

-- The games played last, newest first, kept on the device across runs (at most three).
local RECENT_GAMES = "Hall.RecentGames"

function Player.RecentGames()
  local stored = Vantor.StavelX.GetIntArray(RECENT_GAMES)
  local ids = {}
  for i = 0, stored.Length - 1 do ids[#ids + 1] = stored[i] end
  return ids
end

function Player.RememberGame(id)
  local recent = { id }
  for _, old in ipairs(Player.RecentGames()) do
    if old ~= id and #recent < 3 then recent[#recent + 1] = old end
  end
  Vantor.StavelX.SetIntArray(RECENT_GAMES, recent)
end
