-- The lobby ("CommonScene"): coins and cash at the top, the daily reward, the booster shop and the way to the map.
-- The host gives this table to the LuaBehaviour of the scene's root; Start builds the widgets. Art, texts and the
-- shop's view come from the asset bundles (LobbyArt), so a bundle patch changes the lobby without a new build.
local UiKit = require("UiKit")
local Shop = require("Shop")
local DailyReward = require("DailyReward")
local LobbyArt = require("LobbyArt")
local C, L = LobbyArt.Common, LobbyArt.Lobby

local Lobby = {}

local GOLD, INK, PLUM = "#FFF6B0", "#6A1E7E", "#2A1650"

local function counter(name, x, icon)
  return {
    name = name, rect = { anchor = { 0.5, 0 }, position = { x, 100 }, size = { 420, 112 } },
    image = { sprite = C("ui_counter_bar") },
    children = {
      { name = name .. "Icon", rect = { anchor = { 0, 0.5 }, position = { 20, 0 }, size = { 120, 120 } }, image = { sprite = C(icon) } },
      { name = name .. "Text", rect = { anchor = { 0.5, 0.5 }, position = { 40, -2 }, size = { 300, 90 } },
        text = { size = 56, color = "#FFFFFF", outline = INK } },
    },
  }
end

local function card(pack, index, buy)
  local column, row = (index - 1) % 2, (index - 1) // 2
  local id = pack.id
  return {
    name = "Pack" .. id, rect = { anchor = { 0.5, 0 }, position = { column == 0 and -228 or 228, 305 + row * 375 }, size = { 430, 355 } },
    image = { sprite = C("ui_popup_panel"), sliced = 80, sliceScale = 0.6 },
    children = {
      { name = "Glow" .. id, rect = { anchor = { 0.5, 0 }, position = { 0, 112 }, size = { 230, 200 } },
        image = { sprite = C("reward_box_glow"), color = "#FFD6F2" } },
      { name = "Icon" .. id, rect = { anchor = { 0.5, 0 }, position = { 0, 112 }, size = { 170, 170 } }, image = { sprite = C(pack.icon) } },
      { name = "Count" .. id, rect = { anchor = { 0.5, 0 }, position = { 92, 172 }, size = { 120, 70 } },
        text = { text = "×" .. pack.count, size = 52, color = "#FFFFFF", outline = "#B0306A" } },
      { name = "Name" .. id, rect = { anchor = { 0.5, 0 }, position = { 0, 226 }, size = { 400, 60 } },
        text = { text = pack.name, size = 46, color = PLUM } },
      { name = "Stock" .. id, rect = { anchor = { 0, 0 }, position = { 104, 52 }, size = { 160, 50 } },
        text = { size = 34, color = "#8A5A9E", align = "MiddleLeft" } },
      { name = "Buy" .. id, rect = { anchor = { 0.5, 1 }, position = { 0, -56 }, size = { 300, 100 } },
        image = { sprite = C("ui_button_blue"), sliced = 48, sliceScale = 1 }, button = buy,
        children = {
          { name = "BuyIcon" .. id, rect = { anchor = { 0, 0.5 }, position = { 62, -4 }, size = { 74, 74 } }, image = { sprite = C("icon_coin") } },
          { name = "Price" .. id, rect = { anchor = { 0.5, 0.5 }, position = { 28, -6 }, size = { 180, 80 } },
            text = { text = tostring(pack.price), size = 50, color = "#FFFFFF", outline = "#1E3C8C" } },
        } },
    },
  }
end

-- The shop as the host-built fallback when its view cannot come from a bundle (no bundles installed).
local function shopPanel(cards)
  return { name = "Shop", rect = { anchor = { 0.5, 0 }, position = { 0, 1195 }, size = { 1000, 900 } },
    image = { sprite = "ui_panel", sliced = 48, color = "#3A1E5CEE" },
    children = {
      { name = "ShopFace", rect = { stretch = true, size = { -24, -24 } }, image = { sprite = "ui_panel", sliced = 48, color = "#5A2E86" } },
      { name = "ShopTitleBar", rect = { anchor = { 0.5, 0 }, position = { 0, 8 }, size = { 520, 126 } },
        image = { sprite = "ui_button", sliced = 60, color = "#FFB8E8" } },
      { name = "ShopTitle", rect = { anchor = { 0.5, 0 }, position = { 0, 2 }, size = { 500, 110 } },
        text = { text = "道具商店", size = 66, color = GOLD, outline = INK } },
      { name = "Cards", rect = { stretch = true }, children = cards },
    } }
end

function Lobby:Cards()
  local packs = Shop.Packs()
  self.packs = packs
  local cards = {}
  for i, pack in ipairs(packs) do
    cards[i] = card(pack, i, function() self:Buy(pack) end)
  end
  return cards
end

