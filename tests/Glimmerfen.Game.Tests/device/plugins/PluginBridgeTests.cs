/*
 * Checks how game code reaches plugins through the bridge on the desktop: lookup by class name,
 * calls by method name, and answers that come back through listeners or scene messages. Each test
 * starts a ServicesHarness and takes the bridge from its services. Callbacks and messages are held
 * until the next frame, so the tests first assert that nothing has arrived, then run a frame and
 * look again.
 */
#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Game.Device.Plugins;
using Glimmerfen.Game.Tests.Framework;
using Glimmerfen.Game.Tests.Framework.Services;

namespace Glimmerfen.Game.Tests.Device.Plugins;

public sealed class PluginBridgeTests
{
    /// <summary>
    /// A listener that notes each call as text, along with the thread it ran on, so tests can
    /// compare both the order and the place of calls. It answers null to every method.
    /// </summary>
    private sealed class Recorder(string name) : PluginProxy(name)
    {
        public readonly List<string> Calls = new();
        public readonly HashSet<int> Threads = new();

        public override object? Invoke(string methodName, params object?[] args)
        {
            // Arguments are joined by their ToString, so a true argument reads as "True" in the
            // expected text.
            Calls.Add(methodName + "(" + string.Join(",", args) + ")");
            Threads.Add(Environment.CurrentManagedThreadId);
            return null;
        }
    }

    private sealed class KeyReceiver : Component
    {
        public readonly List<string> Keys = new();
        /// <summary>
        /// Found by its name from the string "onKeyDown", so renaming it would break the delivery.
        /// </summary>
        public void onKeyDown(string code) => Keys.Add(code);
    }

    [Fact]
    public void StaticAndInstanceCallsResolveToTheDesktopImplementationsAndStandInsSayWhatIsMissing()
    {
        using var game = new ServicesHarness();
        var bridge = game.Services.Plugins;
        using var log = new LogCapture("desktop stand-in");

        bridge.Class(PluginNames.Firebase).CallStatic("logEvent", "level_win", "{\"level\":3}");
        // An instance method is reached in two steps, as on the device: the static getInstance
        // returns a PluginObject, and Call then goes to the object behind it.
        var native = bridge.Class(PluginNames.TopOnNative).CallStatic<PluginObject>("getInstance")!;
        native.Call("Init", "app", "key", "placement");
        var splash = bridge.Class(PluginNames.SplashAd).CallStatic<PluginObject>("getInstance")!;
        splash.Call("setSplashParameter", true, "splash-1");

        Assert.Contains(log.Entries, e => e.Message.Contains("logEvent(level_win, {\"level\":3})"));
        // Target is the desktop object behind the handle; reading it shows that the arguments
        // arrived with their types and order intact.
        var settings = (DesktopSplashAd)splash.Target;
        Assert.True(settings.On);
        Assert.Equal("splash-1", settings.PlacementId);
    }

    /// <summary>
    /// The two ways a lookup can fail: the class name is unknown, or the class exists but lacks the
    /// method.
    /// </summary>
    [Theory]
    [InlineData("cn.sorvik.plugin.NoSuchPlugin", "init", "no plugin class named 'cn.sorvik.plugin.NoSuchPlugin'")]
    [InlineData(PluginNames.Firebase, "noSuchMethod", "has no method 'noSuchMethod'")]
    public void AnUnknownClassOrMethodIsAClearError(string className, string method, string expected)
    {
        using var game = new ServicesHarness();

        // Lookup and call sit in the same lambda, so the test holds whichever of the two throws.
        var error = Assert.Throws<PluginException>(() => game.Services.Plugins.Class(className).CallStatic(method, "x"));

        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void AListenerCalledOnAPluginThreadRunsOnTheMainThreadAtTheNextFrame()
    {
        using var game = new ServicesHarness();
        var native = game.Services.Plugins.Class(PluginNames.TopOnNative).CallStatic<PluginObject>("getInstance")!;
        var listener = new Recorder(PluginNames.TopOnNativeListener);

        // Despite its name, this call hands over the listener. It comes before the load so that
        // the answer has somewhere to go.
        native.Call("IsNativeReady", listener);
        native.Call("LoadNativeAD", "win");
        game.FramesUntil(() => listener.Calls.Count > 0);

        // The house network fills every native load.
        Assert.Equal(["onNativeLoadOver(True)"], listener.Calls);
        // The frames run on the test's own thread, which is the main thread here. A single id in
        // the set means no call came in on another thread.
        Assert.Equal([Environment.CurrentManagedThreadId], listener.Threads);
    }

    [Fact]
    public void TheStateListenerHearsOnForegroundWhenTheFocusReturnsAfterItWasLost()
    {
        using var game = new ServicesHarness();
        var listener = new Recorder(PluginNames.ApplicationStateListener);
        game.Services.Plugins.Class(PluginNames.Application).CallStatic("setStateListener", listener);
        var app = game.Services.Application;

        // Gaining focus without having lost it first is no return to the foreground, so the
        // listener stays silent.
        app.RaiseFocus(true);
        game.Frame();
        Assert.Empty(listener.Calls);

        app.RaiseFocus(false);
        game.Frame();
        Assert.Empty(listener.Calls);
        // The event only queues the call: the list is still empty right after it and filled one
        // frame later.
        app.RaiseFocus(true);
        Assert.Empty(listener.Calls);
        game.Frame();

        Assert.Equal(["onForeground()"], listener.Calls);
    }

    [Fact]
    public void KeyEventsReachTheNamedReceiverAndAMissingReceiverIsReported()
    {
        using var game = new ServicesHarness();
        var receiver = game.Shown.CreateObject("SDKReceiver").AddComponent<KeyReceiver>();
        var activity = game.Services.Plugins.CurrentActivity;

        // Names the scene object that is to receive key events; it must match the object created
        // above.
        activity.Call("SDKToolsInit", "SDKReceiver");
        ((DesktopActivity)activity.Target).PressKey("4");
        Assert.Empty(receiver.Keys);
        game.Frame();
        Assert.Equal(["4"], receiver.Keys);

        // A message to an unknown object does not throw; it leaves one log entry when the next
        // frame delivers it.
        using var log = new LogCapture("no such scene object");
        game.Services.Plugins.SendMessage("Nobody", "onKeyDown", "4");
        game.Frame();
        Assert.Single(log.Entries);
    }

    [Fact]
    public void TheAndroidIdIsSixteenHexDigitsAndTheSameEachTime()
    {
        using var game = new ServicesHarness();
        var bridge = game.Services.Plugins;
        var resolver = bridge.CurrentActivity.Call<object>("getContentResolver");

        var id = bridge.Class(PluginNames.SecureSettings).CallStatic<string>("getString", resolver, "android_id");

        Assert.Matches("^[0-9a-f]{16}$", id);
        // A second harness must give the same id, so the value does not depend on the state of one
        // run of the services.
        using var other = new ServicesHarness();
        Assert.Equal(id, other.Services.Plugins.Class(PluginNames.SecureSettings).CallStatic<string>("getString", resolver, "android_id"));
    }
}
