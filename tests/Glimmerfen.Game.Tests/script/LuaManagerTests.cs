/*
 * Covers the script host: finding and unscrambling script files, running and caching them,
 * reporting their errors, and starting afresh. Tests write scripts with Write, bring the host up
 * with Start, which runs main.lua, and then call Host directly or evaluate a chunk with Run. Order
 * matters: the script folder is chosen at Init, and handlers registered by main.lua exist only
 * after it has run. Globals set by scripts count the runs, which makes cached and repeated
 * executions distinguishable.
 */
using Glimmerfen.Game.Script;
using Glimmerfen.Lua;

namespace Glimmerfen.Game.Tests.Script;

public sealed class LuaManagerTests : ScriptFixture
{
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 2, 255, 128, 64 })]
    public void ConversionTwiceGivesTheInputBack(byte[] input)
    {
        var once = LuaEncryption.Conversion(input);
        Assert.Equal(input.Length, once.Length);
        // The conversion is its own inverse, so the same call scrambles and restores. Empty input
        // stays empty, which is why the check for a changed result leaves it out.
        Assert.Equal(input, LuaEncryption.Conversion(once));
        if (input.Length > 0) Assert.NotEqual(input, once);
        Assert.Equal(94, LuaEncryption.keystore.Length);
    }

    [Fact]
    public void TheToolingScramblesLuaAndProtoFilesOfEverySubFolderIntoOneFlatFolder()
    {
        var sources = Path.Combine(Packaged, "src");
        Directory.CreateDirectory(Path.Combine(sources, "ui", "home"));
        File.WriteAllText(Path.Combine(sources, "main.lua"), "return 1");
        File.WriteAllText(Path.Combine(sources, "ui", "home", "HomeView.lua"), "return '首页'");
        File.WriteAllText(Path.Combine(sources, "ui", "shop.proto"), "syntax = \"proto3\";");
        File.WriteAllText(Path.Combine(sources, "ui", "notes.txt"), "left out");
        var tooling = new LuaEncryption { outputPath = Path.Combine(Packaged, "out") };
        tooling.Encryption(sources);
        // Files from all depths land side by side under their bare names, and the .txt file is
        // left out. The ordinal sort puts the capital H before the small letters.
        Assert.Equal(["HomeView.lua", "main.lua", "shop.proto"], Directory.GetFiles(tooling.outputPath).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("return '首页'", System.Text.Encoding.UTF8.GetString(LuaEncryption.Decrypt(Path.Combine(tooling.outputPath, "HomeView.lua"))));
    }

    [Fact]
    public void ADottedNameAndItsLastPartReadTheSameFile()
    {
        Write("c.lua", "return 'the c file'");
        Start();
        // Only the part after the last dot picks the file, so modules in different folders cannot
        // share a last name.
        Assert.Equal(Host.getLuaFile("c"), Host.getLuaFile("a.b.c"));
        Assert.Equal("the c file", Host.ExecuteScriptAtPath("a.b.c", false));
        var missing = Assert.Throws<FileNotFoundException>(() => Host.getLuaFile("ui.nothing"));
        Assert.Contains("LuaScripts/nothing.lua", missing.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheUnpackedFolderWinsOverThePackagedOneWhenItExistsAtInit()
    {
        Write("which.lua", "return 'packaged'");
        Start();
        Assert.False(Host.StreamPath);
        Write("main.lua", "", persistent: true);
        Write("which.lua", "return 'unpacked'", persistent: true);
        // Writing the unpacked files changes nothing by itself; the host keeps to the packaged
        // folder until Init looks again.
        Assert.Equal("packaged", Host.ExecuteScriptAtPath("which", false));
        Host.Init();
        Assert.True(Host.StreamPath);
        Assert.Equal("unpacked", Host.ExecuteScriptAtPath("which", false));
    }

    /// <summary>
    /// The global runs survives clearing the cache, so each returned number tells how often the
    /// file has really been executed.
    /// </summary>
    [Fact]
    public void AnImportRunsOnceUntilItsCacheEntryIsCleared()
    {
        Write("counted.lua", "runs = (runs or 0) + 1 return runs");
        Start();
        Assert.Equal(1L, Host.DoImportScript("counted"));
        Assert.Equal(1L, Host.DoImportScript("counted"));
        Assert.True(Host.ClearCache("counted"));
        Assert.Equal(2L, Host.DoImportScript("counted"));
        // Import keys its entry with ".lua": clearing takes that name.
        Host.ClearAllCache();
        Assert.Equal(3L, Host.Import("counted"));
        Assert.Equal(3L, Host.Import("counted"));
        // Import stored its entry as "counted.lua", so the bare name finds nothing to clear;
        // clearing the full name makes the next import run the file a fourth time.
        Assert.False(Host.ClearCache("counted"));
        Assert.True(Host.ClearCache("counted.lua"));
        Assert.Equal(4L, Host.Import("counted"));
    }

    [Fact]
    public void AnImportOfNothingIsCachedToo()
    {
        Write("silent.lua", "silent_runs = (silent_runs or 0) + 1");
        Start();
        // The script returns nothing, so the result is null both times. Only the counter shows
        // that the second call came from the cache.
        Assert.Null(Host.DoImportScript("silent"));
        Assert.Null(Host.DoImportScript("silent"));
        Assert.Equal(1L, Run("return silent_runs"));
    }

    [Fact]
    public void APrivateEnvironmentKeepsTheFilesGlobalsOutOfTheGlobalTable()
    {
        // The file calls tostring, so its private environment must still reach the standard
        // functions even though its own assignments stay inside.
        Write("private.lua", "secret = 42 shared = tostring(1)");
        Start();
        var env = (LuaTableRef)Host.ExecuteScriptAtPath("private", true);
        Assert.Equal(42L, env["secret"]);
        Assert.Null(Run("return secret"));
        Assert.Equal(true, Run("return type(tostring) == 'function'"));
    }

    [Fact]
    public void RequireOfInMemoryGivesItsBuiltInTable()
    {
        Start();
        Assert.Equal(9999L, Run("return require('InMemory').ccc"));
        Assert.Equal(true, Run("return require('pb') ~= nil"));
    }

    [Fact]
    public void AScriptThatMeetsAMissingModuleFailsWhereItRequiredIt()
    {
        Start();
        var error = Assert.Throws<ScriptException>(() => Run("local x = 1\nlocal m = require('ui.Absent')"));
        Assert.StartsWith("test.lua:2: module 'ui.Absent': no script file LuaScripts/Absent.lua", error.Headline, StringComparison.Ordinal);
    }

    [Fact]
    public void HandlersGoWithAReloadAndComeBackWhenMainRegistersThemAgain()
    {
        Write("main.lua", "ScriptBridge.AddHandler(ScriptBridgeType.SendCreateCGGameBuy, function(self, data) data.callback(7) end, {})");
        Start();
        Assert.True(ScriptBridge.HasKey(ScriptBridgeType.SendCreateCGGameBuy));
        // Open alone drops the handlers without bringing them back; Reload runs main.lua again,
        // which registers them.
        Host.Open();
        Assert.False(ScriptBridge.HasKey(ScriptBridgeType.SendCreateCGGameBuy));
        Host.Reload();
        Assert.True(ScriptBridge.HasKey("SendCreateCGGameBuy"));
    }

    [Fact]
    public void ScriptsEvaluateLabelExpressionsWithTheirOwnValues()
    {
        Start();
        // With level 25 and vip false both halves hold: 25 is at least 20, and not false is true.
        Assert.Equal(true, Run("return EvalUtils.EvalExpression('level >= 20 && !vip', { level = 25, vip = false })"));
        Assert.Equal(false, Run("return EvalUtils.EvalExpression('level >= 20', { level = 3 })"));
        // The outer parentheses keep only the first result of pcall, the success flag, and drop
        // the error message that follows it.
        Assert.Equal(false, Run("return (pcall(EvalUtils.EvalExpression, 'f(', {}))"));
    }

    [Fact]
    public void AScriptCannotReloadTheHostItRunsIn()
    {
        Start();
        var error = Assert.Throws<ScriptException>(() => Run("LuaManager.Instance:Reload()"));
        Assert.Contains("cannot start afresh from inside a script", error.Headline, StringComparison.Ordinal);
        // The refused reload must leave the running state usable, so a simple chunk still gets its
        // answer.
        Assert.Equal(2L, Run("return 1 + 1"));
    }

    [Fact]
    public void ALobbyModuleThatDoesNotCompileLeavesANoticeAndTheWayToTheMap()
    {
        Write("CommonScene.lua", "return {\n  Start = function(self) end,,\n}");
        Start();
        var scene = CommonScene.Build();
        scene.Step(0.016f);
        // Building and stepping the scene do not throw; the player gets a notice and a button to
        // the map, while the error itself is kept in LastError.
        Assert.NotNull(scene.Find("ToMap")?.GetComponent<Engine.UI.Button>());
        Assert.Equal(CommonScene.FailureText, scene.Find("Notice").GetComponent<Engine.UI.Text>().text);
        Assert.StartsWith("CommonScene.lua:2:", Host.LastError.Headline, StringComparison.Ordinal);
    }

    [Fact]
    public void AMainThatFailsReachesTheCallerWithFileAndLine()
    {
        Write("main.lua", "local ok = true\nerror('package broken')");
        var error = Assert.Throws<ScriptException>(Start);
        Assert.StartsWith("main.lua:2: package broken", error.Headline, StringComparison.Ordinal);
    }
}
