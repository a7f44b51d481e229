-- Entry script of the hall. The shell runs this file, then calls Main(), then runs Logic/LuaStart
-- and calls LuaStart.Init(). Every module below defines a global table that the shell or the other
-- modules call by name.
function Main()
  require "Config.HallConfig"
  require "Common.Ui"
  require "Common.Texts"
  require "Common.Web"
  require "Common.Effects"
  require "Logic.Player"
  require "Logic.GameSocket"
  require "Logic.GameRoom"
  require "Logic.Mascot"
  require "Network"
  require "GameNetworkHandler"
  require "PayManager"
  require "AnimationEvent"
  require "Logic.HallSound"
  require "Logic.SoundSettings"
  require "Logic.WebPromo"
  require "Logic.RoomList"
  require "Logic.BigWin"
  require "Logic.FpsCounter"
  require "Logic.GameTile"
  require "Logic.LoginPanel"
  require "Logic.SupportLogs"
  require "Logic.LobbyHeads"
  require "Logic.LobbyPanel"
  require "Logic.Services"
  require "Logic.WebGame"
  require "Logic.ShareBox"
  require "HallCtrl"
  require "HallManager"
  FpsCounter.Start()
  Vexal.Debug.Log("hall scripts loaded")
end
