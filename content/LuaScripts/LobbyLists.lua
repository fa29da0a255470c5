-- The lobby's two lists, built from the entry templates of the bundle "lists" (the packaged copies without bundles):
-- the booster shop as a grid of cards (SameItemListManager, four to a row) and the coin history, newest first under a
-- header for each day (DiffItemSizeListManager). Only the entries in view have objects; the list engines recycle them.
local LobbyArt = require("LobbyArt")

local LobbyLists = {
  CARD = "Lists/ShopCard", DAY = "Lists/CoinDay", RECORD = "Lists/CoinRecord",
  CARD_WIDTH = 230, CARD_HEIGHT = 330, CARD_GAP = 20, PER_ROW = 4,
  DAY_HEIGHT = 64, RECORD_HEIGHT = 104,
}

-- Made once: a colour crossing into the host per entry would cost an object each time.
local GAIN, LOSS = Color.FromHex("#8DF5A0"), Color.FromHex("#FF9AA8")
local CHINA = 8 * 3600

-- The shop grid of `packs`; `owner:Buy(pack)` runs on a card's buy button.
function LobbyLists.Shop(owner, view, packs)
  local grid = SameItemListManager()
  grid:InitData(view)
  grid.self = owner
  grid.sameItemCount = LobbyLists.PER_ROW
  grid.sameItemDis = LobbyLists.CARD_GAP
  local cards = {}
  for i, pack in ipairs(packs) do
    local data = ListData(LobbyLists.CARD, LobbyLists.CARD_HEIGHT + LobbyLists.CARD_GAP, LobbyLists.CARD_WIDTH)
    -- Looked up once: a card comes into view again and again.
    local icon = LobbyArt.Common(pack.icon)
    cards[i] = { data = data, pack = pack }
    grid:AddListItem(data, function(self) LobbyLists.FillCard(self, data, pack, icon) end)
  end
  grid:InitList()
  return grid, cards
end

function LobbyLists.FillCard(owner, data, pack, icon)
  data:AddUIToDic("Icon", "Image", "Icon").sprite = icon
  data:AddUIToDic("Count", "Text", "Count").text = "×" .. pack.count
  data:AddUIToDic("Name", "Text", "Name").text = pack.name
  data:AddUIToDic("Price", "Text", "Buy/Price").text = tostring(pack.price)
  LobbyLists.ShowStock(data, pack)
  local buy = data:AddUIToDic("Buy", "Button", "Buy")
  buy.onClick:RemoveAllListeners()
  buy.onClick:AddListener(function() owner:Buy(pack) end)
end

-- The stock line of a card, when the card is in view.
function LobbyLists.ShowStock(data, pack)
  local stock = data:AddUIToDic("Stock", "Text", "Stock")
  if stock ~= nil then stock.text = "拥有 " .. ScriptGameData.BoosterStock(pack.id) end
end

-- Record `k`'s texts, made the first time it is shown and kept in `shown` (one table for each filling of the list:
-- the numbers shift when the oldest records go).
local function texts(shown, records, k)
  local t = shown[k]
  if t == nil then
    local change = records:Change(k)
    t = {
      reason = records:Reason(k),
      gain = change >= 0,
      changeText = change >= 0 and string.format("+%d", change) or tostring(change),
      timeText = os.date("!%H:%M", records:Time(k) // 1000 + CHINA),
      balanceText = "余额 " .. records:Balance(k),
    }
    shown[k] = t
  end
  return t
end

-- Headers' texts by day, made once: a day's header comes into view again and again.
local dayTexts = {}

-- A day header: `day` counts days since 1970 in China's time.
function LobbyLists.FillDay(data, day)
  local text = dayTexts[day]
  if text == nil then
    text = os.date("!%Y年%m月%d日", day * 86400)
    dayTexts[day] = text
  end
  data:AddUIToDic("Date", "Text", "Date").text = text
end

function LobbyLists.FillRecord(data, t)
  data:AddUIToDic("Reason", "Text", "Reason").text = t.reason
  data:AddUIToDic("Time", "Text", "Time").text = t.timeText
  local change = data:AddUIToDic("Change", "Text", "Change")
  change.text = t.changeText
  change.color = t.gain and GAIN or LOSS
  data:AddUIToDic("Balance", "Text", "Balance").text = t.balanceText
end

-- Fills `list` (made on first use over `view`) with `records` (CoinHistory's), newest first; returns the list.
function LobbyLists.History(owner, view, records, list)
  if list == nil then
    list = DiffItemSizeListManager()
    list:InitData(view)
    list.self = owner
  else
    list:ClearList()
    list:ClearData()
  end
  -- The entries shown are held here: the host hands a row the userdata it made the first time, not a new one each
  -- time the row comes back into view.
  local shown, held = {}, {}
  CoinHistoryRows.AddNewestFirst(list, records, LobbyLists.DAY, LobbyLists.DAY_HEIGHT, LobbyLists.RECORD, LobbyLists.RECORD_HEIGHT,
    function(data, day)
      held[data] = true
      LobbyLists.FillDay(data, day)
    end,
    function(data, k)
      held[data] = true
      LobbyLists.FillRecord(data, texts(shown, records, k))
    end)
  list:InitList()
  return list
end

return LobbyLists