function Lobby:Layout(texts)
  return {
    name = "Lobby", rect = { stretch = true },
    children = {
      { name = "Backdrop", rect = { stretch = true }, image = { sprite = L("background") } },
      { name = "Glow", rect = { anchor = { 0.5, 0 }, position = { 0, 300 }, size = { 1400, 900 } },
        image = { sprite = C("reward_box_glow"), color = "#FFFFFF88" } },
      counter("Coins", -250, "icon_coin"),
      counter("Cash", 250, "icon_cash"),
      { name = "Ribbon", rect = { anchor = { 0.5, 0 }, position = { 0, 300 }, size = { 860, 210 } }, image = { sprite = L("ui_title_ribbon") },
        children = { { name = "Title", rect = { anchor = { 0.5, 0.5 }, position = { 0, -22 }, size = { 700, 110 } },
                       text = { text = texts.title, size = 84, color = GOLD, outline = INK } } } },
      { name = "Daily", rect = { anchor = { 0.5, 0 }, position = { 0, 540 }, size = { 960, 230 } },
        image = { sprite = C("ui_popup_panel"), sliced = 80, sliceScale = 0.6 },
        children = {
          { name = "Gift", rect = { anchor = { 0, 0.5 }, position = { 120, -6 }, size = { 170, 170 } }, image = { sprite = C("icon_gift") } },
          { name = "DailyTitle", rect = { anchor = { 0, 0 }, position = { 420, 70 }, size = { 400, 70 } },
            text = { text = texts.daily, size = 56, color = PLUM, align = "MiddleLeft" } },
          { name = "DailyInfo", rect = { anchor = { 0, 0 }, position = { 420, 142 }, size = { 400, 60 } },
            text = { size = 40, color = "#8A5A9E", align = "MiddleLeft" } },
          { name = "Claim", rect = { anchor = { 1, 0.5 }, position = { -150, 0 }, size = { 240, 120 } },
            image = { sprite = C("ui_button_orange"), sliced = 48, sliceScale = 1 }, button = function() self:Claim() end,
            children = { { name = "ClaimLabel", rect = { stretch = true, position = { 0, -6 } },
                           text = { text = "领取", size = 54, color = "#FFFFFF", outline = "#A04010" } } } },
        } },
      { name = "ShopSlot", rect = { stretch = true } },
      { name = "Play", rect = { anchor = { 0.5, 1 }, position = { 0, -150 }, size = { 600, 190 } },
        image = { sprite = C("ui_button_green"), sliced = 60, sliceScale = 1 }, button = function() self:Play() end,
        children = {
          { name = "PlayIcon", rect = { anchor = { 0, 0.5 }, position = { 110, -6 }, size = { 110, 110 } }, image = { sprite = C("icon_play") } },
          { name = "PlayLabel", rect = { anchor = { 0.5, 0.5 }, position = { 40, -10 }, size = { 400, 130 } },
            text = { text = texts.play, size = 78, color = "#FFFFFF", outline = "#1E6A2A" } },
        } },
    },
  }
end

-- The shop: its view from the bundle "shopview" with the cards built into its "Cards" node, else the fallback panel.
function Lobby:BuildShop(slot, nodes)
  local cards = self:Cards()
  local view = LobbyArt.View(slot, "Views/ShopView")
  if view == nil then
    UiKit.build(slot, shopPanel(cards), nodes)
    return
  end
  self.shopView = view
  local holder = view:GetControl("RectTransform", "Shop/Cards")
  for _, spec in ipairs(cards) do UiKit.build(holder.transform, spec, nodes) end
end

function Lobby:Start()
  local texts = LobbyArt.Texts({ title = "甜蜜大厅", daily = "每日奖励", play = "开始游戏" })
  local _, nodes = UiKit.build(self.transform, self:Layout(texts))
  self:BuildShop(nodes.ShopSlot.rect.transform, nodes)
  self.nodes = nodes
  self.toMap = SceneTransition.AddTo(self.gameObject, SceneRouter.LevelSceneName)
  local manager = PuzzleMatchManager.Instance
  self.coinsText = nodes.CoinsText.text
  self.coinsShown = manager.coinsSystem.coins
  self.coinsText.text = tostring(self.coinsShown)
  nodes.CashText.text.text = string.format("¥%.2f", manager.CashCoinsSystem.cashCoins)
  -- The same delegate object subscribes and unsubscribes.
  self.onCoins = LuaDefinition.GetEventActionInt(self, Lobby.ShowCoins)
  manager.coinsSystem:Subscribe(self.onCoins)
  nodes.Play.rect.transform:DOScale(1.04, 0.9):SetLoops(-1, LoopType.Yoyo):SetEase(Ease.InOutSine)
  self:RefreshDaily()
  self:RefreshStock()
  LuaDefinition.SetSceneLoadComplete()
end

-- Each frame: the countdown to the next daily reward changes once a minute.
function Lobby:Update()
  local minute = ScriptGameData.NowMillis() // 60000
  if minute ~= self.minute then
    self.minute = minute
    self:RefreshDaily()
  end
end

function Lobby:OnDestroy()
  PuzzleMatchManager.Instance.coinsSystem:Unsubscribe(self.onCoins)
end

function Lobby:ShowCoins(coins)
  LuaDefinition.NumberChange(self.coinsText, self.coinsShown, coins - self.coinsShown, 0.4)
  self.coinsShown = coins
end

function Lobby:RefreshDaily()
  local nodes = self.nodes
  local claimed = DailyReward.ClaimedToday()
  local day = DailyReward.NextDay()
  nodes.ClaimLabel.text.text = claimed and "已领取" or "领取"
  nodes.Claim.button.interactable = not claimed
  if claimed then
    local minutesLeft = 1440 - (ScriptGameData.NowMillis() + 8 * 3600000) // 60000 % 1440
    nodes.DailyInfo.text.text = string.format("明日奖励 %02d:%02d 后", minutesLeft // 60, minutesLeft % 60)
  else
    nodes.DailyInfo.text.text = string.format("第%d天 · %d金币", day, DailyReward.coins[day])
  end
end

function Lobby:RefreshStock()
  for _, pack in ipairs(self.packs) do
    self.nodes["Stock" .. pack.id].text.text = "拥有 " .. ScriptGameData.BoosterStock(pack.id)
  end
end

function Lobby:Claim()
  local paid = DailyReward.Claim()
  if paid then BubbleManager.ShowOnCurrent("领取成功：" .. paid .. " 金币") end
  self:RefreshDaily()
end

function Lobby:Buy(pack)
  if Shop.BuyPack(pack) then self:RefreshStock() end
end

function Lobby:Play()
  self.toMap:PerformTransition(nil)
end

return Lobby
