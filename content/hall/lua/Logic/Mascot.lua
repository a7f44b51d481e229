-- The games' mascot: the skeleton on a game table's "Mascot" node. The table's template starts it
-- idling; Mascot.Cheer makes it hop with its arms up, then it mixes back into the idle loop.
Mascot = {}

local SkeletonAnimation = Vexal.Skeletons.SkeletonAnimation

local function StateOf(root)
  local node = root.Transform:Find("Mascot")
  if node == nil then return nil end
  local skeleton = node.Scenode:GetComponent(SkeletonAnimation)
  if skeleton == nil or not skeleton.IsValid then return nil end
  return skeleton.AnimationState
end

function Mascot.Cheer(root)
  local state = StateOf(root)
  if state == nil then return end
  state:SetMix("idle", "cheer", 0.15)
  state:SetMix("cheer", "idle", 0.3)
  local cheer = state:SetAnimation(0, "cheer", false)
  cheer.Event:Add(function(_, e) Vexal.Debug.Log("mascot: " .. e.Name) end)
  state:AddAnimation(0, "idle", true, 0)
end

return Mascot
