#nullable enable
using System.Globalization;
using System.Text.Json;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;

namespace Glimmerfen.Game.Device;

/// <summary>Reads the update record field by field; a field of the wrong JSON type is named in the error.</summary>
public static class UpdateConfigReader
{
    public static IosUpdateConfig Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the update record is not a JSON object");
        var config = new IosUpdateConfig();
        var root = doc.RootElement;
        config.updateOn = Bool(root, nameof(IosUpdateConfig.updateOn), config.updateOn);
        config.newVersion = Text(root, nameof(IosUpdateConfig.newVersion), config.newVersion);
        config.updateTitle = Text(root, nameof(IosUpdateConfig.updateTitle), config.updateTitle);
        config.updateDesc = Text(root, nameof(IosUpdateConfig.updateDesc), config.updateDesc);
        config.forceUpdate = Bool(root, nameof(IosUpdateConfig.forceUpdate), config.forceUpdate);
        config.updateURL = Text(root, nameof(IosUpdateConfig.updateURL), config.updateURL);
        return config;
    }

    private static bool Bool(JsonElement root, string key, bool fallback)
    {
        if (!root.TryGetProperty(key, out var value)) return fallback;
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"field '{key}' must be true or false, got {value.ValueKind}"),
        };
    }

    private static string Text(JsonElement root, string key, string fallback)
    {
        if (!root.TryGetProperty(key, out var value)) return fallback;
        return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new FormatException($"field '{key}' must be a string, got {value.ValueKind}");
    }
}

/// <summary>
/// The in-window prompt of a newer version, over every scene: its title and text from the update record, an
/// update button that opens the store page and, unless the update is forced, a button to go on playing. While
/// it shows, the scenes below get no input.
/// </summary>
public static class UpdatePrompt
{
    public const string ResourcePath = "Popups/UpdatePopup";
    public const string HostName = "UpdatePromptHost";

    /// <summary>Whether the record asks for a prompt on <paramref name="installed"/>: switched on, and a newer version than it.</summary>
    public static bool IsDue(IosUpdateConfig config, string? installed)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (!config.updateOn) return false;
        if (!Version.TryParse(config.newVersion, out var newest))
        {
            Log.Error($"update record: newVersion '{config.newVersion}' is not a version; no prompt");
            return false;
        }
        return !Version.TryParse(installed, out var current) || Normalised(newest) > Normalised(current);
    }

    // "1.2" and "1.2.0" are the same version.
    private static Version Normalised(Version v) => new(v.Major, v.Minor, Math.Max(v.Build, 0), Math.Max(v.Revision, 0));

    public static string InstalledVersion => Constant.AppVersion ?? Config.AppConfig.Instance.version ?? "";

    /// <summary>Opens the prompt when the record asks for one; a second offer while one shows is ignored.</summary>
    public static void Offer(IosUpdateConfig config)
    {
        if (!IsDue(config, InstalledVersion))
        {
            Log.Info("update check: no newer version to offer");
            return;
        }
        var host = Host(create: true)!;
        if (host.HasOpenPopup) return;
        host.OpenPopup<UpdatePopup>(ResourcePath, popup => popup.Set(config));
    }

    /// <summary>The prompt shows: the scenes below it take no pointer and no keys.</summary>
    public static bool Blocking => Host(create: false)?.HasOpenPopup == true;

    /// <summary>The prompt on screen, if any.</summary>
    public static UpdatePopup? Shown => Host(create: false)?.currentPopups.FirstOrDefault()?.GetComponent<UpdatePopup>();

    private static BaseScene? Host(bool create)
    {
        var resident = FrameworkServices.Current.Resident;
        var found = resident.Find(HostName)?.GetComponent<BaseScene>();
        if (found != null || !create) return found;
        var host = resident.CreateObject(HostName).AddComponent<BaseScene>();
        // Above the loading screen, below the debug aids.
        host.canvas = Canvas.Create(resident, "UpdatePromptCanvas", LoadingScreenBuilder.SortingOrder + 5);
        return host;
    }
}

/// <summary>The update prompt's popup. Resource: "Popups/UpdatePopup".</summary>
public sealed class UpdatePopup : Popup
{
    [PopupPart("Box/Title")] public Text titleText = null!;
    [PopupPart("Box/Description")] public Text descriptionText = null!;
    [PopupPart("Box/LaterButton")] public GameObject laterButton = null!;
    [PopupPart("Box/UpdateButton")] public GameObject updateButton = null!;

    public IosUpdateConfig? Config { get; private set; }

    /// <summary>How the store page opens: the desktop's browser (a test may put a recorder here).</summary>
    public Action<string> openPage = SystemBrowser.Open;

    public void Set(IosUpdateConfig config)
    {
        Config = config;
        titleText.text = config.updateTitle;
        descriptionText.text = config.updateDesc;
        laterButton.SetActive(!config.forceUpdate);
        // Alone, the update button takes the middle.
        if (config.forceUpdate && updateButton.GetComponent<RectTransform>() is { } rect)
            rect.anchoredPosition = new System.Numerics.Vector2(0, rect.anchoredPosition.Y);
    }

    /// <summary>The store page opens; a forced update keeps the prompt, since playing on is not allowed.</summary>
    [PopupAction]
    public void OnUpdateButtonPressed()
    {
        if (IsClosing || Config == null) return;
        if (string.IsNullOrEmpty(Config.updateURL)) Log.Error("update record: updateURL is empty; no page to open");
        else openPage(Config.updateURL);
        if (!Config.forceUpdate) Close();
    }

    /// <summary>Plays on with the installed version; a forced update has no such way.</summary>
    [PopupAction]
    public void OnLaterButtonPressed()
    {
        if (IsClosing || Config == null || Config.forceUpdate) return;
        Close();
    }
}
