-- A game's tile in the lobby. A click installs or updates the game's package when needed and then
-- plays it; the tile's GameSelectItem follows the package's download and update and calls the step
-- functions below, while it moves the tile's progress bar.
GameTile = {}
GameTile.__index = GameTile

local BAR = "Root/Download_Team"

function GameTile.New(panel, node, game)
  local tile = setmetatable({ node = node, game = game, busy = false }, GameTile)
  Ui.SetText(node, "Name", game.name)
  Ui.SetText(node, "NameArabic", Texts.Display(game.arabic))
  tile.item = node:AddComponent(Vantor.GameSelectItem)
  tile.item:SetGameID(game.id)
  tile.item:SetLuaTable(tile)
  tile:Progress(false, "Tap to play")
  panel.behaviour:AddClick(node, GameTile.OnClick, tile, false)
  return tile
end

-- The content server's package carries its version; the game manager installs or updates the
-- local copy when it differs.
function GameTile:OnClick()
  if self.busy or HallCtrl.current ~= nil then return end
  self.busy = true
  self:Progress(true, "Checking for updates")
  local id = self.game.id
  local url = Vantor.AppConst.WebUrl .. "Game_" .. id .. "/ResVersion.txt?v=" .. os.time()
  Web.Text(url, function(text)
    local version = tonumber(text)
    if version == nil then
      self:Failed("The version check")
      return
    end
    local games = Vantor.LuaHelper.GetZelmorGameManager()
    games:AddVexalGameList(tostring(id), version)
    games:OnUpdateGameAction(id)
  end)
end

-- Shows or hides the progress bar, with the status line above it.
function GameTile:Progress(visible, status)
  Ui.Show(self.node, BAR, visible)
  Ui.SetText(self.node, "Status", status)
  self.item:SetIsDownload(visible)
  if visible then self.item:ResetProgress() end
end

function GameTile:Failed(what)
  self.busy = false
  self:Progress(false, what .. " failed, tap to try again")
end

function GameTile:DownloadBegin() Ui.SetText(self.node, "Status", "Downloading") end

function GameTile:DownloadFail() self:Failed("The download") end

function GameTile:DownloadComplete() Ui.SetText(self.node, "Status", "Installing") end

function GameTile:ExtractCompleted() Ui.SetText(self.node, "Status", "Checking files") end

function GameTile:UpdateStart() Ui.SetText(self.node, "Status", "Updating") end

function GameTile:UpdateIng() end

function GameTile:UpdateFailed() self:Failed("The update") end

function GameTile:UpdateCompleted()
  self.busy = false
  self:Progress(false, "Tap to play")
  HallCtrl.EnterGame(self.game)
end
