-- PlayAD: with script-driven ads on, the level flow's popups ask the scripts for the rewarded video.
local Ads = { watched = 0 }

function Ads:OnPlayAD(data)
  local ads = AdManager.Instance
  if ads == nil or not ads:isRewardReady() then
    BubbleManager.ShowOnCurrent(GameplayConstants.VideoNotReadyTip)
    return
  end
  local listener = LuaDefinition.GetADListener()
  -- A video reports its close only when it was watched to the end; cut short, it is dismissed unpaid.
  listener.onCloseListener = function(id)
    Ads.watched = Ads.watched + 1
    data.callback()
  end
  ads:ShowRewardBasedVideoWithKey(listener, data.position)
end

return Ads
