-- A game's connection to the game server: opens the socket, hands the server the cipher keys, and
-- then sends every message substituted and XOR-encrypted (flags 6). Games use it like this:
--
--   local socket = GameSocket.Open("CardNetwork", host, port, function() ... ready ... end)
--   socket:Send(21101, function(body) body:WriteInt32(bet) end)
--
-- The shell reports the socket's own events to the global module of the name given first (its
-- IsConnected, ConnectFail, OnDisConnect and DataHandler); game messages go to GameNetworkHandler.
GameSocket = {}
GameSocket.__index = GameSocket

local KEY_EXCHANGE = 1
local PROTOCOL_ERROR = 2
local ENCRYPTED = 6

-- The socket open under each module name.
local sockets = {}

-- The module the shell calls for the sockets of one name. It is made once and kept: the shell keeps
-- the functions it found by name, so they pass each event to the socket open under that name now.
local function EventModule(name)
  local function Forward(method)
    return function(...)
      local socket = sockets[name]
      if socket ~= nil then socket[method](socket, ...) end
    end
  end
  return {
    IsConnected = Forward("OnConnected"),
    ConnectFail = Forward("OnConnectFail"),
    OnDisConnect = Forward("OnDisconnect"),
    DataHandler = Forward("OnData"),
  }
end

function GameSocket.Open(moduleName, host, port, onReady, onLost)
  local socket = setmetatable({ moduleName = moduleName, onReady = onReady, onLost = onLost, ready = false }, GameSocket)
  socket.node = Vexal.Scenode(moduleName)
  socket.client = socket.node:AddComponent(Vantor.SocketClient)
  socket.client:SetLuaScriptName(moduleName)
  sockets[moduleName] = socket
  _G[moduleName] = _G[moduleName] or EventModule(moduleName)
  socket.client:ConnectSocket(host, port)
  return socket
end

-- Sends message id with the body that write(body) puts into a fresh buffer.
function GameSocket:Send(id, write)
  if not self.ready then
    Vexal.Debug.LogWarning("GameSocket " .. self.moduleName .. ": message " .. id .. " dropped, the key exchange is not done")
    return
  end
  local body = Vantor.ByteBuffer()
  if write then write(body) end
  self.client:EncryptAndSendCMD(id, body, ENCRYPTED)
end

function GameSocket:Close()
  self.ready = false
  if sockets[self.moduleName] == self then sockets[self.moduleName] = nil end
  if not IsNull(self.node) then
    self.client:CloseServerSocket(true)
    Vexal.EngineObject.Destroy(self.node)
  end
end

-- Connected: hand the server the cipher keys; it answers with the key exchange id when it took them.
function GameSocket:OnConnected()
  local keys = Vantor.ByteBuffer()
  keys:WriteString(self.client:GetRasValidateKeyStr())
  self.client:SendCMDNotEncrypt(KEY_EXCHANGE, keys)
end

function GameSocket:OnConnectFail()
  if self.onLost then self.onLost("the game server cannot be reached") end
end

function GameSocket:OnDisconnect(notReconnect)
  self.ready = false
  if self.onLost and not notReconnect then self.onLost("the connection to the game server was lost") end
end

function GameSocket:OnData(id, noBody, body)
  if id == KEY_EXCHANGE then
    self.ready = true
    self.onReady()
  elseif id == PROTOCOL_ERROR and not noBody then
    local reader = Vantor.ByteBuffer(body)
    local offending = reader:ReadUInt32()
    Vexal.Debug.LogError("game server refused message " .. offending .. ": " .. reader:ReadString())
  end
end
