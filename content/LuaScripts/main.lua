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

-- The asset bundle update starts here once the game has one.

-- The operator picks the first scene in the web configuration ("FirstScene"): the lobby unless it says the map.
-- The host may name the scene instead (a designer's --level or --scene); the loading screen goes once it is shown.
local first = ScriptGameData.FirstScene()
if first ~= SceneRouter.LevelSceneName and first ~= SceneRouter.GameSceneName then first = "CommonScene" end
if ScriptGameData.CurrentScene() ~= first then
  Transition.OpenScene(first, SceneTransition.DefaultFadeSeconds, SceneTransition.DefaultFadeColor, function()
    local loading = AsyncLoad.Instance
    if loading ~= nil then loading:Hide() end
  end)
end
