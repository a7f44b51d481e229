-- The first screen: a welcome and the guest sign-in.
LoginPanel = { root = nil }

function LoginPanel.Open()
  Vantor.LuaHelper.GetZelmorResManager():LoadScenodeRes("Frabels/Login", function(root)
    root.Name = "LoginPanel"
    LoginPanel.behaviour = Ui.Bind(root, LoginPanel)
  end, false)
end

-- The binding reports the object to the table named like it first, before the table is bound.
function LoginPanel.Awake(root)
  LoginPanel.root = root
end

function LoginPanel:Start()
  Vexal.Debug.Log("hall: sign-in shown")
  Ui.OnClick(self, "Frame/GuestButton", LoginPanel.OnGuest)
  Ui.SetText(self.root, "Frame/Status", "")
end

function LoginPanel:OnGuest()
  Ui.SetText(self.root, "Frame/Status", "Signing in...")
  Player.LoginAsGuest(function(problem)
    if problem ~= nil then
      Ui.SetText(self.root, "Frame/Status", problem)
      return
    end
    Vexal.Debug.Log("hall: signed in as " .. Player.name .. " with " .. Player.coins .. " coins")
    LoginPanel.Close()
    LobbyPanel.Open()
  end)
end

function LoginPanel.Close()
  if LoginPanel.root ~= nil then Vexal.EngineObject.Destroy(LoginPanel.root) end
  LoginPanel.root = nil
end
