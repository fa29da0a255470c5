/*
 * Drives the device tools from Lua and reads the outcome back from script tables, the tip bubble
 * and the saved file. A test runs a script that creates a tool and registers a callback, then
 * plays the user's part on the desktop activity by pressing a key or choosing a photo. Frames must
 * pass before the result is read, because they carry it back to the script. The photo name ties
 * together the file, the callback and the texture lookup.
 */
#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Game.Device;
using Glimmerfen.Game.Device.Plugins;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Tests.Framework;
using Glimmerfen.Game.Tests.Script;
using SkiaSharp;

namespace Glimmerfen.Game.Tests.Device;

/// <summary>The device tools as the scripts drive them: key events, toasts and the photo picker over the desktop activity.</summary>
public sealed class BridgeToolsTests : ScriptFixture
{
    /// <summary>
    /// Unique per test, because the saved JPEG goes into the persistent data folder rather than
    /// into the test's own temporary one.
    /// </summary>
    private readonly string name = "photo-" + Guid.NewGuid().ToString("N");
    private readonly string files = Path.Combine(Path.GetTempPath(), "glimmer-photos-" + Guid.NewGuid().ToString("N"));
    private readonly BubbleManager bubble;

    public BridgeToolsTests()
    {
        Directory.CreateDirectory(files);
        bubble = BubbleManager.Create(Context.Framework.Resident);
        Start();
    }

    public override void Dispose()
    {
        // File.Delete accepts a missing file, so tests that save no photo can share this clean-up.
        File.Delete(Path.Combine(Constant.PersistentDataPath, name + ".jpg"));
        Directory.Delete(files, recursive: true);
        base.Dispose();
    }

    private DesktopActivity Activity => (DesktopActivity)Context.Framework.Plugins.CurrentActivity.Target;

    private void Frames(int count = 3)
    {
        for (int i = 0; i < count; i++)
        {
            // Work posted during a step runs right after it, and the further rounds let its
            // effects reach later frames.
            Context.Framework.Step(1f / 60f);
            Context.RunPosted();
        }
    }

    [Fact]
    public void KeyEventsReachTheScriptsCallbackAndATipShowsAsTheBubble()
    {
        // SetSelf makes owner the first argument of the callback, which is why the code can be
        // collected in self.keys.
        Run("""
            local sdk = AndroidSDKCall.Create("SDKTools")
            owner = { keys = {} }
            sdk:SetSelf(owner)
            sdk.OnKeyDownDelegate = function(self, code) table.insert(self.keys, code) end
            sdk:Init()
            sdk:AndroidTips("已复制到剪贴板")
            """);
        Activity.PressKey("4");
        Frames();

        Assert.Equal("4", Run("return owner.keys[1]"));
        Assert.Equal("已复制到剪贴板", bubble.tipsText.text);
    }

    private string Png(int width, int height)
    {
        var path = Path.Combine(files, "picked.png");
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(SKColors.Orange);
        using var data = SKImage.FromBitmap(bitmap).Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }

    /// <summary>
    /// The doubled dollar sign makes only {{name}} an insertion, so Lua's single braces stay as
    /// they are. photoHegiht sets the saved height and photoWeight the saved width.
    /// </summary>
    private void OpenPick() => Run($$"""
        tools = GetPhotoTools.Create("PhotoTools")
        photo = {}
        tools.photoHegiht = 120
        tools.photoWeight = 80
        tools:Init(photo, "{{name}}", function(self, name, base64) self.name = name; self.base64 = base64 end)
        tools:GetPhoto()
        """);

    [Fact]
    public void ADroppedPictureIsSavedAsJpegAndReachesTheScriptsAsBase64AndAsATexture()
    {
        OpenPick();
        Frames();
        Assert.True(Activity.PickingPhoto);
        Assert.Equal(DesktopActivity.DropPhotoTip, bubble.tipsText.text);

        // The 400 × 300 source is landscape and the result 80 × 120, so the picture takes exactly
        // the requested size and does not keep its proportions.
        Activity.PhotoChosen(Png(400, 300));
        Frames();

        var saved = File.ReadAllBytes(Path.Combine(Constant.PersistentDataPath, name + ".jpg"));
        using (var jpeg = SKBitmap.Decode(saved)) Assert.Equal((80, 120), (jpeg.Width, jpeg.Height));
        Assert.Equal(name, Run("return photo.name"));
        var base64 = (string)Run("return photo.base64");
        // A JPEG begins with the bytes FF D8, so this shows that the script receives the converted
        // picture and not the PNG that was dropped.
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, Convert.FromBase64String(base64)[..2]);
        // The component sits on a resident object named after the argument the script gave to
        // Create.
        var tools = Context.Framework.Resident.Find("PhotoTools")!.GetComponent<GetPhotoTools>()!;
        var texture = tools.GetTextureByName(name);
        Assert.Equal((80, 120), (texture!.width, texture.height));
        var again = tools.GetTextureByString(base64);
        Assert.Equal((80, 120), (again!.width, again.height));
        Assert.False(Activity.PickingPhoto);
    }

    /// <summary>
    /// Missing needs no preparation: the path is passed on without a file ever being written there.
    /// </summary>
    public enum Dropped { Missing, NotAPicture, Huge }

    [Theory]
    [InlineData(Dropped.Missing, PhotoFiles.MissingTip)]
    [InlineData(Dropped.NotAPicture, PhotoFiles.NotImageTip)]
    [InlineData(Dropped.Huge, PhotoFiles.TooLargeTip)]
    public void ADroppedFileThatIsNoUsablePictureGetsATipAndThePickStaysOpen(Dropped dropped, string tip)
    {
        OpenPick();
        var path = Path.Combine(files, "dropped.png");
        if (dropped == Dropped.NotAPicture) File.WriteAllText(path, "these are the level notes, not a picture");
        if (dropped == Dropped.Huge)
        {
            // The file starts as a real PNG and is then stretched to one byte over the limit, so
            // its size is the reason for the refusal. The stream closes at the end of this block,
            // before the path is handed over.
            using var huge = File.Create(path);
            huge.Write(File.ReadAllBytes(Png(8, 8)));
            huge.SetLength(PhotoFiles.MaxBytes + 1);
        }

        Activity.PhotoChosen(path);
        Frames();

        Assert.Equal(tip, bubble.tipsText.text);
        Assert.True(Activity.PickingPhoto);
        Assert.False(File.Exists(Path.Combine(Constant.PersistentDataPath, name + ".jpg")));
        // The callback would have set the name, so null means it did not run.
        Assert.Null(Run("return photo.name"));
    }

    [Fact]
    public void APhotoNeverPickedHasNoTextureAndOneLogLine()
    {
        // The photo name is part of the filter, which keeps other log lines out of the count.
        using var log = new LogCapture(GetPhotoTools.NoPhotoLog + name);
        var tools = GetPhotoTools.Create("NeverPicked");
        Assert.Null(tools.GetTextureByName(name));
        Assert.Single(log.Entries);
        // A failed lookup still leaves an entry under the name.
        Assert.True(tools.TexturesDic.ContainsKey(name));
    }

    /// <summary>
    /// The cut is at the first dot, not the last: a leading dot leaves an empty name, and a name
    /// without a dot stays whole.
    /// </summary>
    [Theory]
    [InlineData("avatar.large.jpg", "avatar")]
    [InlineData("avatar", "avatar")]
    [InlineData(".hidden", "")]
    public void SubPointKeepsTheNameBeforeItsFirstDot(string file, string expected) =>
        Assert.Equal(expected, GetPhotoTools.SubPoint(file));
}
