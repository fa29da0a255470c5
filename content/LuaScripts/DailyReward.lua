-- One reward a day: the coins grow with the streak of consecutive days and start over after a missed day.
local LobbyState = require("LobbyState")

local DailyReward = { coins = { 50, 60, 80, 100, 120, 150, 200 } }

function DailyReward.ClaimedToday()
  return LobbyState.Load().lastRewardDay == ScriptGameData.Today()
end

-- The streak day a claim now would count as (1..7).
function DailyReward.NextDay()
  local state, today = LobbyState.Load(), ScriptGameData.Today()
  if state.lastRewardDay == today then return state.streak end
  if state.lastRewardDay == today - 1 then return state.streak % #DailyReward.coins + 1 end
  return 1
end

-- Pays today's coins once; returns the coins paid, or nil when today's reward was already taken.
function DailyReward.Claim()
  local state, today = LobbyState.Load(), ScriptGameData.Today()
  if state.lastRewardDay == today then return nil end
  local day = DailyReward.NextDay()
  local amount = DailyReward.coins[day]
  state.lastRewardDay, state.streak = today, day
  LobbyState.Save(state)
  PuzzleMatchManager.Instance.coinsSystem:BuyCoins(amount)
  return amount
end

return DailyReward
