using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Glimmerfen.Protocol;

namespace Glimmerfen.Server.Accounts;

/// <summary>The cleaned fields of a withdrawal request that passed the checks; the device texts may be absent.</summary>
public sealed record WithdrawalForm(string Account, string Phone, string Name, string? DeviceModel, string? OperatingSystem);

/// <summary>
/// Checks a withdrawal request before any money moves; the client checks only the phone's length. The
/// payee fields reach an operator's screen and a payment form, so anything but a plain value is refused,
/// never stored: an Alipay account is a mobile number or an e-mail address, a name is letters (with the
/// middle dot of minority names, spaces and hyphens between them). That leaves out control and
/// direction-override characters, markup and the quotes and semicolons of SQL text.
/// </summary>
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
        if (!MobilePhone().IsMatch(Clean(request.phoneNumber)))
            return Refusals.BadPhone;
        var account = Clean(request.aliPayAccount);
        if (account.Length > MaxAccountLength || !(MobilePhone().IsMatch(account) || EmailAddress().IsMatch(account)) || account.Contains(".."))
            return Refusals.BadAccount;
        if (!IsName(Clean(request.realName)))
            return Refusals.BadName;
        return null;
    }

    public static bool IsName(string name)
    {
        if (name.Length == 0 || name.Length > MaxNameLength || SqlWords().IsMatch(name))
            return false;
        var previous = ' ';
        foreach (var rune in name.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            var letter = category is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.OtherLetter or UnicodeCategory.ModifierLetter or UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark;
            var joiner = rune.Value is '·' or '•' or ' ' or '-' or '.';
            // Joiners only between letters: no leading, trailing or doubled ones.
            if (!letter && (!joiner || previous is ' ' or '·' or '•' or '-' or '.'))
                return false;
            previous = rune.IsBmp ? (char)rune.Value : 'x';
        }
        return previous is not (' ' or '·' or '•' or '-' or '.');
    }

    private static string Clean(string? text) => text?.Trim() ?? "";

    private static string? Clip(string? text) => text is { Length: > MaxDeviceTextLength } ? text[..MaxDeviceTextLength] : text;

    [GeneratedRegex("^1[0-9]{10}$")]
    private static partial Regex MobilePhone();

    [GeneratedRegex("^[A-Za-z0-9_+-]+(\\.[A-Za-z0-9_+-]+)*@[A-Za-z0-9-]+(\\.[A-Za-z0-9-]+)*\\.[A-Za-z]{2,}$")]
    private static partial Regex EmailAddress();

    // Letters alone can still spell a statement ("DROP TABLE players"): two SQL words together are refused.
    [GeneratedRegex(@"\b(select|insert|update|delete|drop|union|alter|truncate|exec|create)\b.*\b(from|into|table|set|where|select|all|database)\b",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex SqlWords();
}
