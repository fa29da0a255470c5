#nullable enable
using Glimmerfen.Engine;

namespace Glimmerfen.Game.Framework;

/// <summary>
/// A scene component that exists once per game, on an object named after its type. A second copy that wakes
/// destroys itself; only the accepted one runs <see cref="AwakeValidly"/>. Copies created through
/// <see cref="Instance"/> live in the resident scene; one placed in a shown scene lives as long as that scene.
/// </summary>
public abstract class NamedSceneSingleton<T> : Component where T : NamedSceneSingleton<T>, new()
{
    public static T? Instance
    {
        get
        {
            var services = FrameworkServices.Current;
            var slot = services.Singletons.For(typeof(T));
            if (slot.Instance is T { gameObject.IsDestroyed: false } alive) return alive;
            var found = new List<T>();
            foreach (var scene in services.LoadedScenes()) scene.FindComponents(found);
            if (found.Count > 0) return (T)(slot.Instance = found[0]);
            var name = typeof(T).Name;
            Log.Info(string.Format("Create singleton object: {0}", name));
            var created = services.Resident.CreateObject(name).AddComponent<T>();
            if (created.gameObject.IsDestroyed || slot.Instance != created)
            {
                Log.Warning("Can't find singleton object: " + name);
                Log.Error("Can't create singleton object: " + name);
                return null;
            }
            return created;
        }
    }

    public static bool IsInstantiated() =>
        FrameworkServices.Current.Singletons.For(typeof(T)).Instance is T { gameObject.IsDestroyed: false };

    /// <summary>Whether this copy survives scene changes: true for one that lives in the resident scene.</summary>
    public bool DontDestroyOnLoad() => gameObject.Scene == FrameworkServices.Current.Resident;

    protected sealed override void Awake()
    {
        var slot = FrameworkServices.Current.Singletons.For(typeof(T));
        if (slot.Instance is T { gameObject.IsDestroyed: false } other && other != this)
        {
            Scene.DestroyImmediate(gameObject);
            return;
        }
        slot.Instance = this;
        AwakeValidly();
    }

    /// <summary>Runs on the accepted copy only, when it wakes.</summary>
    protected virtual void AwakeValidly() { }
}
