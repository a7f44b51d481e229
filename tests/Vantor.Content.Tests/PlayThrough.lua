-- Appended to the hall's Logic/LuaStart in a copy of the content: after the hall starts, it plays
-- the way a player would, logging "PLAY ..." lines, and quits the app. A step that does not happen
-- in time logs "PLAY FAIL ...". The game server's port is read from the demo's log.

local function Log(text) Vexal.Debug.Log("PLAY " .. text) end

local function WaitUntil(what, condition)
  local waited = 0
  while not condition() do
    if waited > 15 then error("timed out waiting for " .. what) end
    WaitForSeconds(0.1)
    waited = waited + 0.1
  end
end

local function Joined() return HallCtrl.current ~= nil and HallCtrl.current.module.joined == true end

-- The tile opened the game's room list: the second room (level 2) is entered with a click.
local function EnterRoom(id)
  WaitUntil("the rooms of game " .. id, function() return RoomList.listed ~= nil and RoomList.listed.id == id end)
  local grid = Ui.Find(RoomList.root, "Box/Frame/Pages/Rooms/List/Grid").Transform
  local room = grid:GetChild(1).Scenode
  Log("rooms of game " .. id .. ": " .. grid.ChildCount .. ", entering " .. Ui.Label(room, "Name").Text .. " at " .. Ui.Label(room, "Level").Text)
  Log("first room of game " .. id .. " at y " .. grid:GetChild(0).Transform.LocalPosition.Y)
  room:SendMessage("OnClick")
  WaitUntil("game " .. id .. " to start", function() return HallCtrl.current ~= nil end)
  Log("room box shown after entering: " .. tostring(Ui.Find(RoomList.root, "Box").ActiveSelf))
end

-- A big win as the dice game reports one: the screen shakes for 1.3 s, then the viewport and the panel are back.
local function CheckBigWin(game)
  local rest = game.root.Transform.LocalPosition
  Log("big win shakes: " .. tostring(BigWin.Celebrate(game, game:Bet() * 6, game:Bet())))
  WaitForSeconds(0.3)
  local view = BigWin.shaker.cam.rect
  Log("shaking: " .. tostring(BigWin.shaker.isshakeCamera) .. ", viewport moved " .. tostring(view.X ~= 0 or view.Y ~= 0))
  WaitUntil("the shake to end", function() return not BigWin.shaker.isshakeCamera end)
  WaitForSeconds(0.1)
  view = BigWin.shaker.cam.rect
  local back = game.root.Transform.LocalPosition
  Log("shake over: viewport " .. view.X .. "," .. view.Y .. "," .. view.Width .. "," .. view.Height .. ", panel back " .. tostring(back.X == rest.X and back.Y == rest.Y))
end

-- The cashier page of the rooms box: an amount typed into its field is shown in Chinese words.
local function CheckCashier()
  RoomList.Show(2)
  local amount = Ui.Find(RoomList.root, "Box/Frame/Pages/Cashier/Amount"):GetComponent(Vexal.UI.UIInput)
  amount.Value = "1234"
  Log("cashier words: " .. Ui.Label(RoomList.root, "Box/Frame/Pages/Cashier/Words").Text)
  RoomList.Hide()
end

local function PlayRound(id)
  WaitUntil("game " .. id .. " to join its server", Joined)
  local game = HallCtrl.current.module
  if id == 1 then game:Deal() else game:Roll(1, 0) end
  WaitUntil("game " .. id .. "'s round to end", function() return not (game.dealing or game.rolling) end)
  Log("round of game " .. id .. " ended, coins " .. Player.coins)
  local shaker = Ui.Find(game.root, "ResultSpot/Result"):GetComponent(Vantor.Vibrator)
  Log("game " .. id .. " shake profiles: " .. shaker.parameters.Count)
  if id == 2 then CheckBigWin(game) end
end

local function Textured(root, path)
  local found = root.Transform:Find(path)
  return found ~= nil and found.Scenode:GetComponent(Vexal.UI.UITexture).MainTexture ~= nil
end

