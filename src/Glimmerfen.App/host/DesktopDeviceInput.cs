using Glimmerfen.Game.Device.Plugins;
using Glimmerfen.Game.Framework;
using Raylib_cs;

namespace Glimmerfen.App.Host;

/// <summary>
/// The window's device events for the plugin bridge: key presses become the activity's key events (with the
/// device's key codes), and a file dropped onto the window answers the photo picker.
/// </summary>
public static class DesktopDeviceInput
{
    private static readonly (KeyboardKey Key, string Code)[] KeyCodes = BuildKeyCodes();

    private static (KeyboardKey, string)[] BuildKeyCodes()
    {
        var codes = new List<(KeyboardKey, string)>
        {
            (KeyboardKey.Escape, "4"), (KeyboardKey.Up, "19"), (KeyboardKey.Down, "20"), (KeyboardKey.Left, "21"),
            (KeyboardKey.Right, "22"), (KeyboardKey.Space, "62"), (KeyboardKey.Enter, "66"), (KeyboardKey.Backspace, "67"),
        };
        for (int i = 0; i <= 9; i++) codes.Add((KeyboardKey.Zero + i, (7 + i).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        for (int i = 0; i < 26; i++) codes.Add((KeyboardKey.A + i, (29 + i).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return codes.ToArray();
    }

    /// <summary>Once a frame; while an ad or a modal prompt holds the window the keys stay with it.</summary>
    public static void Feed(FrameworkServices services, bool keysTaken)
    {
        if (services.Plugins.CurrentActivity.Target is not DesktopActivity activity) return;
        if (!keysTaken)
            foreach (var (key, code) in KeyCodes)
                if (Raylib.IsKeyPressed(key)) activity.PressKey(code);
        if (!Raylib.IsFileDropped()) return;
        var dropped = Raylib.GetDroppedFiles();
        // One photo per pick: the first of several dropped files answers it.
        if (dropped.Length > 0) activity.PhotoChosen(dropped[0]);
    }
}
