-- The web game's tile: a third tile in the lobby, to the right of the other two, that opens the development server's sample web game
-- over the hall. The page reports "OpenGame" when loaded, "buttonClicked" per tap and "ExitGame" when
-- the player leaves, as messages the web view hands to OnMessage.
WebGame = { GAME_ID = 100, taps = 0 }

local Vector3 = System.Numerics.Vector3

local function PageUrl()
  return (Vantor.AppConst.HTTPWebServerURL:gsub("/+$", "")) .. "/webgame/"
end

function WebGame.AddTile(panel)
  local games = Ui.Find(panel.root, "Games")
  local tile = Vexal.Scenode.Instantiate(Ui.Find(games, "Game2"), games.Transform)
  tile.Name = "Game3"
  tile.Transform.LocalPosition = Vector3(300, -80, 0)
  tile:GetComponent(Vexal.UI.UITexture).color = Vexal.Color(0.55, 0.8, 1, 1)
  Ui.SetText(tile, "Name", "Lucky Tap")
  Ui.SetText(tile, "NameArabic", "")
  Ui.SetText(tile, "Status", "Web game: tap to open")
  Ui.Show(tile, "Root", false)
  panel.behaviour:AddClick(tile, WebGame.Open, WebGame, false)
end

-- Opens the page in a frame over the lobby, a tenth of the screen in from each side.
function WebGame.Open()
  if HallCtrl.current ~= nil then return end
  local web = Vantor.LuaHelper.GetWebViewManager()
  local width, height = Vexal.Screen.Width, Vexal.Screen.Height
  web:SetWebViewRect(width * 0.1, height * 0.1, width * 0.8, height * 0.8)
  WebGame.taps = 0
  web:OpenWebPage(PageUrl(), WebGame.GAME_ID, WebGame.OnMessage, false, false)
end

function WebGame.OnMessage(path)
  if path == "OpenGame" then
    LobbyPanel.Tip("Lucky Tap is open: tap to score, exit to come back")
  elseif path == "buttonClicked" then
    WebGame.taps = WebGame.taps + 1
  elseif path == "ExitGame" then
    WebGame.Close()
    LobbyPanel.Tip("Back in the hall after " .. WebGame.taps .. " taps")
  end
  Vexal.Debug.Log("hall: web game says " .. path)
end

-- True while the web game is open.
function WebGame.IsOpen()
  local web = Vantor.LuaHelper.GetWebViewManager()
  return web.GameID == WebGame.GAME_ID and not IsNull(web.webView)
end

function WebGame.Close()
  Vantor.LuaHelper.GetWebViewManager():DestroyWebView()
end

-- The back key closes the web game first. Returns false when it is not open.
function WebGame.OnEscape()
  if not WebGame.IsOpen() then return false end
  WebGame.Close()
  return true
end
