-- Head pictures in the lobby: the player's over the avatar badge, and a rank list on the left with
-- each player's head, name and coins. The pictures come from the web server's /avatars.
LobbyHeads = {}

local Vector3 = System.Numerics.Vector3
local cjson = require "cjson.safe"

local ROWS = 5
local ROW_HEIGHT = 56

local function AvatarUrl(name)
  local safe = string.gsub(name or "", "[^%w_-]", "")
  if safe == "" then safe = "player" end
  return Vantor.AppConst.HTTPWebServerURL .. "/avatars/" .. string.sub(safe, 1, 32) .. ".png"
end

-- A picture widget of size pixels at (x, y) below parent.
local function Picture(parent, name, x, y, size, depth)
  local node = Vexal.Scenode(name)
  node.Transform:SetParent(parent.Transform, false)
  node.Transform.LocalPosition = Vector3(x, y, 0)
  local texture = node:AddComponent(Vexal.UI.UITexture)
  texture.Width = size
  texture.Height = size
  texture.Depth = depth
  return node
end

-- A copy of the lobby's player-name label at (x, y) below parent, with text.
local function Label(root, parent, name, x, y, text)
  local node = Vexal.Scenode.Instantiate(Ui.Find(root, "TopBar/PlayerTitle"), parent.Transform)
  node.Name = name
  node.Transform.LocalPosition = Vector3(x, y, 0)
  node:GetComponent(Vexal.UI.UILabel).Text = text
  return node
end

function LobbyHeads.Show(panel)
  local root = panel.root
  local heads = Vantor.ZelmorHeadManager.Instance
  if heads == nil then
    Vexal.Debug.LogWarning("hall: the start scene has no head manager; no head pictures are shown")
    return
  end
  local mine = Picture(root, "PlayerHead", 0, 0, 56, 3)
  mine.Transform:SetParent(Ui.Find(root, "TopBar/Avatar").Transform, false)
  heads:GetUserHeadTexture("0", AvatarUrl(Player.name), nil, function(picture)
    if not IsNull(mine) then mine:GetComponent(Vexal.UI.UITexture).MainTexture = picture end
  end)
  Web.Text(Vantor.AppConst.HTTPWebServerURL .. "/avatars/rank", function(text, problem)
    local answer = text ~= nil and cjson.decode(text) or nil
    if type(answer) ~= "table" or type(answer.players) ~= "table" then
      Vexal.Debug.LogWarning("hall: the rank list cannot be shown: " .. (problem or "the answer is not a rank list"))
      return
    end
    if LobbyPanel.IsOpen() then LobbyHeads.ShowRank(root, answer.players) end
  end)
end

function LobbyHeads.ShowRank(root, players)
  local heads = Vantor.ZelmorHeadManager.Instance
  local list = Vexal.Scenode("RankList")
  list.Transform:SetParent(root.Transform, false)
  list.Transform.LocalPosition = Vector3(-560, 170, 0)
  Label(root, list, "Caption", -30, 40, "Top players")
  for i = 1, math.min(ROWS, #players) do
    local player = players[i]
    local y = -(i - 1) * ROW_HEIGHT
    local head = Picture(list, "Head" .. i, 0, y, 44, 3)
    Label(root, list, "Name" .. i, 30, y + 9, i .. ". " .. tostring(player.name))
    Label(root, list, "Coins" .. i, 30, y - 11, Ui.Coins(player.coins or 0))
    if type(player.head) == "string" then heads:AddRankHeadInfo(player.head, head) end
  end
  heads:BeginLoadRankHead()
  Vexal.Debug.Log("hall: rank list shown with " .. math.min(ROWS, #players) .. " players")
end

function LobbyHeads.Stop()
  local heads = Vantor.ZelmorHeadManager.Instance
  if heads ~= nil then heads:StopLoadRankHead() end
end