-- The player's head and the rank list's heads arrive; "Send logs" uploads the current log.
local function HeadsAndLogs()
  WaitUntil("the head pictures", function()
    return Textured(LobbyPanel.root, "TopBar/Avatar/PlayerHead") and Textured(LobbyPanel.root, "RankList/Head5")
  end)
  Log("heads shown: " .. Ui.Label(LobbyPanel.root, "RankList/Name1").Text)
  local logs = Vantor.LuaHelper.GetZelmorLogManager()
  SupportLogs.Send()
  WaitUntil("the log upload", function() return logs.mCurCal == 1 end)
  Log("logs sent: " .. logs.mCurCal .. "/" .. logs.mUploadCount)
end

local function Music()
  local source = HallSound.manager:GetComponent(Vexal.AudioSource)
  return (source.IsPlaying and source.clip ~= nil) and source.clip.Name or "none"
end

-- The lobby's sound settings box: music off and on again through its switch, which the preferences keep.
function CheckSoundSettings()
  WaitUntil("the sound settings", function() return SoundSettings.root ~= nil end)
  Log("music: " .. Music())
  SoundSettings.Show(true)
  WaitForSeconds(0.1)
  local toggle = Ui.Find(SoundSettings.root, "Box/Frame/Music/Toggle"):GetComponent(Vexal.UI.UIToggle)
  toggle.Value = false
  Log("music off: " .. Music() .. ", kept " .. Vexal.PlayerPrefs.GetInt("Vantor_BackSound", 1))
  toggle.Value = true
  Log("music on: " .. Music() .. ", kept " .. Vexal.PlayerPrefs.GetInt("Vantor_BackSound", 1))
  SoundSettings.Show(false)
end

local function Play()
  local log = io.open(os.getenv("PLAY_LOG")):read("*a")
  HallConfig.gameServerPort = tonumber(log:match("%(HTTP%) and [%d%.]+:(%d+) %(game%)"))
  WaitUntil("the sign-in panel", function() return LoginPanel.root ~= nil end)
  LoginPanel:OnGuest()
  WaitUntil("the lobby", function() return LobbyPanel.IsOpen() and LobbyPanel.tiles[2] ~= nil end)
  Log("signed in as " .. Player.name .. " with " .. Player.coins)
  HeadsAndLogs()
  -- A purchase as the store reports it: the hall has the server check the token and credit the coins.
  local before = tonumber(Player.coins)
  PayManager.Buy("coins_100")
  PayManager.OnGooglePaySuccess("test.00112233445566778899aabbccddeeff")
  WaitUntil("the purchase to be credited", function() return tonumber(Player.coins) ~= before end)
  Log("bought coins: +" .. (tonumber(Player.coins) - before))
  CheckSoundSettings()
  CheckCashier()
  FpsCounter.Toggle()
  Log("fps counter shown: " .. tostring(FpsCounter.counter.Enabled))
  FpsCounter.Toggle()
  WaitUntil("the news from the web bundle", function() return WebPromo.root ~= nil end)
  Log("news: " .. WebPromo.root:GetComponent(Vexal.UI.UILabel).Text)
  for _, id in ipairs({ 1, 2, 1 }) do
    LobbyPanel.tiles[id]:OnClick()
    EnterRoom(id)
    PlayRound(id)
    HallManager.EscapeAction()
    WaitUntil("the lobby after game " .. id, function() return HallCtrl.current == nil and LobbyPanel.root.ActiveSelf end)
    Log("left game " .. id)
  end
  local shown = Ui.Label(LobbyPanel.root, "TopBar/CoinPlate/Coins").Text
  Log("lobby shows " .. shown .. " for " .. Player.coins .. (shown == Ui.Coins(Player.coins) and " (same)" or " (differs)"))
  Log("title shows " .. Ui.Label(LobbyPanel.root, "TopBar/PlayerTitle").Text)
  local snapshot = Vexal.Application.PersistentDataPath .. "/" .. LobbyPanel.SNAPSHOT_FILE
  LobbyPanel.Snapshot()
  WaitUntil("the snapshot", function() return io.open(snapshot, "rb") ~= nil end)
  Log("snapshot is " .. tostring(Vantor.Util.GetImageType(io.open(snapshot, "rb"):read("*a"))))
  HallManager.EscapeAction()
  Log("exit box shown: " .. tostring(Ui.Find(LobbyPanel.root, "ExitBox").ActiveSelf))
  Log("done")
end

local init = LuaStart.Init
function LuaStart.Init()
  init()
  StartCoroutine(function()
    local ok, problem = pcall(Play)
    if not ok then Log("FAIL " .. tostring(problem)) end
    Vexal.Application.Quit()
  end)
end
