-- Game 2, Lucky Dice: two dice are rolled. "Low" wins on 2 to 6 and "High" on 8 to 12, paying
-- twice the bet; "Seven" wins on exactly 7 and pays six times. Table, connection and bets come
-- from the hall's GameRoom.
DiceGame = GameRoom.Define { template = "DiceTable", socketModule = "DiceNetwork" }

local BET = 22101
local RESULT = 22102
local HIGH, LOW, SUM = 1, 2, 3
local CHOICES = { Low = { LOW, 0 }, Seven = { SUM, 7 }, High = { HIGH, 0 } }

local Vector3 = System.Numerics.Vector3
local tweens = Vantor.LuaHelper.GetTweensManager()

function DiceGame:OnStart()
  for button, choice in pairs(CHOICES) do
    Ui.OnClick(self, "BetBar/" .. button, function() self:Roll(choice[1], choice[2]) end)
  end
end

function DiceGame:OnReady()
  self.rolling = false
  Ui.SetText(self.root, "ResultSpot/Result", "Low, Seven or High?")
end

function DiceGame:Roll(kind, sum)
  if self.rolling then return end
  local bet = self:Bet()
  local sent = self:Send(BET, function(body)
    body:WriteByte(kind)
    body:WriteByte(sum)
    body:WriteInt32(bet)
  end)
  if sent then
    self.rolling = true
    Ui.SetText(self.root, "ResultSpot/Result", "")
  end
end

function DiceGame:OnRefused()
  self.rolling = false
end

function DiceGame:OnRoundMessage(id, reader)
  if id ~= RESULT then return end
  local dice = { reader:ReadByte(), reader:ReadByte() }
  reader:ReadByte()
  reader:ReadByte()
  local won = reader:ReadByte() == 1
  reader:ReadInt32()
  local payout = reader:ReadInt32()
  local coins = reader:ReadInt64()
  Vexal.Debug.Log("game 2: round result dice " .. dice[1] .. "+" .. dice[2] .. (won and ", won " or ", lost, payout ") .. payout .. ", coins " .. tostring(coins))
  self.tumbling = StartCoroutine(function()
    self:Tumble(dice)
    local total = dice[1] + dice[2]
    local text = won and ("You rolled " .. total .. ": you win " .. Ui.Coins(payout) .. "!")
      or ("You rolled " .. total .. ": you lose " .. Ui.Coins(self:Bet()))
    Ui.SetText(self.root, "ResultSpot/Result", text)
    HallSound.Effect(won and "Win" or "Lose")
    Ui.Pop(Ui.Find(self.root, "ResultSpot/Result"))
    if won then
      Effects.Shake(self.root, "ResultSpot/Result", 1)
      Mascot.Cheer(self.root)
      BigWin.Celebrate(self, payout, self:Bet())
    end
    self:ShowCoins(coins)
    self.rolling = false
    self.tumbling = nil
  end)
end

-- Runs in a coroutine: both dice spin and flicker through faces, then land on the rolled values.
function DiceGame:Tumble(values)
  local sprites = {}
  for i = 1, 2 do
    local node = Ui.Find(self.root, "Die" .. i)
    sprites[i] = node:GetComponent(Vexal.UI.UISprite)
    node.Transform.LocalEulerAngles = Vector3(0, 0, 0)
    tweens:LocalRotate(node.Transform, Vector3(0, 0, i == 1 and 720 or -720), 0.8)
  end
  for _ = 1, 10 do
    for i = 1, 2 do sprites[i].SpriteName = "dice_" .. math.random(6) end
    WaitForSeconds(0.08)
  end
  for i = 1, 2 do sprites[i].SpriteName = "dice_" .. values[i] end
end

function DiceGame:OnLeave()
  if self.tumbling ~= nil then StopCoroutine(self.tumbling) end
  self.tumbling = nil
  for i = 1, 2 do tweens:KillAll(Ui.Find(self.root, "Die" .. i)) end
end

return DiceGame
