using System.Diagnostics;
using Engine.Core.Diagnostics;

namespace Engine.Raylib.Fonts;

/// <summary>
/// Finds a font that can draw Chinese: an explicit setting, then GAME_FONT, then fontconfig, then
/// the places Debian's CJK font packages install to.
/// </summary>
public static class FontLocator
{
    public const string ENV_VARIABLE = "GAME_FONT";

    /// <summary>Debian's Noto CJK collection holds simplified Chinese as face 2; WenQuanYi as face 0.</summary>
    public static readonly FontLocation[] WellKnown =
    [
        new("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 2),
        new("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", 0),
        new("/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc", 0),
        new("/usr/share/fonts/opentype/noto/NotoSansCJKsc-Regular.otf", 0),
        new("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", 0),
        new("C:/Windows/Fonts/msyh.ttc", 0),
        new("/System/Library/Fonts/PingFang.ttc", 0),
    ];

    /// <summary>The first font found, or null (Latin-only text then uses the built-in font).</summary>
    public static FontLocation? Find(string? setting)
    {
        var warnings = new List<string>();
        var found = Find(setting, warnings);
        foreach (var warning in warnings)
        {
            Log.Warning(warning);
        }
        return found;
    }

    /// <summary>As <see cref="Find(string?)"/>, with what it would log added to <paramref name="warnings"/> instead (any thread).</summary>
    public static FontLocation? Find(string? setting, ICollection<string> warnings)
    {
        if (!string.IsNullOrWhiteSpace(setting))
        {
            var fromSetting = FontLocation.Parse(setting);
            if (File.Exists(fromSetting.Path))
            {
                return fromSetting;
            }
            warnings.Add($"Font '{setting}' from the settings does not exist; looking elsewhere.");
        }
        var env = Environment.GetEnvironmentVariable(ENV_VARIABLE);
        if (!string.IsNullOrWhiteSpace(env))
        {
            var fromEnv = FontLocation.Parse(env);
            if (File.Exists(fromEnv.Path))
            {
                return fromEnv;
            }
            warnings.Add($"Font '{env}' from {ENV_VARIABLE} does not exist; looking elsewhere.");
        }
        return FromFontConfig() ?? WellKnown.Select(static l => (FontLocation?)l).FirstOrDefault(static l => File.Exists(l!.Value.Path));
    }

    /// <summary>Asks fontconfig for a simplified-Chinese sans face; null when fc-match is missing or answers with a non-CJK font.</summary>
    public static FontLocation? FromFontConfig()
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}\n%{index}\n%{lang}");
            info.ArgumentList.Add("Noto Sans CJK SC:lang=zh-cn");
            using var process = Process.Start(info);
            if (process == null)
            {
                return null;
            }
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000) || process.ExitCode != 0)
            {
                return null;
            }
            return ParseFontConfig(output);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>Reads fc-match's "file, index, languages" answer; fontconfig falls back to any font, so the languages must include Chinese.</summary>
    internal static FontLocation? ParseFontConfig(string output)
    {
        var lines = output.Split('\n');
        if (lines.Length < 3 || lines[0].Length == 0 || !File.Exists(lines[0]))
        {
            return null;
        }
        var langs = lines[2].Split('|');
        if (!langs.Contains("zh-cn"))
        {
            return null;
        }
        return new FontLocation(lines[0], int.TryParse(lines[1], out var index) ? index : 0);
    }
}
