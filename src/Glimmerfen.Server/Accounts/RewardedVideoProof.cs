using Microsoft.AspNetCore.Http;

namespace Glimmerfen.Server.Accounts;

/// <summary>
/// Tells whether the rewarded video before a /look/ad/v2 was watched to its end. An ad network that signs
/// its completions (a header the client passes on) can be checked here; a request it refuses is answered
/// "no envelope" and changes nothing. Registered as a service: replace the default to enforce one.
/// </summary>
public interface IRewardedVideoProof
{
    ValueTask<bool> IsCompletedAsync(PlayerKey player, int level, IHeaderDictionary headers);
}

/// <summary>The default: no network signs its completions yet, so every request counts as watched.</summary>
public sealed class AnyRewardedVideo : IRewardedVideoProof
{
    public ValueTask<bool> IsCompletedAsync(PlayerKey player, int level, IHeaderDictionary headers) => ValueTask.FromResult(true);
}
