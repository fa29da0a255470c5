using Glimmerfen.Protocol;

namespace Glimmerfen.Server.Accounts;

/// <summary>/game/pass/v2: keeps the highest level the player has passed.</summary>
public sealed class LevelPassService(PlayerDirectory players, GameLimits limits)
{
    public async Task<Outcome<GCData_Game_Pass_V2>> PassAsync(PlayerKey key, CGData_Game_Pass_V2 request)
    {
        if (request.passedID < 1 || request.passedID > limits.MaxLevel)
            return Outcome<GCData_Game_Pass_V2>.Refuse(Refusals.BadLevel);
        // Most passes replay a level passed before: the highest level only grows, so a read that finds it
        // at or above this one is the answer, and only a new highest level needs the writer.
        var replay = await players.TryReadAsync<GCData_Game_Pass_V2>(key, async (session, playerId) =>
        {
            var known = await session.ScalarAsync($"SELECT max_passed_id FROM players WHERE {PlayerKeySql.Match}", key.Args(playerId));
            return known >= request.passedID ? Outcome<GCData_Game_Pass_V2>.Ok(new GCData_Game_Pass_V2 { maxPassedID = (int)known.Value }) : null;
        });
        if (replay is { } answer)
            return answer;
        return await players.RunAsync(key, async (session, playerId) =>
        {
            var max = await session.ScalarAsync(
                $"UPDATE players SET max_passed_id = @Passed WHERE {PlayerKeySql.Match} AND max_passed_id < @Passed RETURNING max_passed_id",
                key.Args(playerId, ("Passed", request.passedID)))
                ?? await session.ScalarAsync($"SELECT max_passed_id FROM players WHERE {PlayerKeySql.Match}", key.Args(playerId))
                ?? throw new AccountMissingException();
            return Outcome<GCData_Game_Pass_V2>.Ok(new GCData_Game_Pass_V2 { maxPassedID = (int)max });
        });
    }
}
