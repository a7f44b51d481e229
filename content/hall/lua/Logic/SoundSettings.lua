-- The lobby's sound settings: a button that opens a box with the music and effects switches. The
-- box is its own template, placed into the lobby when the lobby opens.
SoundSettings = { root = nil }

local SWITCHES = {
  { path = "Box/Frame/Music/Toggle", isOn = function() return HallSound.MusicOn() end, set = function(on) HallSound.SetMusic(on) end },
  { path = "Box/Frame/Effects/Toggle", isOn = function() return HallSound.EffectsOn() end, set = function(on) HallSound.SetEffects(on) end },
}

function SoundSettings.Open(lobby)
  Vantor.LuaHelper.GetZelmorResManager():LoadScenodeRes("Frabels/SoundSettings", function(root)
    if not LobbyPanel.IsOpen() then
      Vexal.EngineObject.Destroy(root)
      return
    end
    root.Transform:SetParent(lobby.root.Transform, false)
    SoundSettings.root = root
    SoundSettings.Wire(lobby)
  end, false)
end

function SoundSettings.Wire(lobby)
  local root = SoundSettings.root
  for _, switch in ipairs(SWITCHES) do
    local node = Ui.Find(root, switch.path)
    local on = switch.isOn()
    node:GetComponent(Vexal.UI.UIToggle).Value = on
    SoundSettings.ShowState(switch.path, on)
    Vantor.UIEvent.AddUIToggleValueChange(node.Transform, function(value)
      switch.set(value)
      SoundSettings.ShowState(switch.path, value)
      HallSound.Click()
    end)
  end
  local panel = { root = root, behaviour = lobby.behaviour }
  Ui.OnClick(panel, "Button", function() SoundSettings.Show(true) end)
  Ui.OnClick(panel, "Box/Frame/Close", function() SoundSettings.Show(false) end)
end

function SoundSettings.ShowState(path, on)
  Ui.SetText(SoundSettings.root, path .. "/State", on and "On" or "Off")
end

function SoundSettings.Show(visible)
  Ui.Show(SoundSettings.root, "Box", visible)
  if visible then Ui.Pop(Ui.Find(SoundSettings.root, "Box/Frame")) end
end

-- The back key closes the box when it is open; true when it did.
function SoundSettings.CloseOnEscape()
  if SoundSettings.root == nil or IsNull(SoundSettings.root) then return false end
  if not Ui.Find(SoundSettings.root, "Box").ActiveSelf then return false end
  SoundSettings.Show(false)
  return true
end
