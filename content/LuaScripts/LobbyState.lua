-- The lobby's own saved state: daily reward streak and packs bought, encoded with the built-in "pb" module
-- (lobby.proto) and kept as hex text in one preference.
local pb = require("pb")
pb.load(LuaDefinition.GetProtoFile("lobby.proto"))

local KEY = "LobbyState"
local TYPE = "glimmer.LobbyState"
local LobbyState = {}

local function hex(bytes)
  return (bytes:gsub(".", function(c) return string.format("%02x", c:byte()) end))
end

local function unhex(text)
  return (text:gsub("%x%x", function(h) return string.char(tonumber(h, 16)) end))
end

local function fresh()
  return { lastRewardDay = 0, streak = 0, purchases = {}, savedAt = 0 }
end

function LobbyState.Load()
  local text = PlayerPrefs.GetString(KEY, "")
  if text == "" then return fresh() end
  local ok, state = pcall(pb.decode, TYPE, unhex(text))
  if not ok then
    print("lobby state unreadable, starting afresh: " .. tostring(state))
    return fresh()
  end
  return state
end

function LobbyState.Save(state)
  state.savedAt = ScriptGameData.NowMillis()
  PlayerPrefs.SetString(KEY, hex(pb.encode(TYPE, state)))
end

function LobbyState.RecordPurchase(booster)
  local state = LobbyState.Load()
  for _, p in ipairs(state.purchases) do
    if p.booster == booster then
      p.packs = p.packs + 1
      LobbyState.Save(state)
      return
    end
  end
  state.purchases[#state.purchases + 1] = { booster = booster, packs = 1 }
  LobbyState.Save(state)
end

return LobbyState
