-- Game 1, High Card: the player and the dealer each get a card; the higher rank wins twice the
-- bet, equal ranks return it. The table, connection and bets come from the hall's GameRoom.
CardGame = GameRoom.Define { template = "CardTable", socketModule = "CardNetwork" }

local BET = 21101
local RESULT = 21102
local SUITS = { "s", "h", "d", "c" }
local OUTCOMES = { [0] = "Dealer wins", [1] = "You win %s!", [2] = "A tie: your %s come back" }

local Vector3 = System.Numerics.Vector3
local tweens = Vantor.LuaHelper.GetTweensManager()

function CardGame:OnStart()
  Ui.OnClick(self, "BetBar/Deal", function() self:Deal() end)
end

function CardGame:OnReady()
  self.dealing = false
  Ui.SetText(self.root, "ResultSpot/Result", "Place your bet")
end

function CardGame:Deal()
  if self.dealing then return end
  local bet = self:Bet()
  if self:Send(BET, function(body) body:WriteInt32(bet) end) then
    self.dealing = true
    Ui.SetText(self.root, "ResultSpot/Result", "")
  end
end

function CardGame:OnRefused()
  self.dealing = false
end

function CardGame:OnRoundMessage(id, reader)
  if id ~= RESULT then return end
  local player = { rank = reader:ReadByte(), suit = reader:ReadByte() }
  local dealer = { rank = reader:ReadByte(), suit = reader:ReadByte() }
  local outcome = reader:ReadByte()
  reader:ReadInt32()
  local payout = reader:ReadInt32()
  local coins = reader:ReadInt64()
  Vexal.Debug.Log("game 1: round result " .. outcome .. ", player " .. player.rank .. " dealer " .. dealer.rank .. ", payout " .. payout .. ", coins " .. tostring(coins))
  self:DealCard("Dealer", dealer, 0, function() end)
  self:DealCard("Player", player, 0.25, function()
    Ui.SetText(self.root, "ResultSpot/Result", string.format(OUTCOMES[outcome] or "", Ui.Coins(payout)))
    if outcome ~= 2 then HallSound.Effect(outcome == 1 and "Win" or "Lose") end
    Ui.Pop(Ui.Find(self.root, "ResultSpot/Result"))
    if outcome == 1 or outcome == 2 then Effects.Shake(self.root, "ResultSpot/Result", outcome) end
    if outcome == 1 then Mascot.Cheer(self.root) end
    self:ShowCoins(coins)
    self.dealing = false
  end)
end

-- The sprite of a card as the server sends it: rank 2 to 14 (ace high), suit 0 to 3.
local function SpriteName(card)
  local rank = card.rank == 14 and 1 or card.rank
  return "card_" .. SUITS[card.suit + 1] .. rank
end

-- A card flies face down from the deck to its place, then turns over.
function CardGame:DealCard(place, card, delay, done)
  local node = Ui.Find(self.root, place .. "Card")
  local sprite = node:GetComponent(Vexal.UI.UISprite)
  local target = node.Transform.LocalPosition
  sprite.SpriteName = "card_back"
  node.Transform.LocalPosition = Ui.Find(self.root, "Deck").Transform.LocalPosition
  tweens:LocalMove(node.Transform, target, 0.45, Vexal.Ease.OutCubic):SetDelay(delay):OnComplete(function()
    tweens:Scale(node.Transform, Vector3(0, 1, 1), 0.12, Vexal.Ease.InQuad):OnComplete(function()
      sprite.SpriteName = SpriteName(card)
      tweens:Scale(node.Transform, Vector3(1, 1, 1), 0.12, Vexal.Ease.OutQuad):OnComplete(done)
    end)
  end)
end

function CardGame:OnLeave()
  for _, place in ipairs({ "Dealer", "Player" }) do
    tweens:KillAll(Ui.Find(self.root, place .. "Card"))
  end
end

return CardGame
