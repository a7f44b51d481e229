-- The lobby: the player's name and coins, a tile per game, the shop and the exit box.
LobbyPanel = { root = nil, tiles = {} }

local Vector3 = System.Numerics.Vector3

function LobbyPanel.Open()
  Vantor.LuaHelper.GetZelmorResManager():LoadScenodeRes("Frabels/Lobby", function(root)
    root.Name = "LobbyPanel"
    LobbyPanel.behaviour = Ui.Bind(root, LobbyPanel)
    -- Filled and set for its entry before it is first drawn: no frame shows the bare template.
    LobbyPanel.ShowPlayer()
    LobbyPanel.SlideIn()
  end, false)
end

function LobbyPanel.Awake(root)
  LobbyPanel.root = root
end

function LobbyPanel:Start()
  for _, game in ipairs(HallConfig.games) do
    self.tiles[game.id] = GameTile.New(self, Ui.Find(self.root, "Games/Game" .. game.id), game)
  end
  for i, product in ipairs(HallConfig.products) do
    local path = "ShopBox/Frame/Product" .. i
    Ui.SetText(self.root, path .. "/Amount", Ui.Coins(product.coins))
    Ui.SetText(self.root, path .. "/Buy/Label", product.price)
    Ui.OnClick(self, path .. "/Buy", function() PayManager.Buy(product.id) end)
  end
  WebGame.AddTile(self)
  ShareBox.Attach(self)
  Ui.OnClick(self, "TopBar/ShopButton", function() LobbyPanel.ShowBox("ShopBox", true) end)
  Ui.OnClick(self, "ShopBox/Frame/Close", function() LobbyPanel.ShowBox("ShopBox", false) end)
  Ui.OnClick(self, "ExitBox/Frame/Yes", function() Vexal.Application.Quit() end)
  Ui.OnClick(self, "ExitBox/Frame/No", function() LobbyPanel.ShowBox("ExitBox", false) end)
  Vantor.Util.AddClick(Ui.Find(self.root, "SnapshotButton"), LobbyPanel.Snapshot)
  LobbyHeads.Show(self)
  SupportLogs.Attach(self)
  SoundSettings.Open(self)
  RoomList.Open(self)
  WebPromo.Show(self)
  HallSound.PlayMusic()
  Services.Start()
  Services.Track("hall_open", { player = Player.name or "" })
  Vexal.Debug.Log("hall: lobby shown")
end

function LobbyPanel:OnDestroy()
  LobbyHeads.Stop()
  LobbyPanel.root = nil
  LobbyPanel.tiles = {}
end

-- The title drops in (from just below the top bar, never across it) and the tiles rise into place
-- when the lobby opens.
function LobbyPanel.SlideIn()
  local tweens = Vantor.LuaHelper.GetTweensManager()
  local title = Ui.Find(LobbyPanel.root, "Title").Transform
  local target = title.LocalPosition
  title.LocalPosition = Vector3(target.X, target.Y + 30, 0)
  tweens:LocalMove(title, target, 0.6, Vexal.Ease.OutBack)
  local games = Ui.Find(LobbyPanel.root, "Games").Transform
  games.LocalPosition = Vector3(0, -420, 0)
  tweens:LocalMove(games, Vector3(0, 0, 0), 0.7, Vexal.Ease.OutCubic)
end

-- False while there is no lobby: before sign-in, and while the app shuts down.
function LobbyPanel.IsOpen()
  return LobbyPanel.root ~= nil and not IsNull(LobbyPanel.root)
end

function LobbyPanel.ShowPlayer()
  if not LobbyPanel.IsOpen() then return end
  Ui.SetText(LobbyPanel.root, "TopBar/PlayerName", Player.DisplayName())
  Ui.SetText(LobbyPanel.root, "TopBar/PlayerTitle", LobbyPanel.LastPlayed())
  Ui.SetText(LobbyPanel.root, "TopBar/CoinPlate/Coins", Ui.Coins(Player.coins))
  Ui.Pop(Ui.Find(LobbyPanel.root, "TopBar/CoinPlate/Coin"))
end

-- "Last played: High Card" once a game was played on this device, else "Guest player".
function LobbyPanel.LastPlayed()
  local last = Player.RecentGames()[1]
  for _, game in ipairs(HallConfig.games) do
    if game.id == last then return "Last played: " .. game.name end
  end
  return "Guest player"
end

-- Saves a picture of the lobby as it is now in the app's data folder and tells the player where.
function LobbyPanel.Snapshot()
  if not LobbyPanel.IsOpen() then return end
  LobbyPanel.behaviour:StartTask(Vantor.Util.CaptureScreen(LobbyPanel.SNAPSHOT_FILE, function(path)
    Vexal.Debug.Log("hall: snapshot saved to " .. path)
    LobbyPanel.Tip("Snapshot saved: " .. path)
  end))
end

LobbyPanel.SNAPSHOT_FILE = "hall-snapshot.jpg"

function LobbyPanel.ShowBox(name, visible)
  Ui.Show(LobbyPanel.root, name, visible)
  if visible then Ui.Pop(Ui.Find(LobbyPanel.root, name .. "/Frame")) end
end

-- The back key: closes an open box, or asks whether to leave. Returns false when there is no lobby.
function LobbyPanel.OnEscape()
  if not LobbyPanel.IsOpen() then return false end
  if SoundSettings.CloseOnEscape() then return true end
  if RoomList.CloseOnEscape() then return true end
  for _, box in ipairs({ "ShopBox", "ShareBox", "ExitBox" }) do
    if Ui.Find(LobbyPanel.root, box).ActiveSelf then
      LobbyPanel.ShowBox(box, false)
      return true
    end
  end
  LobbyPanel.ShowBox("ExitBox", true)
  return true
end

function LobbyPanel.SetVisible(visible)
  if LobbyPanel.IsOpen() then LobbyPanel.root:SetActive(visible) end
end

function LobbyPanel.Tip(text)
  Vantor.LuaHelper.GetZelmorLoadingManager():ShowMsgTips(text, 2)
end
