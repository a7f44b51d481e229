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
function Player.SetCoins(coins)
  Player.coins = tostring(coins or 0)
  LobbyPanel.ShowPlayer()
end
