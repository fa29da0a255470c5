namespace Glimmerfen.Server.Accounts;

/// <summary>When a red envelope is granted and what it holds. Bound from the "Envelope" settings section.</summary>
public sealed class EnvelopePolicy
{
    /// <summary>Chance that an allowed request is granted, 0 to 1.</summary>
    public double GrantChance { get; set; } = 0.5;

    /// <summary>Most envelopes one account is granted per day (days in China time).</summary>
    public int DailyCap { get; set; } = 10;

    /// <summary>Least time between two grants to one account.</summary>
    public int MinSpacingSeconds { get; set; } = 45;

    /// <summary>Bounds of an opened envelope, in yuan; amounts are whole fen, drawn uniformly.</summary>
    public decimal MinAmount { get; set; } = 0.10m;

    public decimal MaxAmount { get; set; } = 1.00m;

    /// <summary>Yuan the whole server may grant per day (China time), counted when granted; 0 for no budget.</summary>
    public decimal DailyBudget { get; set; } = 2000m;

    /// <summary>Envelopes granted per source address per day (China time), whatever the accounts; 0 for no limit.</summary>
    public int GrantsPerAddressPerDay { get; set; } = 200;

    /// <summary>An open with nothing pending within this time of the last open answers that envelope again.</summary>
    public int OpenRetrySeconds { get; set; } = 60;

    public long MinAmountFen => Money.ToFen(MinAmount);
    public long MaxAmountFen => Money.ToFen(MaxAmount);
    public long DailyBudgetFen => Money.ToFen(DailyBudget);

    public void Validate()
    {
        if (GrantChance is < 0 or > 1 || double.IsNaN(GrantChance))
            throw new ArgumentException("Envelope:GrantChance must lie between 0 and 1");
        if (DailyCap < 0 || MinSpacingSeconds < 0)
            throw new ArgumentException("Envelope:DailyCap and Envelope:MinSpacingSeconds must not be negative");
        if (MinAmountFen < 1 || MaxAmountFen < MinAmountFen)
            throw new ArgumentException("Envelope:MinAmount must be at least 0.01 and not above Envelope:MaxAmount");
        if (DailyBudgetFen != 0 && DailyBudgetFen < MaxAmountFen)
            throw new ArgumentException("Envelope:DailyBudget must be 0 (none) or at least Envelope:MaxAmount");
        if (GrantsPerAddressPerDay < 0 || OpenRetrySeconds < 0)
            throw new ArgumentException("Envelope:GrantsPerAddressPerDay and Envelope:OpenRetrySeconds must not be negative");
    }
}

/// <summary>Limits of the game endpoints. Bound from the "Game" settings section.</summary>
public sealed class GameLimits
{
    /// <summary>Largest request body accepted, trailer included.</summary>
    public int MaxBodyBytes { get; set; } = 8 * 1024;

    /// <summary>Highest level number a pass may record.</summary>
    public int MaxLevel { get; set; } = 100_000;
}

/// <summary>Money in fen (hundredths of a yuan): exact in the database, yuan only at the edges.</summary>
public static class Money
{
    /// <summary>The only amount the client can withdraw, in yuan.</summary>
    public const int WithdrawalCashNum = 30;

    public static long ToFen(decimal yuan) => (long)Math.Round(yuan * 100m, MidpointRounding.AwayFromZero);
    public static double ToYuan(long fen) => fen / 100.0;
    public static string ToYuanText(long fen) => (fen / 100m).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
}
