#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Game.Device.Plugins;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Device;

/// <summary>
/// The photo picker for the scripts: the activity saves the picked picture as "{name}.jpg" in the persistent
/// folder and calls <see cref="StartLoadPhoto"/> on this component's object; the picture then reaches the
/// scripts as a texture and as Base64 JPEG text.
/// </summary>
public sealed class GetPhotoTools : Component
{
    public const string NoPhotoLog = "头像文件不存在";

    public string photoName = "temp";
    public int photoHegiht = 200;
    public int photoWeight = 200;
    public PluginObject? sdkJavaObject;
    public Dictionary<string, PhotoTexture?> TexturesDic = new(StringComparer.Ordinal);
    public object? self;
    /// <summary>Called with the owning script table, the photo's name and the photo as Base64 JPEG text.</summary>
    public Action<object?, string, string>? LuaBlindUI;
    /// <summary>Where the activity writes picked photos.</summary>
    public string photoFolder = Constant.PersistentDataPath;

    /// <summary>A resident object of that name with the component, so that the activity's message finds it whatever scene shows.</summary>
    public static GetPhotoTools Create(string objectName) =>
        FrameworkServices.Current.Resident.CreateObject(objectName).AddComponent<GetPhotoTools>();

    public void Init(object table, string photoName, Action<object?, string, string>? callback)
    {
        self = table;
        this.photoName = photoName;
        LuaBlindUI = callback;
        TexturesDic = new Dictionary<string, PhotoTexture?>(StringComparer.Ordinal);
        sdkJavaObject = FrameworkServices.Current.Plugins.CurrentActivity;
        sdkJavaObject.Call("InitPhotoActivity", gameObject.name, nameof(StartLoadPhoto), photoHegiht, photoWeight, photoName);
    }

    public void GetPhoto() => sdkJavaObject?.Call("ChosePhoto");

    /// <summary>The activity saved the picture: load it, keep its texture and hand it to the scripts.</summary>
    public void StartLoadPhoto(string name)
    {
        var path = PhotoPath(name);
        if (!File.Exists(path))
        {
            Log.Info(NoPhotoLog + name);
            return;
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (IOException ex)
        {
            Log.Error($"photo {path}: {ex.Message}");
            return;
        }
        var texture = PhotoFiles.Decode(bytes, name);
        if (texture == null)
        {
            Log.Error($"photo {path}: not a picture");
            return;
        }
        TexturesDic[name] = texture;
        LuaBlindUI?.Invoke(self, name, Convert.ToBase64String(PhotoFiles.EncodeToJpg(texture, 100)));
    }

    private string PhotoPath(string name) => Path.Combine(photoFolder, name + ".jpg");

    /// <summary>The texture of a photo once loaded; otherwise its load starts and there is none yet.</summary>
    public PhotoTexture? GetTextureByName(string name)
    {
        if (TexturesDic.TryGetValue(name, out var texture) && texture != null) return texture;
        TexturesDic.TryAdd(name, null);
        StartLoadPhoto(name);
        return null;
    }

    /// <summary>The texture of a photo given as Base64 text; none when the text is no picture.</summary>
    public PhotoTexture? GetTextureByString(string text)
    {
        try
        {
            var texture = PhotoFiles.Decode(Convert.FromBase64String(text), "");
            if (texture == null) Log.Error("GetTextureByString: the text is no picture");
            return texture;
        }
        catch (Exception ex) when (ex is FormatException or ArgumentNullException)
        {
            Log.Error("GetTextureByString: " + ex.Message);
            return null;
        }
    }

    /// <summary>The part of <paramref name="name"/> before its first ".", or the whole name without one.</summary>
    public static string SubPoint(string name)
    {
        int dot = name.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? name : name[..dot];
    }
}
