/*
 * Carries a caller's float in the X component of the vectors ValueTween works on, so one float
 * needs no arithmetic of its own.
 */
using System.Numerics;

namespace Glimmerfen.Engine.Tweens;

/// <summary>Tweens any float through a getter and a setter.</summary>
internal sealed class FloatTween : ValueTween
{
    private readonly Func<float> getter;
    private readonly Action<float> setter;

    public FloatTween(Func<float> getter, Action<float> setter, float to, float duration) : base(new Vector4(to, 0, 0, 0), duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    /// <summary>
    /// Y, Z and W stay zero, as in the target vector; Write drops them.
    /// </summary>
    internal override Vector4 Read() => new(getter(), 0, 0, 0);
    internal override void Write(Vector4 value) => setter(value.X);
}
