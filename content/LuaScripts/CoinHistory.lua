-- Every change of the player's coins the lobby sees, oldest first, kept in the preference "LobbyCoinHistory" as
-- one line a record: "time|change|balance|reason" (time in ms since 1970). The newest 10,000 are kept.
local CoinHistory = { KEY = "LobbyCoinHistory", LIMIT = 10000 }

function CoinHistory.Load()
  local records = {}
  for time, change, balance, reason in PlayerPrefs.GetString(CoinHistory.KEY, ""):gmatch("(%d+)|(-?%d+)|(-?%d+)|([^\n]*)\n") do
    records[#records + 1] = { time = tonumber(time), change = tonumber(change), balance = tonumber(balance), reason = reason }
  end
  return records
end

function CoinHistory.Save(records)
  local first = math.max(1, #records - CoinHistory.LIMIT + 1)
  local lines = {}
  for i = first, #records do
    local r = records[i]
    lines[#lines + 1] = string.format("%d|%d|%d|%s\n", r.time, r.change, r.balance, (r.reason:gsub("[|\n]", " ")))
  end
  PlayerPrefs.SetString(CoinHistory.KEY, table.concat(lines))
end

-- Appends a record of `change` coins that left `balance`; returns it.
function CoinHistory.Add(records, change, balance, reason)
  local record = { time = ScriptGameData.NowMillis(), change = change, balance = balance, reason = reason }
  records[#records + 1] = record
  CoinHistory.Save(records)
  return record
end

return CoinHistory
