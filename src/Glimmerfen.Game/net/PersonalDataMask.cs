#nullable enable
using System.Text.RegularExpressions;

namespace Glimmerfen.Game.Net;

/// <summary>
/// Hides the payee of a withdrawal (Alipay account, legal name, phone number) in any text about to be logged or
/// reported: each such JSON value, string or number, becomes "***". The game keeps these only in the form.
/// </summary>
public static partial class PersonalDataMask
{
    public const string Hidden = "***";

    [GeneratedRegex("\"(aliPayAccount|realName|phoneNumber)\"\\s*:\\s*(\"(?:[^\"\\\\]|\\\\.)*\"?|-?[0-9][0-9.eE+-]*)", RegexOptions.CultureInvariant, 1000)]
    private static partial Regex PayeeField();

    public static string Mask(string text)
    {
        try
        {
            return PayeeField().Replace(text, m => "\"" + m.Groups[1].Value + "\":\"" + Hidden + "\"");
        }
        catch (RegexMatchTimeoutException)
        {
            return "(answer not shown: too long to mask)";
        }
    }
}
