using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;
using Glimmerfen.Protocol;

namespace Glimmerfen.Server.Accounts;

/// <summary>The cleaned fields of a withdrawal request that passed the checks; the device texts may be absent.</summary>
public sealed record WithdrawalForm(string Account, string Phone, string Name, string? DeviceModel, string? OperatingSystem);

/// <summary>Checks a withdrawal request before any money moves; the client checks only the phone's length.</summary>
public static partial class WithdrawalRequestCheck
{
    private const int MaxAccountLength = 64;
    private const int MaxNameLength = 32;
    private const int MaxDeviceTextLength = 128;

    /// <summary>The cleaned form, or false and the reason to refuse the request.</summary>
    public static bool TryCheck(CGData_Cash_Trigger_V2 request, [NotNullWhen(true)] out WithdrawalForm? form, [NotNullWhen(false)] out string? refusal)
    {
        form = null;
        refusal = Refuse(request);
        if (refusal is not null)
            return false;
        form = new WithdrawalForm(Clean(request.aliPayAccount), Clean(request.phoneNumber), Clean(request.realName),
            Clip(request.deviceModel), Clip(request.operatingSystem));
        return true;
    }

    private static string? Refuse(CGData_Cash_Trigger_V2 request)
    {
        if (request.cashNum != Money.WithdrawalCashNum)
            return Refusals.WrongCashNum;
        var phone = Clean(request.phoneNumber);
        if (!MobilePhone().IsMatch(phone))
            return Refusals.BadPhone;
        var account = Clean(request.aliPayAccount);
        if (account.Length == 0 || account.Length > MaxAccountLength || account.Any(char.IsControl) || account.Any(char.IsWhiteSpace))
            return Refusals.BadAccount;
        var name = Clean(request.realName);
        if (name.Length == 0 || name.Length > MaxNameLength || name.Any(char.IsControl) || name.Any(char.IsDigit))
            return Refusals.BadName;
        return null;
    }

    private static string Clean(string? text) => text?.Trim() ?? "";

    private static string? Clip(string? text) => text is { Length: > MaxDeviceTextLength } ? text[..MaxDeviceTextLength] : text;

    [GeneratedRegex("^1[0-9]{10}$")]
    private static partial Regex MobilePhone();
}
