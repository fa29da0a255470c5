-- The lobby's two lists, built from the entry templates of the bundle "lists" (the packaged copies without bundles):
-- the booster shop as a grid of cards (SameItemListManager, four to a row) and the coin history, newest first under a
-- header for each day (DiffItemSizeListManager). Only the entries in view have objects; the list engines recycle them.
local CoinHistory = require("CoinHistory")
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

local function dayText(record)
  return os.date("!%Y年%m月%d日", record.time // 1000 + CHINA)
end

-- A record's texts, made the first time it is shown.
local function texts(record)
  if record.changeText == nil then
    record.changeText = record.change >= 0 and string.format("+%d", record.change) or tostring(record.change)
    record.timeText = os.date("!%H:%M", record.time // 1000 + CHINA)
    record.balanceText = "余额 " .. record.balance
  end
  return record
end

function LobbyLists.FillDay(data, text)
  data:AddUIToDic("Date", "Text", "Date").text = text
end

function LobbyLists.FillRecord(data, record)
  texts(record)
  data:AddUIToDic("Reason", "Text", "Reason").text = record.reason
  data:AddUIToDic("Time", "Text", "Time").text = record.timeText
  local change = data:AddUIToDic("Change", "Text", "Change")
  change.text = record.changeText
  change.color = record.change >= 0 and GAIN or LOSS
  data:AddUIToDic("Balance", "Text", "Balance").text = record.balanceText
end

-- Fills `list` (made on first use over `view`) with `records`, newest first; returns the list.
function LobbyLists.History(owner, view, records, list)
  if list == nil then
    list = DiffItemSizeListManager()
    list:InitData(view)
    list.self = owner
  else
    list:ClearList()
    list:ClearData()
  end
  local day
  for i = #records, 1, -1 do
    local record = records[i]
    local text = dayText(record)
    if text ~= day then
      day = text
      local header = ListData(LobbyLists.DAY, LobbyLists.DAY_HEIGHT)
      list:AddListItem(header, function() LobbyLists.FillDay(header, text) end)
    end
    local data = ListData(LobbyLists.RECORD, LobbyLists.RECORD_HEIGHT)
    list:AddListItem(data, function() LobbyLists.FillRecord(data, record) end)
  end
  list:InitList()
  return list
end

return LobbyLists
