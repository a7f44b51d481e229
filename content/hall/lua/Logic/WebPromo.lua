-- A line of news in the lobby, from a bundle the content server serves by URL ("Web/Promo.vexal3d",
-- see vantor-pack's web bundles), downloaded through the shell's AssetBundleManager.
WebPromo = {}

local BundleManager = Vantor.AssetBundleManager

function WebPromo.Url()
  return Vantor.AppConst.UpdateURL .. "/Web/Promo.vexal3d"
end

function WebPromo.Show(lobby)
  local url = WebPromo.Url()
  local task = lobby.behaviour:StartTask(BundleManager.DownloadAssetBundle(url, 0))
  StartCoroutine(function()
    while not task.IsFinished do WaitForSeconds(0.1) end
    local bundle = BundleManager.GetAssetBundle(url)
    if bundle == nil then
      Vexal.Debug.LogWarning("hall: no news today: the bundle " .. url .. " could not be downloaded")
      return
    end
    if not LobbyPanel.IsOpen() then return end
    local promo = Vexal.Scenode.Instantiate(bundle:LoadAsset("Promo"))
    promo.Transform:SetParent(lobby.root.Transform, false)
    WebPromo.root = promo
    Vexal.Debug.Log("hall: news shown from " .. url)
  end)
end
