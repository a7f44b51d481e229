-- What every game table shares: its panel built from the game's package, the game server
-- connection and the join, the player's coins, a bet chooser, the status line and the way back.
-- A game's entry module makes one room and adds its own rules:
--
--   CardGame = GameRoom.Define { template = "CardTable", socketModule = "CardNetwork" }
--   function CardGame:OnRoundMessage(id, reader) ... end
--
-- The template must hold "TopBar/BackButton", "TopBar/CoinPlate/Coins", "Status", and
-- "BetBar/Less", "BetBar/More", "BetBar/Amount".
GameRoom = {}
GameRoom.__index = GameRoom

GameRoom.GAME_ERROR = 21000
GameRoom.JOIN = 21001
GameRoom.JOINED = 21002
GameRoom.BETS = { 10, 50, 100, 500 }

-- The panel's binding reports a new panel to the global table named like it ("CardTablePanel")
-- before it binds the room; the room takes the panel in its creation callback instead. The shell
-- keeps the function it found by name, so this one stays the same for every room.
GameRoom.PanelEvents = { Awake = function(root) end }

-- A game module from its description; the hall calls its Enter, Leave, OnEscape and OnResume.
function GameRoom.Define(game)
  setmetatable(game, GameRoom)
  game.bet = 1
  return game
end

function GameRoom:Enter(context)
  self.context = context
  self.entered = true
  self.joined = false
  _G[self.template .. "Panel"] = GameRoom.PanelEvents
  Vantor.LuaHelper.GetZelmorLoadingManager():ShowLoading(true, Vantor.LoadingProgressType.Panel)
  local pieces = { l = 1, data = { { name = self.template } } }
  Vantor.LuaHelper.GetZelmorPanelManager():CreateGamePanel(context.gameId, true, function(root)
    self.root = root
    Vantor.LuaHelper.GetZelmorLoadingManager():ShowLoading(false, Vantor.LoadingProgressType.None)
  end, self, pieces)
end

-- Called by the panel's binding once the panel is built.
function GameRoom:Start(behaviour)
  if not self.entered then
    -- The player left while the panel was being built.
    Vantor.LuaHelper.GetZelmorPanelManager():ClosePanel(self.template)
    return
  end
  self.behaviour = behaviour
  Ui.OnClick(self, "TopBar/BackButton", function() HallCtrl.LeaveGame() end)
  Ui.OnClick(self, "BetBar/Less", function() self:ChangeBet(-1) end)
  Ui.OnClick(self, "BetBar/More", function() self:ChangeBet(1) end)
  self:ChangeBet(0)
  self:ShowCoins(Player.coins)
  if self.OnStart then self:OnStart() end
  GameNetworkHandler.game = self
  self:Connect()
end

function GameRoom:Connect()
  self:Say("Connecting...")
  local context = self.context
  self.socket = GameSocket.Open(self.socketModule, context.host, context.port, function()
    self.socket:Send(GameRoom.JOIN, function(body)
      body:WriteString(context.token or "")
      body:WriteInt32(context.gameId)
    end)
  end, function(problem)
    self.joined = false
    self:Reconnect(problem)
  end)
end

-- A lost or refused connection: the status line counts down, then the room connects again.
GameRoom.RECONNECT_SECONDS = 3

function GameRoom:Reconnect(problem)
  if not self.entered or self.reconnecting then return end
  Vexal.Debug.Log("game " .. self.context.gameId .. ": connection lost (" .. problem .. "), reconnecting")
  self.reconnecting = true
  StartCoroutine(function()
    for left = GameRoom.RECONNECT_SECONDS, 1, -1 do
      if not self.entered then break end
      self:Say(problem .. ". Reconnecting in " .. left .. " s...")
      WaitForSeconds(1)
    end
    self.reconnecting = false
    if self.entered and self.root ~= nil and not self.joined then
      if self.socket ~= nil then self.socket:Close() end
      self:Connect()
    end
  end)
end

-- Also runs while the app shuts down, when the panel may be gone already.
function GameRoom:Leave()
  if self.entered then Vexal.Debug.Log("game " .. self.context.gameId .. ": left for the hall") end
  self.entered = false
  GameNetworkHandler.game = nil
  _G[self.template .. "Panel"] = nil
  if self.socket ~= nil then self.socket:Close() end
  self.socket = nil
  if self.root ~= nil and not IsNull(self.root) then
    if self.OnLeave then self:OnLeave() end
    Vantor.LuaHelper.GetZelmorPanelManager():ClosePanel(self.template)
  end
  self.root = nil
end

function GameRoom:OnEscape()
  HallCtrl.LeaveGame()
end

function GameRoom:OnResume()
  if self.root ~= nil and not self.joined then
    if self.socket ~= nil then self.socket:Close() end
    self:Connect()
  end
end

-- Every game message: the shared ones here, the rest to the game's OnRoundMessage(id, reader).
-- A game may also define OnStart() (the panel is built: wire its own buttons), OnReady() (joined),
-- OnRefused() (the server refused a message) and OnLeave().
function GameRoom:OnMessage(id, reader)
  if id == GameRoom.JOINED then
    reader:ReadInt32()
    Player.name = reader:ReadString()
    self:ShowCoins(reader:ReadInt64())
    self.joined = true
    Vexal.Debug.Log("game " .. self.context.gameId .. ": joined the game server")
    self:Say("")
    if self.OnReady then self:OnReady() end
  elseif id == GameRoom.GAME_ERROR then
    reader:ReadUInt32()
    reader:ReadInt32()
    self:Say(reader:ReadString())
    if self.OnRefused then self:OnRefused() end
  else
    self:OnRoundMessage(id, reader)
  end
end

function GameRoom:Send(id, write)
  if not self.joined then
    self:Say("Not connected to the game server yet.")
    return false
  end
  self.socket:Send(id, write)
  return true
end

function GameRoom:Bet()
  return GameRoom.BETS[self.bet]
end

function GameRoom:ChangeBet(step)
  self.bet = math.max(1, math.min(#GameRoom.BETS, self.bet + step))
  Ui.SetText(self.root, "BetBar/Amount", Ui.Coins(self:Bet()))
end

function GameRoom:ShowCoins(coins)
  Player.SetCoins(coins)
  Ui.SetText(self.root, "TopBar/CoinPlate/Coins", Ui.Coins(Player.coins))
end

function GameRoom:Say(text)
  Ui.SetText(self.root, "Status", text)
end
