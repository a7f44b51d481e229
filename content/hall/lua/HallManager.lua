-- The hall's life cycle, as the shell reports it: start, the back key, returning from the
-- background, shutting down, and Arabic labels asking for their text.
HallManager = {}

function HallManager.Start()
  SupportLogs.Start()
  PayManager.Init()
  HallSound.Init()
  Vantor.LuaHelper.GetZelmorLoadingManager():ShowLoading(false, Vantor.LoadingProgressType.None)
  LoginPanel.Open()
end

function HallManager.EscapeAction()
  if WebGame.OnEscape() or HallCtrl.OnEscape() or LobbyPanel.OnEscape() then return end
  -- On the sign-in screen the back key leaves the app.
  Vexal.Application.Quit()
end

function HallManager.OnResume()
  -- Purchases the store finished while the app was away are delivered now (PayManager).
  Vantor.LuaHelper.GetZelmorSDKLoginManager():CheckReplenishment()
  if HallCtrl.current == nil then Player.Refresh() end
  HallCtrl.OnResume()
end

function HallManager.OnDestroy()
  HallCtrl.LeaveGame()
end

-- A label with an ArabicLabel component: its text is shown in display form when it is Arabic.
function HallManager.SetLabelToArabic(label, languageId)
  if languageId == HallConfig.LANGUAGE_ARABIC then label.Text = Texts.Display(label.Text) end
end
