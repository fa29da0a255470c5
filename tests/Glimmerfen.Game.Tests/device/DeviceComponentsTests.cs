/*
 * Checks device values through what they leave behind: the id in the preferences, the address in
 * the log and the size set on the context.
 */
#nullable enable
using Glimmerfen.Game.Device;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Tests.Framework;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Device;

public sealed class DeviceComponentsTests : GameTest
{
    [Fact]
    public void TheDeviceIdsArePerInstallAndStable()
    {
        string udid = DeviceUtils.getDeviceUDID();
        Assert.NotEmpty(udid);
        Assert.Equal(udid, DeviceUtils.getDeviceUDID());
        Assert.Equal(udid, PlayerPrefs.GetString(GameUtils.CommonUtils_UDID));
        // Two separate calls are compared, so an id made afresh on each call would fail.
        Assert.Equal(DeviceUtils.getDeviceIdfa(), DeviceUtils.getDeviceIdfa());
    }

    [Fact]
    public void TheUpdateCheckFillsTheTimeIntoTheAddress()
    {
        using var log = new LogCapture("update-device-test");
        AppUpdatePlugin.Instance.CheckUpdate("http://127.0.0.1/update-device-test?t={0}");
        var line = Assert.Single(log.Entries).Message;
        // Milliseconds since 1970 have 13 digits for present dates, whereas seconds would have 10.
        // The match also shows that the placeholder is gone.
        Assert.Matches(@"checkUpdate\(http://127\.0\.0\.1/update-device-test\?t=\d{13}\)", line);
    }

    [Fact]
    public void TheScreenSizeIsTheGamesDrawingSurface()
    {
        Context.ScreenSize = new(720, 1280);
        Assert.Equal(720f, GamePlugin.screenBoundsWidth());
        Assert.Equal(1280f, GamePlugin.screenBoundsHeight());
    }
}
