-- The default socket module: socket clients whose script name was not changed report here, and
-- native code may dispatch messages through OnSocket. The hall's games use their own modules
-- (see Logic/GameSocket), so this one only notes what arrives.
Network = {}

function Network.OnSocket(id, body)
  Vexal.Debug.Log("Network.OnSocket: message " .. tostring(id) .. " from native code is not handled by the hall")
end

function Network.IsConnected()
  Vexal.Debug.Log("Network: a socket without its own module connected")
end

function Network.ConnectFail()
  Vexal.Debug.LogWarning("Network: a socket without its own module could not connect")
end

function Network.OnDisConnect(notReconnect)
  Vexal.Debug.Log("Network: a socket without its own module was disconnected")
end

function Network.DataHandler(id, noBody, body)
  Vexal.Debug.LogWarning("Network: message " .. tostring(id) .. " has no handler")
end
