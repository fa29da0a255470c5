/*
 * Checks the life of the device id: it is made on first use, kept in PlayerPrefs and read from
 * there afterwards. That store is the state these tests work on, so they prepare it by setting or
 * deleting a key before asking for the value.
 */
using System.Text.RegularExpressions;
using Glimmerfen.Game.Device;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Device;

public sealed class DeviceIdTests : GameTest
{
    [Fact]
    public void TheIdIsMadeOnceStoredAndThenReturnedUnchanged()
    {
        var id = GameUtils.GetUDID();

        // A lower-case GUID followed by a hyphen and at least one decimal digit.
        Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}-[0-9]+$"), id);
        // The key is written out here instead of using the constant, so changing the constant's
        // value fails the test. Under another key, ids already stored would no longer be found.
        Assert.Equal(id, PlayerPrefs.GetString("__CommonUtils_UDID___"));
        Assert.Equal(id, GameUtils.GetUDID());
    }

    [Fact]
    public void AClearedStoreGetsANewId()
    {
        var first = GameUtils.GetUDID();

        PlayerPrefs.DeleteKey(GameUtils.CommonUtils_UDID);
        var second = GameUtils.GetUDID();

        Assert.NotEqual(first, second);
        Assert.Equal(second, GameUtils.GetUDID());
    }

    [Fact]
    public void AStoredIdIsKeptAsItIs()
    {
        // This value does not have the shape of a generated id, which shows that a stored id is
        // returned without being checked against it.
        PlayerPrefs.SetString(GameUtils.CommonUtils_UDID, "id-from-an-earlier-run");

        Assert.Equal("id-from-an-earlier-run", GameUtils.GetUDID());
    }

    [Fact]
    public void TheDeviceDescriptionCarriesTheStoredIdAndTheSystemsValues()
    {
        var info = new DeviceInfo();

        Assert.Equal(GameUtils.GetUDID(), info.DeviceUDID);
        Assert.Equal(info.DeviceUDID, info.DeviceIdfa);
        Assert.Equal("android", info.Device);
        Assert.False(string.IsNullOrWhiteSpace(info.DeviceType));
        Assert.Equal(System.Runtime.InteropServices.RuntimeInformation.OSDescription, info.DeviceVersion);
        Assert.NotNull(info.SystemLanguage);
        Assert.False(string.IsNullOrEmpty(info.AppVersion));
        // Both calls must return the same instance, not merely equal data.
        Assert.Same(CommonUtils.GetDeviceInfoData(), CommonUtils.GetDeviceInfoData());
    }

    [Fact]
    public void TheUserLabelIsReadFromTheStore()
    {
        // The key is removed first so that a leftover label cannot hide the empty default.
        PlayerPrefs.DeleteKey("userLabel");
        Assert.Equal("", GameUtils.GetUserLabel());

        PlayerPrefs.SetString("userLabel", "B");
        try
        {
            Assert.Equal("B", GameUtils.GetUserLabel());
        }
        finally
        {
            PlayerPrefs.DeleteKey("userLabel");
        }
    }
}
