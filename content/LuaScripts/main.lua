-- The package's entry: the host runs it at every start and reload, in the global environment.
local Shop = require("Shop")
local Ads = require("Ads")

-- A reload cleared the host's handlers: register them again.
ScriptBridge.AddHandler(ScriptBridgeType.SendCreateCGGameBuy, Shop.OnBuy, Shop)
ScriptBridge.AddHandler(ScriptBridgeType.PlayAD, Ads.OnPlayAD, Ads)
-- Rewarded ads and coin spending of the level flow go through the scripts from now on.
GameplayConstants.OpenCommon = true

if ScriptGameData.IsDebugBuild() then
  local server = PlayerPrefs.GetString("Server_Chose", "")
  print("server chosen: " .. (server ~= "" and server or "default"))
end

-- The operator picks the first scene in the web configuration ("FirstScene"): the home scene unless it names the
-- lobby or the map. The host may name the scene instead (a designer's --level or --scene). From the home scene the
-- game moves on to the lobby by itself once its configuration has loaded, since OpenCommon is on.
-- The scene is built behind the loading screen, which then dissolves into it.
local function openFirstScene()
  local scenes = { HomeScene = true, CommonScene = true, LevelScene = true, GameScene = true }
  local first = ScriptGameData.FirstScene()
  if not scenes[first] then first = SceneRouter.HomeSceneName end
  if ScriptGameData.CurrentScene() ~= first then
    ScriptGameData.OpenFirstScene(first)
  end
end

-- The bundles first: the update calls back once they are installed (and again after a patch chain it was asked to
-- walk); then the lobby's art loads as one batch behind the loading screen, and the first scene opens.
local Start = {}

function Start:OnBundlesReady()
  if Constant.assetNeedUpdate and not self.updating then
    self.updating = true
    AssetBundleUpdateManager.Instance:CheckUpdate()
    return
  end
  if self.opened then return end
  self.opened = true
  require("LobbyArt").Preload(openFirstScene)
end

AssetBundleUpdateManager.Instance:Init(Start, Start.OnBundlesReady)
