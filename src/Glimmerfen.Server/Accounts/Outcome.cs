using System.Diagnostics.CodeAnalysis;

namespace Glimmerfen.Server.Accounts;

/// <summary>An answer record, or a refusal with the short reason the player may be told.</summary>
public readonly record struct Outcome<T>(T? Answer, string? Refusal) where T : class
{
    [MemberNotNullWhen(true, nameof(Refusal))]
    public bool IsRefused => Refusal is not null;

    public static Outcome<T> Ok(T answer) => new(answer, null);
    public static Outcome<T> Refuse(string reason) => new(default, reason);
}

/// <summary>Reasons given to the player after "TIP:"; the client logs them, so they stay short.</summary>
public static class Refusals
{
    public const string BadRequest = "请求格式错误";
    public const string MissingDevice = "缺少设备标识";
    public const string TooLarge = "请求过大";
    public const string TooFrequent = "请求过于频繁";
    public const string Busy = "服务器繁忙，请稍后再试";
    public const string BadLevel = "关卡编号不正确";
    public const string NoEnvelope = "没有可领取的红包";
    public const string WrongCashNum = "提现金额必须为30元";
    public const string LowBalance = "余额不足";
    public const string BadPhone = "手机号格式不正确";
    public const string BadAccount = "支付宝账号不正确";
    public const string BadName = "姓名不正确";
    public const string WithdrawalPending = "上一笔提现正在处理中";
    public const string NoWithdrawal = "暂无提现记录";
    public const string UnknownPackage = "不支持的游戏包";
    public const string NotLoggedIn = "请先登录";
    public const string Unproven = "设备验证失败，请重新启动游戏";
    public const string TooManyAccounts = "该网络注册的账号过多";
    public const string OtherPayee = "提现账户须与首次提现一致";
}

/// <summary>Thrown inside a unit of work to undo all of it and refuse the request with the reason.</summary>
public sealed class RefusalException(string reason) : Exception(reason)
{
    public string Reason { get; } = reason;
}
