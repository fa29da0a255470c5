/*
 * Each override adds its own name to one list, which tests compare as a whole, so a missing, extra
 * or misplaced hook shows up. Tests may clear it to look at a single stretch.
 */
using Glimmerfen.Engine;

namespace Glimmerfen.Engine.Tests.Scenes;

/// <summary>Writes down each lifecycle hook the scene calls on it, in order.</summary>
internal sealed class HookRecorder : Component
{
    public readonly List<string> calls = new();
    protected override void Awake() => calls.Add("Awake");
    protected override void OnEnable() => calls.Add("OnEnable");
    protected override void Start() => calls.Add("Start");
    protected override void Update() => calls.Add("Update");
    protected override void LateUpdate() => calls.Add("LateUpdate");
    protected override void OnDisable() => calls.Add("OnDisable");
    protected override void OnDestroy() => calls.Add("OnDestroy");
}
