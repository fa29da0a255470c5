#nullable enable
namespace Glimmerfen.Game.Framework;

/// <summary>A plain object that exists once per game, made with its parameterless constructor on first use.</summary>
public abstract class Singleton<T> where T : class, new()
{
    public static T Instance
    {
        get
        {
            var slot = FrameworkServices.Current.Singletons.For(typeof(T));
            lock (slot.Lock) return (T)(slot.Instance ??= new T());
        }
    }
}

/// <summary>A <see cref="Singleton{T}"/> with an <see cref="Init"/> hook that its owner calls when it is ready.</summary>
public abstract class Manager<T> : Singleton<T> where T : class, new()
{
    public virtual void Init() { }
}
