-- The lobby ("CommonScene"): coins and cash at the top, the daily reward, the booster shop, the coin history and the
-- way to the map.
-- The host gives this table to the LuaBehaviour of the scene's root; Start builds the widgets. Art, texts and the
-- shop's frame come from the asset bundles (LobbyArt), so a bundle patch changes the lobby without a new build.
local UiKit = require("UiKit")
local Shop = require("Shop")
local DailyReward = require("DailyReward")
local LobbyLists = require("LobbyLists")
local CoinHistory = require("CoinHistory")
local LobbyArt = require("LobbyArt")
local C, L = LobbyArt.Common, LobbyArt.Lobby

local Lobby = {}

local GOLD, INK, PLUM = "#FFF6B0", "#6A1E7E", "#2A1650"
local HISTORY_SCROLL = "LobbyHistoryScroll"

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

-- A framed panel `height` high centred `y` from the top, with a title bar and the given parts.
local function panel(name, y, height, title, ...)
  local children = {
    -- The panel art is glassy: a second layer of it keeps the backdrop's lollipops from showing through as ghosts.
    { name = name .. "Core", rect = { stretch = true, size = { -24, -24 } }, image = { sprite = C("ui_panel"), sliced = 48, color = "#5A2E86" } },
    { name = name .. "Face", rect = { stretch = true, size = { -24, -24 } }, image = { sprite = C("ui_panel"), sliced = 48, color = "#5A2E86" } },
    { name = name .. "TitleBar", rect = { anchor = { 0.5, 0 }, position = { 0, 4 }, size = { 440, 96 } },
      image = { sprite = C("ui_button"), sliced = 60, color = "#FFB8E8" } },
    { name = name .. "Title", rect = { anchor = { 0.5, 0 }, position = { 0, -2 }, size = { 420, 86 } },
      text = { text = title, size = 54, color = GOLD, outline = INK } },
  }
  for _, part in ipairs({ ... }) do children[#children + 1] = part end
  return { name = name .. "Panel", rect = { anchor = { 0.5, 0 }, position = { 0, y }, size = { 1000, height } },
           image = { sprite = C("ui_panel"), sliced = 48, color = "#3A1E5CEE" }, children = children }
end

-- The shop grid's scroll view inside the shop's frame.
local SHOP_GRID = { name = "ShopGrid", rect = { anchor = { 0.5, 0 }, position = { 0, 227 }, size = { 980, 330 } }, scroll = { direction = "Down" } }

function Lobby:Layout(texts)
  self.packs = Shop.Packs()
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
      panel("History", 1413, 474, "金币明细",
        { name = "History", rect = { anchor = { 0.5, 0 }, position = { 0, 257 }, size = { 940, 394 } }, scroll = { direction = "Down" } },
        { name = "HistoryEmpty", rect = { anchor = { 0.5, 0 }, position = { 0, 257 }, size = { 900, 80 } },
          text = { text = "暂无记录", size = 40, color = "#CDB6E6" } }),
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

-- The shop's frame: the view of the bundle "shopview" with the grid built into its "Shop" node, else the frame built here.
function Lobby:BuildShop(slot, nodes)
  local view = LobbyArt.View(slot, "Views/ShopView")
  if view == nil then
    UiKit.build(slot, panel("Shop", 910, 420, "道具商店", SHOP_GRID), nodes)
    return
  end
  self.shopView = view
  UiKit.build(view:GetControl("RectTransform", "Shop").transform, SHOP_GRID, nodes)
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
  self.shop, self.cards = LobbyLists.Shop(self, nodes.ShopGrid.scroll, self.packs)
  self:StartHistory(manager.coinsSystem.coins)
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
  -- The history opens again where the player left it.
  PlayerPrefs.SetFloat(HISTORY_SCROLL, self.nodes.History.scroll.distance)
end

function Lobby:ShowCoins(coins)
  LuaDefinition.NumberChange(self.coinsText, self.coinsShown, coins - self.coinsShown, 0.4)
  self:Record(coins - self.coinsShown, coins, self.reason or "其他")
  self.reason = nil
  self.coinsShown = coins
end

-- The history, with what changed the coins while the lobby was closed (levels, boosters bought in a level).
function Lobby:StartHistory(coins)
  self.records = CoinHistory.Load()
  local last = CoinHistory.LastBalance(self.records)
  if last ~= nil and last ~= coins then CoinHistory.Add(self.records, coins - last, coins, "关卡与其他") end
  self:ShowHistory()
  self.nodes.History.scroll:ScrollTo(PlayerPrefs.GetFloat(HISTORY_SCROLL, 0), 0)
end

function Lobby:Record(change, balance, reason)
  if change == 0 then return end
  CoinHistory.Add(self.records, change, balance, reason)
  self:ShowHistory()
end

function Lobby:ShowHistory()
  local nodes = self.nodes
  self.history = LobbyLists.History(self, nodes.History.scroll, self.records, self.history)
  nodes.HistoryEmpty.gameObject:SetActive(self.records.Count == 0)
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
  for _, card in ipairs(self.cards) do LobbyLists.ShowStock(card.data, card.pack) end
end

function Lobby:Claim()
  self.reason = "每日奖励"
  local paid = DailyReward.Claim()
  if paid then BubbleManager.ShowOnCurrent("领取成功：" .. paid .. " 金币") end
  self:RefreshDaily()
end

function Lobby:Buy(pack)
  self.reason = "购买" .. pack.name
  if Shop.BuyPack(pack) then self:RefreshStock() end
  self.reason = nil
end

function Lobby:Play()
  self.toMap:PerformTransition(nil)
end

return Lobby
