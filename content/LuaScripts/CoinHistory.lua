-- Every change of the player's coins the lobby sees, oldest first, kept in the preference "LobbyCoinHistory" as
-- one line a record: "time|change|balance|reason" (time in ms since 1970). The newest 10,000 are kept.
-- The host's CoinRecords reads and appends the lines: a long history is neither parsed nor rewritten record by
-- record in Lua. Records are numbered 1 (oldest) to records.Count (newest).
local CoinHistory = { KEY = "LobbyCoinHistory", LIMIT = 10000 }

function CoinHistory.Load()
  return CoinRecords.Load(CoinHistory.KEY, CoinHistory.LIMIT)
end

-- The balance the newest record left, or nil for an empty history.
function CoinHistory.LastBalance(records)
  local count = records.Count
  if count == 0 then return nil end
  return records:Balance(count)
end

-- Appends and stores a record of `change` coins that left `balance`.
function CoinHistory.Add(records, change, balance, reason)
  records:Add(ScriptGameData.NowMillis(), change, balance, reason)
end

return CoinHistory
