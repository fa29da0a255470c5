using Glimmerfen.Protocol;
using Glimmerfen.Server.Accounts;
using Glimmerfen.Server.Security;
using Glimmerfen.Server.Tests.Support;

namespace Glimmerfen.Server.Tests.Security;

/// <summary>
/// An installation that sends proven requests as fast as it can: every accepted proof is remembered until its
/// window ends, so without a bound one account could make the server remember without end.
/// </summary>
public class ProofFloodTests
{
    [Theory]
    [SqliteData, PostgresData]
    public async Task AnAccountHasOnlySoManyProofsRememberedAtOnceAndHoldsUpNoOtherAccount(string database)
    {
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        await using var server = await TestServer.StartAsync(database, o =>
        {
            o.Clock = clock;
            o.Security.ProofWindowSeconds = 60;
            o.Security.ProofsPerAccountPerWindow = 3;
        });
        await server.Client.LoginAsync("dev-flood");
        await server.Client.LoginAsync("dev-calm");
        Task<WireAnswer> Pass(string device) => server.Client.SendAsync(new CGData_Game_Pass_V2 { passedID = 1 }, device);

        var flood = new List<WireAnswer>();
        for (var i = 0; i < 4; i++)
            flood.Add(await Pass("dev-flood"));
        var calm = await Pass("dev-calm");
        clock.Advance(TimeSpan.FromSeconds(61));
        var later = await Pass("dev-flood");

        // The login's proof is the first of three.
        Assert.Equal([200, 200, 429, 429], flood.Select(a => a.Status));
        Assert.Equal("TIP:请求过于频繁", flood[^1].Text);
        Assert.All(new[] { calm, later }, a => Assert.True(a.Status == 200 && !a.IsRefusal, a.Text));
    }

    [Fact]
    public async Task ACapturedProofSentManyTimesAtOnceIsAcceptedOnceWhileExpiredOnesArePruned()
    {
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        var guard = new ProofReplayGuard(clock, new SecuritySettings());
        var mac = new byte[32];

        // Each round one proof, offered from several threads together; every proof expires a moment later,
        // so the pruning keeps dropping the account's emptied set while offers for it arrive.
        var accepted = new int[6000];
        for (var round = 0; round < accepted.Length; round++)
        {
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            var proof = new ProofParts(now, "n" + round, mac);
            var checks = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => guard.TryAccept("dev\npkg", proof, now))));
            accepted[round] = checks.Count(c => c == ProofCheck.Accepted);
            clock.Advance(TimeSpan.FromMilliseconds(1));
        }

        Assert.All(accepted, count => Assert.Equal(1, count));
    }
}
