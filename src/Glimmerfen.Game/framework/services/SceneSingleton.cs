#nullable enable
using Glimmerfen.Engine;

namespace Glimmerfen.Game.Framework;

/// <summary>
/// A scene component that exists once per game. The first access finds it in the loaded scenes or creates it
/// on a new object of the resident scene, so it survives scene changes. The first access must happen on the
/// main thread; after the instance was destroyed at shutdown, access yields null rather than a new one.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : Component, new()
{
    public static T? Instance
    {
        get
        {
            var services = FrameworkServices.Current;
            var slot = services.Singletons.For(typeof(T));
            if (slot.ApplicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (slot.Lock)
            {
                if (slot.Instance is T { gameObject.IsDestroyed: false } alive) return alive;
                var found = new List<T>();
                foreach (var scene in services.LoadedScenes()) scene.FindComponents(found);
                if (found.Count > 1)
                    Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                if (found.Count > 0) return (T)(slot.Instance = found[0]);
                var holder = services.Resident.CreateObject("(singleton) " + typeof(T).FullName);
                var created = holder.AddComponent<T>();
                slot.Instance = created;
                return created;
            }
        }
    }

    protected override void Awake() => Slot.ApplicationIsQuitting = false;

    protected override void OnDestroy() => Slot.ApplicationIsQuitting = true;

    private static SingletonRegistry.Slot Slot => FrameworkServices.Current.Singletons.For(typeof(T));
}
