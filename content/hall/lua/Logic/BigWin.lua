-- A big win (at least TIMES_BET times the bet) shakes the screen: the shell's ShakeCamera jitters
-- the viewport of the hall's camera for 1.3 seconds, and the game's panel follows that viewport
-- (the UI layer draws over the cameras, so the panel is moved with it).
BigWin = { TIMES_BET = 5 }

local Vector3 = System.Numerics.Vector3

function BigWin.IsBig(payout, bet)
  return bet ~= nil and bet > 0 and payout >= bet * BigWin.TIMES_BET
end

-- The shaker on "GameManager": a camera that draws nothing and keeps what is drawn, with its ShakeCamera.
function BigWin.Shaker()
  if BigWin.shaker ~= nil and not IsNull(BigWin.shaker) then return BigWin.shaker end
  local node = Vexal.Scenode("ShakeCamera")
  node.Transform:SetParent(Vexal.Scenode.Find("GameManager").Transform, false)
  local camera = node:AddComponent(Vexal.Camera)
  camera.cullingMask = 0
  camera.clearFlags = Vexal.CameraClearFlags.Depth
  BigWin.shaker = node:AddComponent(Vantor.ShakeCamera)
  BigWin.shaker.cam = camera
  return BigWin.shaker
end

-- Shakes when the payout is a big win; true when it did.
function BigWin.Celebrate(room, payout, bet)
  if not BigWin.IsBig(payout, bet) or room.root == nil or IsNull(room.root) then return false end
  local shaker = BigWin.Shaker()
  local panel = room.root.Transform
  if BigWin.follow ~= nil then UpdateBeat:Remove(BigWin.follow) end
  local rest = BigWin.rest or panel.LocalPosition
  BigWin.rest = rest
  shaker:SetShakeCamera()
  BigWin.follow = function()
    if IsNull(panel) or not shaker.isshakeCamera then
      if not IsNull(panel) then panel.LocalPosition = rest end
      UpdateBeat:Remove(BigWin.follow)
      BigWin.follow, BigWin.rest = nil, nil
      return
    end
    local view = shaker.cam.rect
    panel.LocalPosition = Vector3(rest.X + view.X * Vexal.Screen.Width, rest.Y + view.Y * Vexal.Screen.Height, rest.Z)
  end
  UpdateBeat:Add(BigWin.follow)
  Vexal.Debug.Log("hall: big win of " .. payout .. " on a bet of " .. bet .. ", the screen shakes")
  return true
end
