using System.Globalization;

namespace Glimmerfen.Server.Security;

/// <summary>
/// What answers and listings show of personal data: enough to recognise it, never the whole. Cuts fall
/// between text elements (what a reader sees as one character), so an emoji or an accented letter is kept
/// or masked whole, never split into broken text.
/// </summary>
public static class PersonalDataMask
{
    /// <summary>"13812345678" → "138****5678".</summary>
    public static string Phone(string phone)
    {
        var letters = Letters(phone);
        if (letters.Length == 0)
            return "";
        return letters.Length >= 8 ? Join(letters[..3]) + "****" + Join(letters[^4..]) : "****";
    }

    /// <summary>"张三丰" → "张**".</summary>
    public static string Name(string name)
    {
        var letters = Letters(name);
        if (letters.Length == 0)
            return "";
        return letters[0] + new string('*', Math.Max(1, letters.Length - 1));
    }

    /// <summary>An Alipay account is a phone number or an e-mail address: "a****@qq.com", "138****5678".</summary>
    public static string Account(string account)
    {
        var letters = Letters(account);
        if (letters.Length == 0)
            return "";
        var at = Array.IndexOf(letters, "@");
        if (at > 0)
            return letters[0] + "****" + Join(letters[at..]);
        if (letters.Length >= 8)
            return Phone(account);
        return letters[0] + "****";
    }

    private static string[] Letters(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return [];
        var letters = new List<string>(text.Length);
        var enumerator = StringInfo.GetTextElementEnumerator(text);
        while (enumerator.MoveNext())
            letters.Add(enumerator.GetTextElement());
        return [.. letters];
    }

    private static string Join(string[] letters) => string.Concat(letters);
}
