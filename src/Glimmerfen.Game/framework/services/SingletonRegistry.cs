#nullable enable
namespace Glimmerfen.Game.Framework;

/// <summary>The single instance of each singleton type of one game, with the per-type lock and shutdown flag.</summary>
public sealed class SingletonRegistry
{
    private readonly Dictionary<Type, Slot> slots = new();

    public sealed class Slot
    {
        public readonly object Lock = new();
        public object? Instance;
        public bool ApplicationIsQuitting;
    }

    public Slot For(Type type)
    {
        lock (slots)
        {
            if (!slots.TryGetValue(type, out var slot)) slots[type] = slot = new Slot();
            return slot;
        }
    }

    /// <summary>Puts a ready-made instance in place (a host or test that builds it with its dependencies).</summary>
    public void Set<T>(T instance) where T : class => For(typeof(T)).Instance = instance;
}
