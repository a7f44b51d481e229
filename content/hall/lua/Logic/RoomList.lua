-- The rooms box, a paged view with two tabs (the shell's UIPage): "Rooms" lists the rooms of the
-- game being entered, each a RoomItem whose click enters its room through HallCtrl.EnterGameRoom;
-- "Cashier" has an amount field that shows the amount in Chinese words (InputValueToChinese). The
-- box is its own template (Frabels/Rooms), placed into the lobby when the lobby opens.
RoomList = { root = nil, game = nil, listed = nil }

local FRAME = "Box/Frame"
local PAGES = { "Rooms", "Cashier" }
local ROOMS, CASHIER = 1, 2

function RoomList.Open(lobby)
  Vantor.LuaHelper.GetZelmorResManager():LoadScenodeRes("Frabels/Rooms", function(root)
    if not LobbyPanel.IsOpen() then
      Vexal.EngineObject.Destroy(root)
      return
    end
    root.Transform:SetParent(lobby.root.Transform, false)
    RoomList.root = root
    RoomList.panel = { root = root, behaviour = lobby.behaviour }
    RoomList.Wire()
  end, false)
end

function RoomList.Wire()
  for index = 1, #PAGES do
    Ui.Find(RoomList.root, FRAME .. "/Tabs/Tab" .. index):GetComponent(Vantor.UIPage).ShowPage_CallBack = RoomList.ShowPage
  end
  Ui.OnClick(RoomList.panel, "Button", function() RoomList.Show(CASHIER) end)
  Ui.OnClick(RoomList.panel, FRAME .. "/Close", function() RoomList.Hide() end)
end

function RoomList.IsOpen()
  return RoomList.root ~= nil and not IsNull(RoomList.root)
end

-- The tabs call this with their page number when they turn on.
function RoomList.ShowPage(index)
  for i, name in ipairs(PAGES) do Ui.Show(RoomList.root, FRAME .. "/Pages/" .. name, i == index) end
  Ui.SetText(RoomList.root, FRAME .. "/Title", index == ROOMS and RoomList.Title() or "Cashier")
end

function RoomList.Title()
  return RoomList.game ~= nil and (RoomList.game.name .. " rooms") or "Rooms"
end

function RoomList.Show(index)
  Ui.Show(RoomList.root, "Box", true)
  Ui.Pop(Ui.Find(RoomList.root, FRAME))
  Ui.Find(RoomList.root, FRAME .. "/Tabs/Tab" .. index):GetComponent(Vexal.UI.UIToggle).Value = true
  RoomList.ShowPage(index)
end

function RoomList.Hide()
  if RoomList.IsOpen() then Ui.Show(RoomList.root, "Box", false) end
end

-- The back key closes the box when it is open; true when it did.
function RoomList.CloseOnEscape()
  if not RoomList.IsOpen() or not Ui.Find(RoomList.root, "Box").ActiveSelf then return false end
  RoomList.Hide()
  return true
end

-- HallCtrl.EnterGame: the player picks one of the game's rooms (without the box, the game starts
-- on the hall's game server at level 1).
function RoomList.Choose(game)
  if not RoomList.IsOpen() then
    local host, port = HallConfig.GameServer()
    HallCtrl.EnterGameRoom(host, port, 1)
    return
  end
  RoomList.game = game
  RoomList.listed = nil
  RoomList.Show(ROOMS)
  RoomList.Load(game)
end

-- Asks the API server for the game's rooms; without an answer the hall's game server is the one room.
function RoomList.Load(game)
  local page = FRAME .. "/Pages/Rooms"
  Ui.SetText(RoomList.root, page .. "/Hint", "Looking for rooms...")
  Web.Json(Vantor.AppConst.HTTP_URL .. "/rooms?game=" .. game.id, nil, nil, function(answer, problem)
    if not RoomList.IsOpen() or RoomList.game ~= game then return end
    local rooms = answer ~= nil and answer.rooms or nil
    if type(rooms) ~= "table" or #rooms == 0 then
      Vexal.Debug.LogWarning("hall: no room list for game " .. game.id .. " (" .. tostring(problem) .. "); offering the hall's game server")
      local host, port = HallConfig.GameServer()
      rooms = { { name = "Main room", address = host, port = port, level = 1 } }
    end
    RoomList.Fill(rooms)
    RoomList.listed = game
    Vexal.Debug.Log("hall: " .. #rooms .. " rooms of game " .. game.id .. " listed")
    Ui.SetText(RoomList.root, page .. "/Hint", "Choose a room")
  end)
end

function RoomList.Fill(rooms)
  local list = Ui.Find(RoomList.root, FRAME .. "/Pages/Rooms/List")
  local grid = Ui.Find(list, "Grid")
  -- The old rows leave the grid at once (destruction waits for the frame's end) so that the grid
  -- lays out only the new ones.
  for i = grid.Transform.ChildCount - 1, 0, -1 do
    local old = grid.Transform:GetChild(i).Scenode
    old.Transform:SetParent(nil, false)
    Vexal.EngineObject.Destroy(old)
  end
  local template = Ui.Find(list, "RoomRow")
  for i, room in ipairs(rooms) do
    local row = Vexal.Scenode.Instantiate(template, grid.Transform)
    row.Name = "Room" .. i
    local item = row:GetComponent(Vantor.RoomItem)
    item.ip = room.address
    item.port = room.port
    item.wServerLevel = room.level
    Ui.SetText(row, "Name", room.name)
    Ui.SetText(row, "Address", room.address .. ":" .. room.port)
    Ui.SetText(row, "Level", "Level " .. room.level)
    row:SetActive(true)
    -- The RoomItem enters the room on the click; the box closes with it.
    RoomList.panel.behaviour:AddClick(row, function() HallSound.Click() RoomList.Hide() end, RoomList.panel, false)
  end
  grid:GetComponent(Vexal.UI.UIGrid):Reposition()
end
