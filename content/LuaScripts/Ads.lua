-- PlayAD: with script-driven ads on, the level flow's popups ask the scripts for the rewarded video.
local Ads = { watched = 0 }

function Ads:OnPlayAD(data)
  local videos = GameplayConstants.RewardedVideos
  if videos == nil or not videos.IsReady then
    BubbleManager.ShowOnCurrent(GameplayConstants.VideoNotReadyTip)
    return
  end
  local listener = LuaDefinition.GetADListener()
  listener.onClose = function()
    Ads.watched = Ads.watched + 1
    data.callback()
  end
  videos:Show(data.position, listener)
end

return Ads
