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

-- The operator picks the first scene in the web configuration ("FirstScene"): the home scene unless it names the
-- lobby or the map. The host may name the scene instead (a designer's --level or --scene). From the home scene the
-- game moves on to the lobby by itself once its configuration has loaded, since OpenCommon is on.
-- The scene is built behind the loading screen, which then dissolves into it.
local scenes = { HomeScene = true, CommonScene = true, LevelScene = true, GameScene = true }
local first = ScriptGameData.FirstScene()
if not scenes[first] then first = SceneRouter.HomeSceneName end
if ScriptGameData.CurrentScene() ~= first then
  ScriptGameData.OpenFirstScene(first)
end
