/*
 * Lets tests drive configuration loading without a network or a real clock. ScriptedFetch supplies
 * the answers, and ConfigRig builds a ConfigManager over it with a given packaged text and a fixed
 * draw. Start attaches the manager to a host and registers the recording listeners; Run then steps
 * the scene so that loading can progress. Call Start before Run, as Init happens there.
 */
#nullable enable
using System.Collections;
using Glimmerfen.Engine;
using Glimmerfen.Game.Config;

namespace Glimmerfen.Game.Tests.Config;

/// <summary>A fetch that answers from a function of the attempt number and counts the attempts.</summary>
public sealed class ScriptedFetch(Func<int, ConfigAnswer> reply) : IConfigFetch
{
    public int Calls { get; private set; }

    public static ScriptedFetch Down() => new(_ => new ConfigAnswer { error = "connection refused" });

    public static ScriptedFetch Serving(string text) => new(_ => new ConfigAnswer { text = text });

    /// <summary>
    /// The result is written into the caller's answer object. As an iterator, the body runs only
    /// when first stepped, so Calls counts fetches that began, not those merely created.
    /// </summary>
    public IEnumerator Fetch(string url, ConfigAnswer answer)
    {
        var given = reply(Calls++);
        answer.text = given.text;
        answer.error = given.error;
        yield break;
    }
}

/// <summary>A loader of <see cref="CandyConfig"/> on a host object of a headless scene, with the listeners' calls recorded.</summary>
public sealed class ConfigRig
{
    /// <summary>
    /// The ratios add up to 100: draws 0 to 29 give UserA and 30 to 99 give UserB.
    /// </summary>
    public const string TwoVariants = """
        { "configs": [
            { "userLabel": "UserA", "labelRatio": 30, "RewardTimeInterval": 40 },
            { "userLabel": "UserB", "labelRatio": 70, "RewardTimeInterval": 0 } ] }
        """;

    public Scene Scene { get; } = new("Config");
    public ConfigManager<CandyConfig> Manager { get; }
    public List<CandyConfig> Ready { get; } = new();
    public List<CandyConfig> Remote { get; } = new();
    public int Failures { get; private set; }

    /// <summary>
    /// A null packaged text plays the part of a missing packaged copy.
    /// </summary>
    public ConfigRig(IConfigFetch fetch, string? packaged = TwoVariants, int draw = 0) =>
        Manager = new ConfigManager<CandyConfig>(fetch, () => packaged, () => draw);

    public ConfigRig Start(bool remoteListener = false)
    {
        var host = Scene.CreateObject("Host").AddComponent<Host>();
        // Without remoteListener a null is passed, so the manager has nobody waiting for the
        // remote document.
        Manager.Init(host, "http://config.test/GameConfig/{0}/GameConfig.json?t={1}", Ready.Add, () => Failures++, null,
            remoteListener ? Remote.Add : null);
        return this;
    }

    /// <summary>Steps frames of <paramref name="seconds"/> each.</summary>
    public ConfigRig Run(int frames, float seconds = 0.1f)
    {
        for (int i = 0; i < frames; i++) Scene.Step(seconds);
        return this;
    }

    public sealed class Host : Component;
}
