using System.Text.RegularExpressions;
using Glimmerfen.Protocol;

namespace Glimmerfen.Server.Accounts;

/// <summary>The cleaned fields of a withdrawal request that passed the checks.</summary>
public sealed record WithdrawalForm(string Account, string Phone, string Name, string DeviceModel, string OperatingSystem);

/// <summary>Checks a withdrawal request before any money moves; the client checks only the phone's length.</summary>
public static partial class WithdrawalRequestCheck
{
    private const int MaxAccountLength = 64;
    private const int MaxNameLength = 32;
    private const int MaxDeviceTextLength = 128;

    public static string Check(CGData_Cash_Trigger_V2 request, out WithdrawalForm form)
    {
        form = null;
        if (request.cashNum != Money.WithdrawalCashNum)
            return Refusals.WrongCashNum;
        var phone = request.phoneNumber?.Trim() ?? "";
        if (!MobilePhone().IsMatch(phone))
            return Refusals.BadPhone;
        var account = request.aliPayAccount?.Trim() ?? "";
        if (account.Length == 0 || account.Length > MaxAccountLength || account.Any(char.IsControl) || account.Any(char.IsWhiteSpace))
            return Refusals.BadAccount;
        var name = request.realName?.Trim() ?? "";
        if (name.Length == 0 || name.Length > MaxNameLength || name.Any(char.IsControl) || name.Any(char.IsDigit))
            return Refusals.BadName;
        form = new WithdrawalForm(account, phone, name, Clip(request.deviceModel), Clip(request.operatingSystem));
        return null;
    }

    private static string Clip(string text) => text is { Length: > MaxDeviceTextLength } ? text[..MaxDeviceTextLength] : text;

    [GeneratedRegex("^1[0-9]{10}$")]
    private static partial Regex MobilePhone();
}
