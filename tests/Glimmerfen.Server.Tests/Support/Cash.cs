using Glimmerfen.Protocol;
using Glimmerfen.Server.Accounts;

namespace Glimmerfen.Server.Tests.Support;

/// <summary>The envelope settings and the money records the account tests share, with a player's usual values.</summary>
public static class Cash
{
    /// <summary>Every allowed draw wins, and draws need no time between them.</summary>
    public static EnvelopePolicy EveryDrawWins(this EnvelopePolicy envelope)
    {
        envelope.GrantChance = 1;
        envelope.MinSpacingSeconds = 0;
        return envelope;
    }

    /// <summary>Envelopes hold between the two amounts (exactly the first, without a second).</summary>
    public static EnvelopePolicy Holding(this EnvelopePolicy envelope, decimal yuan, decimal? upTo = null)
    {
        envelope.MinAmount = yuan;
        envelope.MaxAmount = upTo ?? yuan;
        return envelope;
    }

    public static CGData_Look_Ad_V2 LookAd(int level = 1) => new() { currentPassedID = level };

    public static CGData_Cash_Trigger_V2 Trigger(int cashNum = 30, string account = "zhang.san@example.cn", string phone = "13812345678", string name = "张三丰") => new()
    {
        cashNum = cashNum,
        aliPayAccount = account,
        phoneNumber = phone,
        realName = name,
        surplus = "99999",
        deviceModel = "Pixel 7",
        operatingSystem = "Android 14",
    };
}
