-- Coin purchases: the store sells the product and reports a purchase token; the API server checks
-- the token and credits the product's coins once. The product being bought is remembered on the
-- device, so that a purchase the store delivers later (after a restart, say) is checked as well.
PayManager = {}

local PENDING_PRODUCT = "PayManager.pendingProduct"
local ALREADY_USED = 409

local function Store() return Vantor.LuaHelper.GetZelmorSDKLoginManager() end

function PayManager.Init()
  Store():InitGooglePay()
end

function PayManager.Buy(productId)
  Vexal.PlayerPrefs.SetString(PENDING_PRODUCT, productId)
  Store():SearchAndPurchaseById(productId)
end

function PayManager.OnGooglePaySuccess(purchaseToken)
  PayManager.Check(purchaseToken)
end

function PayManager.OnGooglePayReplenishment(purchaseToken)
  PayManager.Check(purchaseToken)
end

-- The purchase is closed in the store once the server credited it (or had credited it before);
-- when the server cannot be asked it stays open, and the store delivers it again later.
function PayManager.Check(purchaseToken)
  local productId = Vexal.PlayerPrefs.GetString(PENDING_PRODUCT, "")
  if productId == "" then
    Vexal.Debug.LogWarning("PayManager: a purchase arrived whose product the hall did not ask for; it stays open in the store")
    return
  end
  local body = { productId = productId, purchaseToken = purchaseToken }
  Web.Json(Vantor.AppConst.HTTP_URL .. "/purchases/check", Player.token, body, function(answer, problem, status)
    if answer ~= nil then
      Player.SetCoins(answer.coins)
      Vexal.Debug.Log("hall: purchase credited " .. tostring(answer.credited) .. ", coins now " .. tostring(answer.coins))
      LobbyPanel.Tip("+" .. Ui.Coins(answer.credited or 0) .. " coins")
    else
      LobbyPanel.Tip("The purchase was not credited: " .. problem)
    end
    if answer ~= nil or status == ALREADY_USED then
      Vexal.PlayerPrefs.DeleteKey(PENDING_PRODUCT)
      Store():HandlePurchaseClose()
    end
  end)
end
