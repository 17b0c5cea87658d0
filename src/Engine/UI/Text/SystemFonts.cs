using System.Diagnostics;
using Ondravel.Engine.Logging;

namespace Ondravel.Engine.UI;

/// <summary>
/// Finds the interface's font files on this machine through fontconfig ("fc-match", "fc-list"): DejaVu Sans for
/// Latin text (with its bold face) and, when installed, a Noto Sans CJK face (or another font that covers Korean)
/// for Hangul and CJK characters. Without fontconfig a few usual font paths are tried. When nothing is found the
/// text is laid out with a fixed-pitch stand-in and drawn with the renderer's built-in font, with a warning.
/// </summary>
public static class SystemFonts
{
    private const int ToolTimeoutMilliseconds = 3000;

    private static readonly string[] s_latinPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    private static readonly string[] s_cjkPaths =
    [
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "C:\\Windows\\Fonts\\malgun.ttf",
        "/System/Library/Fonts/AppleSDGothicNeo.ttc",
    ];

    /// <summary>The interface's default font as found on this machine (see the class comment).</summary>
    public static UIFont LoadDefault()
    {
        var regular = new List<FontFace>();
        var bold = new List<FontFace>();
        // Where fontconfig runs, its answer holds: a machine whose fontconfig lists no font has no font for the game,
        // and it says so rather than drawing with a file found behind fontconfig's back.
        bool fontconfig = RunTool("fc-match", "--version") is not null;
        FontFace? latin = Match("DejaVu Sans") ?? (fontconfig ? null : FirstLoadable(s_latinPaths));
        if (latin is null)
        {
            Log.Warning("No TrueType font was found on this system; text is drawn with the built-in bitmap font, " +
                        "without Hangul or CJK characters. Install the DejaVu fonts (and Noto Sans CJK) for proper text.");
            return new UIFont([new FixedPitchFace(0.55f, builtIn: true, name: "Built-in")]);
        }
        regular.Add(latin);
        FontFace? latinBold = Match("DejaVu Sans:bold");
        if (latinBold is not null && latinBold.FilePath != latin.FilePath)
            bold.Add(latinBold);

        FontFace? cjk = CoversKorean(Match("Noto Sans CJK KR")) ?? CoversKorean(ListForKorean())
                        ?? (fontconfig ? null : CoversKorean(FirstLoadable(s_cjkPaths)));
        if (cjk is not null)
        {
            regular.Add(cjk);
            FontFace? cjkBold = CoversKorean(Match("Noto Sans CJK KR:bold"));
            if (cjkBold is not null && (cjkBold.FilePath != cjk.FilePath || cjkBold.FaceIndex != cjk.FaceIndex))
                bold.Add(cjkBold);
        }
        else
        {
            Log.Info("No font with Hangul and CJK characters was found; such text is left blank.");
        }
        return new UIFont(regular, bold);
    }

    /// <summary>The face fontconfig picks for <paramref name="pattern"/>, or null.</summary>
    public static FontFace? Match(string pattern)
    {
        string? output = RunTool("fc-match", "-f", "%{file}\n%{index}\n", pattern);
        if (output is null)
            return null;
        string[] lines = output.Split('\n');
        if (lines.Length < 1 || lines[0].Length == 0)
            return null;
        int index = lines.Length > 1 && int.TryParse(lines[1], out int i) ? i : 0;
        return TryLoad(lines[0], index);
    }

    private static FontFace? ListForKorean()
    {
        string? output = RunTool("fc-list", ":lang=ko", "-f", "%{file}|%{index}\n");
        if (output is null)
            return null;
        FontFace? any = null;
        foreach (string line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = line.Split('|');
            int index = parts.Length > 1 && int.TryParse(parts[1], out int i) ? i : 0;
            if (TryLoad(parts[0], index) is not { } face)
                continue;
            // A sans face of the Noto family reads best beside DejaVu Sans.
            if (face.Name.Contains("NotoSansCJK", StringComparison.OrdinalIgnoreCase))
                return face;
            any ??= face;
        }
        return any;
    }

    private static FontFace? CoversKorean(FontFace? face) =>
        face is not null && face.HasGlyph(0xAC00) && face.HasGlyph(0x4E00) ? face : null;

    private static FontFace? FirstLoadable(string[] paths)
    {
        foreach (string path in paths)
        {
            if (File.Exists(path) && TryLoad(path, 0) is { } face)
                return face;
        }
        return null;
    }

    private static FontFace? TryLoad(string path, int index)
    {
        string extension = Path.GetExtension(path).ToLowerInvariant();
        if (extension is not (".ttf" or ".otf" or ".ttc" or ".otc") || !File.Exists(path))
            return null;
        try
        {
            return TrueTypeFace.Load(path, index);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning("The font " + path + " could not be read: " + e.Message);
            return null;
        }
    }

    private static string? RunTool(string tool, params string[] arguments)
    {
        try
        {
            var start = new ProcessStartInfo(tool)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            foreach (string argument in arguments)
                start.ArgumentList.Add(argument);
            using Process? process = Process.Start(start);
            if (process is null)
                return null;
            string output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(ToolTimeoutMilliseconds))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
