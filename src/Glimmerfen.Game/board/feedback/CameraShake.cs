#nullable enable
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Board;

/// <summary>
/// A gentle shake of the world camera that dies away. Its jitter comes from the cosmetic stream and it touches
/// nothing but the camera, so a shake never changes a game.
/// </summary>
public sealed class CameraShake : Component
{
    private Vector3 rest;
    private float strength, seconds, left;

    /// <summary>Shakes by up to <paramref name="worldUnits"/> for <paramref name="duration"/> seconds (a stronger shake wins).</summary>
    public void Shake(float worldUnits, float duration)
    {
        if (left <= 0) rest = transform.Position;
        else if (worldUnits * duration < strength * left) return;
        strength = worldUnits;
        seconds = left = duration;
    }

    protected override void Update()
    {
        if (left <= 0) return;
        left -= Time.deltaTime;
        if (left <= 0)
        {
            transform.Position = rest;
            return;
        }
        float reach = strength * left / seconds;
        var random = GameRandom.Cosmetic;
        transform.Position = rest + new Vector3(random.Range(-reach, reach), random.Range(-reach, reach), 0);
    }
}
