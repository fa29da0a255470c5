-- The booster shop and the scripts' side of every coin purchase of the game.
local LobbyState = require("LobbyState")

local Shop = {
  boosters = { "Lollipop", "Bomb", "Switch", "ColorBomb" },
  names = { Lollipop = "棒棒糖", Bomb = "炸弹", Switch = "交换", ColorBomb = "彩虹糖" },
  icons = { Lollipop = "booster_lollipop", Bomb = "booster_bomb", Switch = "booster_switch", ColorBomb = "booster_colorbomb" },
}

-- The packs on sale: one per booster, size and price from the game configuration.
function Shop.Packs()
  local packs = {}
  for i, id in ipairs(Shop.boosters) do
    packs[i] = { id = id, name = Shop.names[id], icon = Shop.icons[id],
                 price = ScriptGameData.PriceOf(id), count = ScriptGameData.BoosterPackSize(id) }
  end
  return packs
end

-- SendCreateCGGameBuy: the game spends coins on a named price (a booster, extra moves or time, lives) and asks
-- the scripts for the amount to deduct.
function Shop:OnBuy(data)
  local price = ScriptGameData.PriceOf(data.shopID)
  if price < 0 then
    print("no price named " .. tostring(data.shopID) .. "; nothing spent")
    return
  end
  Shop.spent = (Shop.spent or 0) + price
  data.callback(price)
end

-- A pack bought in the lobby: the coins go through the game's spending (and so through OnBuy), then the boosters.
function Shop.BuyPack(pack)
  local coins = PuzzleMatchManager.Instance.coinsSystem
  if pack.price < 0 or coins.coins < pack.price then
    BubbleManager.ShowOnCurrent("金币不足")
    return false
  end
  coins:SpendCoins(pack.id)
  ScriptGameData.AddBoosters(pack.id, pack.count)
  LobbyState.RecordPurchase(pack.id)
  BubbleManager.ShowOnCurrent("购买成功：" .. pack.name .. " ×" .. pack.count)
  return true
end

return Shop
