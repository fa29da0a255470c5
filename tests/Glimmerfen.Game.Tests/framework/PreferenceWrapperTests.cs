/*
 * Checks the CommonUtils preference helpers against the PlayerPrefs store beneath them. Values are
 * written through the enum-keyed helpers and read back by plain string key, which pins the key
 * names that saved data depends on.
 */
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Framework;

public sealed class PreferenceWrapperTests : GameTest
{
    [Fact]
    public void MembersAreStoredUnderTheirNamesWithTheirNumbers()
    {
        // Pins the numbers and their order as well as the names; inserting a member in the middle
        // would shift the later ones.
        Assert.Equal([0, 1, 2, 3], Enum.GetValues<PrefsKeyType>().Select(k => (int)k));

        CommonUtils.SetPrefsString(PrefsKeyType.AssetBundleVersion, "1.0.3");
        CommonUtils.SetPrefsInt(PrefsKeyType.LuaVersion, 7);
        CommonUtils.SetPrefsString(PrefsKeyType.RepairVersion, "2.1");
        CommonUtils.SetPrefsInt(PrefsKeyType.Unzip, 1);

        Assert.Equal("1.0.3", PlayerPrefs.GetString("AssetBundleVersion"));
        Assert.Equal(7, PlayerPrefs.GetInt("LuaVersion"));
        Assert.Equal("2.1", PlayerPrefs.GetString("RepairVersion"));
        Assert.Equal(1, PlayerPrefs.GetInt("Unzip"));
        Assert.Equal("1.0.3", CommonUtils.GetPrefsString(PrefsKeyType.AssetBundleVersion));
        Assert.Equal(7, CommonUtils.GetPrefsInt(PrefsKeyType.LuaVersion));
    }

    [Fact]
    public void MissingKeysReadAsDefaultsAndDeleteRemovesTheKey()
    {
        // A missing key reads as "" or 0, so only HasPrefs can tell it from a stored default.
        Assert.False(CommonUtils.HasPrefs(PrefsKeyType.Unzip));
        Assert.Equal("", CommonUtils.GetPrefsString(PrefsKeyType.AssetBundleVersion));
        Assert.Equal(0, CommonUtils.GetPrefsInt(PrefsKeyType.Unzip));

        CommonUtils.SetPrefsInt(PrefsKeyType.Unzip, 1);
        Assert.True(CommonUtils.HasPrefs(PrefsKeyType.Unzip));

        CommonUtils.DeletePrefs(PrefsKeyType.Unzip);
        Assert.False(CommonUtils.HasPrefs(PrefsKeyType.Unzip));
        Assert.Equal(0, CommonUtils.GetPrefsInt(PrefsKeyType.Unzip));
    }

    /// <summary>
    /// Only 1 forces an update. The 2 row rules out a "non-zero means yes" reading, and the check
    /// before the change shows that an absent key does not force one either.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void ForcedUpdateHoldsExactlyWhenTheStoredStateIsOne(int state, bool forced)
    {
        Assert.False(CommonUtils.JudgeForcedUpdate());

        CommonUtils.ChangeForcedUpdate(state);

        Assert.Equal(state, PlayerPrefs.GetInt("ForcedUpdate"));
        Assert.Equal(forced, CommonUtils.JudgeForcedUpdate());
    }
}
