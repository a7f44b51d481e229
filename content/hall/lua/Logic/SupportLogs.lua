-- Support: the hall's log is captured from the start and the lobby's "Send logs" button uploads it to
-- the web server's log service. The player title also says when the app runs in a virtual machine.
SupportLogs = {}

local Vector3 = System.Numerics.Vector3

function SupportLogs.Start()
  local logs = Vantor.LuaHelper.GetZelmorLogManager()
  logs.LOG_URL = Vantor.AppConst.HTTPWebServerURL
  logs.IsOpenUploadLog = logs.LOG_URL ~= ""
end

-- Adds the button (a copy of the shop button) to the lobby and marks a virtual machine.
function SupportLogs.Attach(panel)
  local button = Vexal.Scenode.Instantiate(Ui.Find(panel.root, "TopBar/ShopButton"), panel.root.Transform)
  button.Name = "SendLogsButton"
  button.Transform.LocalPosition = Vector3(536, -228, 0)
  Ui.SetText(panel.root, "SendLogsButton/Label", "Send logs")
  Ui.OnClick(panel, "SendLogsButton", function() SupportLogs.Send() end)
  if Vantor.AppConst.IsEmulator then
    Ui.SetText(panel.root, "TopBar/PlayerTitle", "Guest player · virtual machine")
  end
end

function SupportLogs.Send()
  local logs = Vantor.LuaHelper.GetZelmorLogManager()
  if not logs.IsOpenUploadLog then
    LobbyPanel.Tip("Logs cannot be sent: no log service is configured")
    return
  end
  Vexal.Debug.Log("hall: sending the current log")
  logs:UploadCurLog()
end
