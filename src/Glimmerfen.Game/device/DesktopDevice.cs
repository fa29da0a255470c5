using System.Globalization;
using System.Runtime.InteropServices;

namespace Glimmerfen.Game.Device;

/// <summary>What the desktop operating system tells about the machine: model, system and language.</summary>
public static class DesktopDevice
{
    /// <summary>The machine model, such as "LENOVO 20XW"; the system and architecture when the firmware does not say.</summary>
    public static string Model()
    {
        var model = OperatingSystem.IsLinux() ? LinuxModel() : OperatingSystem.IsWindows() ? WindowsModel() : null;
        return string.IsNullOrWhiteSpace(model) ? $"{Family()} {RuntimeInformation.OSArchitecture}" : model;
    }

    /// <summary>The operating system description, such as "Ubuntu 24.04 LTS".</summary>
    public static string SystemDescription() => RuntimeInformation.OSDescription;

    /// <summary>The user's language as a tag ("zh-CN"); "" when the system does not say.</summary>
    public static string SystemLanguage()
    {
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var tag = LanguageTag(Environment.GetEnvironmentVariable(variable));
            if (tag != null) return tag;
        }
        if (OperatingSystem.IsWindows())
        {
            var buffer = new char[85];
            int length = GetUserDefaultLocaleName(buffer, buffer.Length);
            if (length > 1) return new string(buffer, 0, length - 1);
        }
        // Empty under invariant globalization, the culture name otherwise.
        return CultureInfo.CurrentUICulture.Name;
    }

    /// <summary>The language tag of a POSIX locale ("zh_CN.UTF-8" → "zh-CN"); null for none, "C" or "POSIX".</summary>
    public static string LanguageTag(string locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        int cut = locale.IndexOfAny(['.', '@']);
        var name = (cut >= 0 ? locale.Substring(0, cut) : locale).Trim();
        if (name.Length == 0 || name == "C" || name == "POSIX") return null;
        return name.Replace('_', '-');
    }

    public static string Family() =>
        OperatingSystem.IsWindows() ? "Windows" :
        OperatingSystem.IsMacOS() ? "macOS" :
        OperatingSystem.IsLinux() ? "Linux" : "Desktop";

    private static string LinuxModel()
    {
        var vendor = ReadFirstLine("/sys/class/dmi/id/sys_vendor");
        var product = ReadFirstLine("/sys/class/dmi/id/product_name");
        if (string.IsNullOrEmpty(product)) return null;
        return string.IsNullOrEmpty(vendor) ? product : vendor + " " + product;
    }

    private static string WindowsModel()
    {
        if (!OperatingSystem.IsWindows()) return null;
        const string bios = @"HKEY_LOCAL_MACHINE\HARDWARE\DESCRIPTION\System\BIOS";
        var vendor = Microsoft.Win32.Registry.GetValue(bios, "SystemManufacturer", null) as string;
        var product = Microsoft.Win32.Registry.GetValue(bios, "SystemProductName", null) as string;
        if (string.IsNullOrEmpty(product)) return null;
        return string.IsNullOrEmpty(vendor) ? product : vendor.Trim() + " " + product.Trim();
    }

    private static string ReadFirstLine(string file)
    {
        try
        {
            return File.Exists(file) ? File.ReadLines(file).FirstOrDefault()?.Trim() : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
    private static extern int GetUserDefaultLocaleName(char[] buffer, int length);
}
