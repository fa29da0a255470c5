-- The lobby's art and views from the asset bundles: "common" (panels, buttons, icons; kept loaded), "lobby" (the
-- backdrop, the ribbon, the texts) and one bundle per view ("shopview"). Without installed bundles every lookup falls
-- back to the host's sprite of the same name, so the lobby still draws.
local LobbyArt = {}

local COMMON = "common"

-- The lobby's own pictures, loaded as one batch before the scene opens.
LobbyArt.preload = { "background", "ui_title_ribbon" }

function LobbyArt.Preload(done)
  ResourceManager.AddCommonBundleName(COMMON)
  for _, name in ipairs(LobbyArt.preload) do
    ResourceManager.AsyncAddResourceAssetBundleName(name, "Sprite", "lobby")
  end
  ResourceManager.StartAsyncLoad(nil, done)
end

-- The sprite name an image draws `name` of `bundle` with.
function LobbyArt.Sprite(bundle, name)
  if not AssetBundleManager.IsInstalled() then return name end
  local sprite = ResourceManager.LoadSprite(bundle, name, false)
  if sprite == nil then return name end
  return sprite.key
end

function LobbyArt.Common(name) return LobbyArt.Sprite(COMMON, name) end

function LobbyArt.Lobby(name) return LobbyArt.Sprite("lobby", name) end

-- The lobby's texts (title and labels) from the bundle's "LobbyTexts" (lines key=value), else the built-in ones.
function LobbyArt.Texts(defaults)
  local texts = {}
  for key, value in pairs(defaults) do texts[key] = value end
  if not AssetBundleManager.IsInstalled() then return texts end
  local asset = AssetBundleManager.LoadAssetBundle("lobby", "LobbyTexts")
  if asset == nil then return texts end
  for key, value in string.gmatch(asset.Text, "([%w_]+)=([^\n]*)") do texts[key] = value end
  return texts
end

-- The view of that name ("Views/ShopView") under `layer`, active; nil when its bundle cannot give it.
function LobbyArt.View(layer, path)
  if not AssetBundleManager.IsInstalled() then return nil end
  local view = ResourceManager.LoadLuaView(layer, path)
  if view == nil then return nil end
  view.gameObject:SetActive(true)
  return view
end

return LobbyArt
