-- Small helpers for the hall's and the games' panels.
Ui = {}

local Vector3 = System.Numerics.Vector3

-- The scene object at a path below root ("TopBar/Coins"), or an error naming what is missing.
function Ui.Find(root, path)
  local found = root.Transform:Find(path)
  if found == nil then error("no object \"" .. path .. "\" below \"" .. root.Name .. "\"", 2) end
  return found.Scenode
end

function Ui.Label(root, path)
  return Ui.Find(root, path):GetComponent(Vexal.UI.UILabel)
end

function Ui.SetText(root, path, text)
  Ui.Label(root, path).Text = text
end

function Ui.Show(root, path, visible)
  Ui.Find(root, path):SetActive(visible)
end

-- Binds a panel's root to its script table: the table's Start, Update and OnDestroy are called from
-- then on. Returns the binding, which registers the panel's click handlers.
function Ui.Bind(root, panel)
  local behaviour = root:AddComponent(Vantor.LuaBehaviour)
  behaviour:OnInit(panel)
  return behaviour
end

-- Calls handler(panel, button) on each click of the button at path below the panel's root, with a click sound.
function Ui.OnClick(panel, path, handler)
  panel.behaviour:AddClick(Ui.Find(panel.root, path), function(...) HallSound.Click() return handler(...) end, panel, false)
end

-- A short pop: the object grows a little and settles back, to show that something changed.
function Ui.Pop(go)
  local tweens = Vantor.LuaHelper.GetTweensManager()
  go.Transform.LocalScale = Vector3(1.25, 1.25, 1)
  tweens:Scale(go.Transform, Vector3(1, 1, 1), 0.35, Vexal.Ease.OutBack)
end

-- Coins as the hall shows them, grouped in the player's culture: "12,345".
function Ui.Coins(amount)
  return Vantor.Util.MoneyFormat(Vantor.Util.Long(amount))
end
