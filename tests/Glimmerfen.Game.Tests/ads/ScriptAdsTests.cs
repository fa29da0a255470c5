/*
 * Runs a Lua script against the ad layer: the script puts two reward placements into a config
 * list, initialises a queue adapter with it and returns the reward ID of the first collected
 * config, which holds both placement IDs joined by a comma in list order.
 */
#nullable enable
using Glimmerfen.Game.Tests.Script;

namespace Glimmerfen.Game.Tests.Ads;

/// <summary>The ad layer as the scripts reach it.</summary>
public sealed class ScriptAdsTests : ScriptFixture
{
    [Fact]
    public void TheScriptsFillAPlacementQueueAndItsIdsAreJoined()
    {
        Start();
        var joined = Run("""
            local list = LuaDefinition.GetAdConfigList()
            for _, id in ipairs({ "p1", "p2" }) do
              local p = AdPlacementConfig()
              p.adID = "house"
              p.placementID = id
              p.type = AdType.REWARD_AD
              table.insert(list, p)
            end
            local queue = QueueAdAdapter()
            queue:init(1, 2, list)
            return queue.CollectedConfigs[1].rewardID
            """);
        Assert.Equal("p1,p2", joined);
    }
}
