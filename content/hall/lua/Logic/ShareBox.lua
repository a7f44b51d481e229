-- The invitation box: a "Share" button in the lobby's top bar opens a box with the web game's link as
-- a QR code and a button that opens the share sheet with the link and a picture of the box.
ShareBox = {}

local Vector3 = System.Numerics.Vector3
local TITLE, TEXT = "Play Lucky Tap with me", "Tap as fast as you can and beat my score!"

local function Link()
  return (Vantor.AppConst.HTTPWebServerURL:gsub("/+$", "")) .. "/webgame/?invite=" .. (Player.name or "")
end

-- Adds the button beside the shop's and the box beside the shop's box, made from their templates.
function ShareBox.Attach(panel)
  local root = panel.root
  local button = Vexal.Scenode.Instantiate(Ui.Find(root, "TopBar/ShopButton"), Ui.Find(root, "TopBar").Transform)
  button.Name = "ShareButton"
  button.Transform.LocalPosition = Vector3(392, 0, 0)
  button:GetComponent(Vexal.UI.UISprite).width = 120
  Ui.Label(button, "Label").width = 100
  Ui.SetText(button, "Label", "Share")
  local box = Vexal.Scenode.Instantiate(Ui.Find(root, "ShopBox"), root.Transform)
  box.Name = "ShareBox"
  Ui.SetText(box, "Frame/Title", "Invite friends")
  Vexal.EngineObject.Destroy(Ui.Find(box, "Frame/ShopArabic"))
  Vexal.EngineObject.Destroy(Ui.Find(box, "Frame/Product2"))
  local bar = Ui.Find(box, "Frame/Product1")
  bar.Transform.LocalPosition = Vector3(0, -128, 0)
  Ui.Show(bar, "Coin", false)
  Ui.SetText(bar, "Buy/Label", "Share")
  local link = Ui.Label(bar, "Amount")
  link.fontSize = 16
  link.width = 230
  link.multiLine = false
  link.color = Vexal.Color(1, 1, 1, 1)
  local code = Vexal.Scenode("QRCode")
  code.Layer = bar.Layer
  code.Transform:SetParent(Ui.Find(box, "Frame").Transform, false)
  code.Transform.LocalPosition = Vector3(0, 8, 0)
  local picture = code:AddComponent(Vexal.UI.UITexture)
  picture.width, picture.height, picture.depth = 180, 180, 23
  ShareBox.root, ShareBox.link, ShareBox.picture = box, link, picture
  Ui.OnClick(panel, "TopBar/ShareButton", ShareBox.Open)
  Ui.OnClick(panel, "ShareBox/Frame/Close", function() LobbyPanel.ShowBox("ShareBox", false) end)
  Ui.OnClick(panel, "ShareBox/Frame/Product1/Buy", ShareBox.Share)
end

function ShareBox.Open()
  local link = Link()
  ShareBox.link.Text = link
  ShareBox.picture.mainTexture = Vantor.LuaHelper.GetZelmorQRCodeManager():DrawQRCode(link)
  LobbyPanel.ShowBox("ShareBox", true)
end

function ShareBox.Share()
  Vantor.LuaHelper.GetNativeShareManager():GetScreenImgAndShare(TITLE, TEXT, Link(),
    function()
      Vexal.Debug.Log("hall: the invitation was shared")
      LobbyPanel.Tip("Thanks for sharing!")
    end,
    function()
      Vexal.Debug.Log("hall: the invitation was not shared")
      LobbyPanel.Tip("Not shared")
    end)
end
