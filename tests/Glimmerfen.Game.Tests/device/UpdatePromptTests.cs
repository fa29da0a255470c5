/*
 * Runs the update check against a local HTTP server and looks at the prompt it raises or the
 * errors it logs. Check serves a record, starts the check and steps frames until the caller's
 * condition holds, because the answer is handled over later frames. The tests then inspect
 * UpdatePrompt.Shown and press its buttons by calling their handlers. Opened pages are collected
 * in a list instead of reaching a browser.
 */
#nullable enable
using Glimmerfen.Game.Device;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Tests.Framework;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Device;

/// <summary>The update check as the configuration starts it: the record fetched from its address, the prompt in the window.</summary>
public sealed class UpdatePromptTests : GameTest
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each has its own server and the request list
    /// starts empty.
    /// </summary>
    private readonly LoopbackHttp server = new();
    private readonly List<string> opened = [];

    public UpdatePromptTests()
    {
        // The version the records are compared with: 1.3 is newer, while 1.2 counts as the same
        // although it lacks the third part.
        Constant.AppVersion = "1.2.0";
    }

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Work posted back to the main thread runs only in RunPosted, so each step is followed by it.
    /// </summary>
    private void Frames(int count = 3)
    {
        for (int i = 0; i < count; i++)
        {
            Context.Framework.Step(0.05f);
            Context.RunPosted();
        }
    }

    // The check of the address with the time filled in, then frames until the answer was handled.
    private void Check(string record, Func<bool> handled)
    {
        server.Respond = _ => LoopbackHttp.Text(record);
        AppUpdatePlugin.Instance.CheckUpdate(server.BaseUrl + "update.json?t={0}");
        // Running out of time does not fail here; the loop just ends, and the caller's assertions
        // then fail on the missing result.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!handled() && DateTime.UtcNow < until)
        {
            Frames(1);
            Thread.Sleep(2);
        }
        // Extra frames give a late prompt or a second error time to appear before the caller
        // asserts that there is none.
        Frames(10);
        // Exactly one request was made, and {0} became thirteen digits, the length of a current
        // Unix time in milliseconds.
        Assert.Matches(@"^/update\.json\?t=\d{13}$", Assert.Single(server.Paths));
    }

    /// <summary>
    /// The other cases are made from this text with Replace, which changes nothing when the
    /// fragment is not found. Keep the spacing and quotes in step with those calls.
    /// </summary>
    private const string Record = """
        { "updateOn": true, "newVersion": "1.3", "updateTitle": "新版本来了", "updateDesc": "新关卡上线，快来更新吧", "forceUpdate": false, "updateURL": "https://store.example/glimmerfen" }
        """;

    [Fact]
    public void ANewerVersionIsOfferedWithTheRecordsTextsAndCanBePutOff()
    {
        Check(Record, () => UpdatePrompt.Shown != null);
        var prompt = Assert.IsType<UpdatePopup>(UpdatePrompt.Shown);
        // Set before any button is pressed, so a page that would be opened lands in the list.
        prompt.openPage = opened.Add;
        Assert.Equal("新版本来了", prompt.titleText.text);
        Assert.Equal("新关卡上线，快来更新吧", prompt.descriptionText.text);
        Assert.True(prompt.laterButton.ActiveSelf);
        Assert.True(UpdatePrompt.Blocking);
        // The panel on top of the host scene's stack is the dimming layer behind the prompt,
        // checked to two decimals.
        var panel = Context.Framework.Resident.Find(UpdatePrompt.HostName)!.GetComponent<LevelFlow.BaseScene>()!.currentPanels.Peek().GetComponent<Engine.UI.Image>()!;
        Assert.Equal(0.7f, panel.color.a, 2);

        prompt.OnLaterButtonPressed();
        Assert.False(UpdatePrompt.Blocking);
        Assert.Empty(opened);
    }

    [Fact]
    public void AForcedUpdateHasNoWayPastIt()
    {
        Check(Record.Replace("\"forceUpdate\": false", "\"forceUpdate\": true"), () => UpdatePrompt.Shown != null);
        var prompt = UpdatePrompt.Shown!;
        prompt.openPage = opened.Add;
        Assert.False(prompt.laterButton.ActiveSelf);

        // The handler is called although its button is hidden: it must neither close the prompt
        // nor lift the block. The update button opens the page, and the prompt still stays.
        prompt.OnLaterButtonPressed();
        prompt.OnUpdateButtonPressed();
        Frames();

        Assert.Equal(["https://store.example/glimmerfen"], opened);
        Assert.Same(prompt, UpdatePrompt.Shown);
        Assert.True(UpdatePrompt.Blocking);
    }

    /// <summary>
    /// Each record comes with a fragment of the single error expected, or null where the check
    /// should end without an error: switched off, or no newer version.
    /// </summary>
    public static TheoryData<string, string?> NoPrompt => new()
    {
        { Record.Replace("\"updateOn\": true", "\"updateOn\": false"), null },
        { Record.Replace("\"1.3\"", "\"1.2\""), null },
        { Record.Replace("\"forceUpdate\": false", "\"forceUpdate\": \"yes\""), "forceUpdate" },
        { "<html>gateway timeout</html>", "update check" },
    };

    [Theory]
    [MemberData(nameof(NoPrompt))]
    public void NoPromptWhenTheRecordAsksForNoneOrIsBroken(string record, string? error)
    {
        using var log = new LogCapture("update check");
        // With no prompt to wait for, the first captured log entry marks the end of the check. The
        // capture therefore has to exist before the check starts.
        Check(record, () => log.Entries.Count > 0);
        Assert.Null(UpdatePrompt.Shown);
        var errors = log.Entries.Where(e => e.Level == Engine.LogLevel.Error).ToList();
        if (error == null) Assert.Empty(errors);
        else Assert.Contains(error, Assert.Single(errors).Message);
    }
}
