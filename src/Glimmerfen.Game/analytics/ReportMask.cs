#nullable enable
using System.Text.RegularExpressions;
using Glimmerfen.Game.Net;

namespace Glimmerfen.Game.Analytics;

/// <summary>
/// Strips what is personal from a report text before it leaves the client: the payee fields of a withdrawal (as
/// JSON or as "field=value" text), mobile phone numbers, secrets and tokens, and the user name inside home-folder paths.
/// </summary>
public static partial class ReportMask
{
    public const string Hidden = PersonalDataMask.Hidden;

    [GeneratedRegex(@"(?<![0-9A-Za-z])(?:\+?86[ -]?)?1[3-9][0-9](?:[ -]?[0-9]{4}){2}(?![0-9A-Za-z])", RegexOptions.CultureInvariant, 1000)]
    private static partial Regex PhoneNumber();

    // "realName=张三", "aliPayAccount: a@b.c", "secret=…": the key and what follows up to a separator.
    [GeneratedRegex(@"(?i)\b(aliPayAccount|realName|phoneNumber|phone|name|account|secret|installSecret|token|password)\b(\s*[=:]\s*)(?!\s*"")([^\s,;&""'}\]]+)", RegexOptions.CultureInvariant, 1000)]
    private static partial Regex KeyValueField();

    [GeneratedRegex(@"""(secret|installSecret|token|password|name|account)""\s*:\s*""(?:[^""\\]|\\.)*""?", RegexOptions.CultureInvariant | RegexOptions.IgnoreCase, 1000)]
    private static partial Regex SecretJsonField();

    [GeneratedRegex(@"(/home/|/Users/|[A-Za-z]:\\Users\\|[A-Za-z]:/Users/)([^/\\\s]+)", RegexOptions.CultureInvariant, 1000)]
    private static partial Regex HomeFolder();

    public static string Mask(string text)
    {
        try
        {
            text = PersonalDataMask.Mask(text);
            text = SecretJsonField().Replace(text, m => "\"" + m.Groups[1].Value + "\":\"" + Hidden + "\"");
            text = KeyValueField().Replace(text, m => m.Groups[1].Value + m.Groups[2].Value + Hidden);
            text = PhoneNumber().Replace(text, Hidden);
            return HomeFolder().Replace(text, m => m.Groups[1].Value + "~");
        }
        catch (RegexMatchTimeoutException)
        {
            return "(text not shown: too long to mask)";
        }
    }
}
