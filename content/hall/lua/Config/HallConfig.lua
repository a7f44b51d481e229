-- What the hall offers and where it finds its servers.
HallConfig = {
  -- The language number of Arabic labels: ArabicLabel components pass it to HallManager.SetLabelToArabic.
  LANGUAGE_ARABIC = 2,

  -- The game server's port when the login answer does not name the game server.
  gameServerPort = 7301,

  -- The store products the shop sells (their coins are credited by the API server) and their prices.
  products = {
    { id = "coins_100", coins = 100, price = "$0.99" },
    { id = "coins_550", coins = 550, price = "$4.99" },
  },

  -- Each game: its package number (its tile in the lobby is "Games/Game<id>"), its game type inside
  -- the package (scripts in Type<type>), the module its scripts start with, and its names.
  games = {
    { id = 1, type = 1, entry = "CardGame", name = "High Card", arabic = "الورقة الأعلى" },
    { id = 2, type = 1, entry = "DiceGame", name = "Lucky Dice", arabic = "نرد الحظ" },
  },
}

-- The game server: the one the login answer names ("gameServer": {"host": ..., "port": ...}), else
-- the API server's host at gameServerPort. Returns host, port.
function HallConfig.GameServer()
  local named = Player.gameServer
  if type(named) == "table" and named.host and named.port then return named.host, named.port end
  return string.match(Vantor.AppConst.HTTP_URL, "^%a+://([^:/]+)") or "127.0.0.1", HallConfig.gameServerPort
end
