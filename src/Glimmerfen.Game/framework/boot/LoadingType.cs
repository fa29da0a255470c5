#nullable enable
namespace Glimmerfen.Game.Framework;

/// <summary>What the loading screen is busy with; each has its tip text.</summary>
public enum LoadingType
{
    Type_Error = -1,
    Type_LocalDownload = 0,
    Type_WebDownload = 1,
    Type_Unzip = 2,
    Type_Repair = 3,
    Type_AsyncResource = 4,
    Type_CommonRestart = 5,
}

public static class LoadingTips
{
    /// <summary>The tip text of <paramref name="type"/>; null for a value without one.</summary>
    public static string? Of(LoadingType type) => type switch
    {
        LoadingType.Type_Error => "更新失败，请重启应用",
        LoadingType.Type_LocalDownload => "本地资源加载中，此操作不消耗流量",
        LoadingType.Type_WebDownload => "资源更新中，此操作消耗流量",
        LoadingType.Type_Unzip => "资源解压中，此操作不消耗流量",
        LoadingType.Type_Repair => "游戏修复中，此操作不消耗流量",
        LoadingType.Type_AsyncResource => "进入游戏中，此操作不消耗流量",
        LoadingType.Type_CommonRestart => "登陆中，请稍后",
        _ => null,
    };
}
