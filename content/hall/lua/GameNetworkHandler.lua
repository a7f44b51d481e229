-- Receives every game message (ids 21000 to 29999) of every socket and passes it to the game
-- that is being played: the game sets GameNetworkHandler.game to an object with the method
-- OnMessage(id, reader) and, optionally, OnPause(paused).
GameNetworkHandler = { game = nil }

function GameNetworkHandler.DataHandler(id, noBody, body)
  local game = GameNetworkHandler.game
  if game == nil then
    Vexal.Debug.LogWarning("game message " .. tostring(id) .. " arrived while no game is played")
    return
  end
  game:OnMessage(id, Vantor.ByteBuffer(noBody and "" or body))
end

function GameNetworkHandler.OnApplicationPause(paused)
  local game = GameNetworkHandler.game
  if game ~= nil and game.OnPause ~= nil then game:OnPause(paused) end
end
