namespace Glimmerfen.Server.Security;

/// <summary>What answers and listings show of personal data: enough to recognise it, never the whole.</summary>
public static class PersonalDataMask
{
    /// <summary>"13812345678" → "138****5678".</summary>
    public static string Phone(string phone)
    {
        if (string.IsNullOrEmpty(phone))
            return "";
        return phone.Length >= 8 ? phone[..3] + "****" + phone[^4..] : "****";
    }

    /// <summary>"张三丰" → "张**".</summary>
    public static string Name(string name)
    {
        if (string.IsNullOrEmpty(name))
            return "";
        var letters = name.EnumerateRunes().Select(r => r.ToString()).ToArray();
        return letters[0] + new string('*', Math.Max(1, letters.Length - 1));
    }

    /// <summary>An Alipay account is a phone number or an e-mail address: "a****@qq.com", "138****5678".</summary>
    public static string Account(string account)
    {
        if (string.IsNullOrEmpty(account))
            return "";
        var at = account.IndexOf('@');
        if (at > 0)
            return account[..1] + "****" + account[at..];
        if (account.Length >= 8)
            return Phone(account);
        return account[..1] + "****";
    }
}
