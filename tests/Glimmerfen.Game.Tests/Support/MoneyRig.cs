#nullable enable
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Net;
using Glimmerfen.Game.Tests.Net;

namespace Glimmerfen.Game.Tests.Support;

/// <summary>A headless level with the money system on, its game server client talking to a stub server, on a stepped clock.</summary>
public class MoneyRig : NetRig
{
    protected readonly StubGameServer server = new();
    protected readonly LevelFixture fixture = new();
    protected readonly SteppedClock clock = new(new DateTimeOffset(2026, 12, 25, 4, 0, 0, TimeSpan.Zero));

    private static readonly string[] Board =
    [
        "R. R. G. R. O. B.",
        "G. B. R. O. B. G.",
        "B. O. B. G. O. B.",
        "O. G. O. B. G. O.",
        "G. B. G. O. B. G.",
    ];

    protected MoneyRig()
    {
        Context.Clock = clock;
        GameplayConstants.OpenMoneySystem = true;
        GameplayConstants.PlayId = 1;
        Client.balancedUrl = [server.BaseUrl];
        Client.url = server.BaseUrl;
    }

    protected HeadlessGame StartLevel() => fixture.Build(Board, colors: "\"Red\", \"Green\", \"Blue\", \"Orange\"");

    protected int Sent(string path) => server.Requests.Count(r => r.Path == path);

    /// <summary>Steps until the client has no answer left to wait for.</summary>
    protected void Settle(string what) => StepUntil(() => Client.message.Count == 0 && !NetworkManager.Instance.HasBufferedMessage(), what);

    public override void Dispose()
    {
        server.Dispose();
        fixture.Dispose();
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
