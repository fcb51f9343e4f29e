using System.Diagnostics;

namespace Huntlands.Engine.Desktop;

/// <summary>Finds the platform's own sans-serif UI font file: fontconfig's choice on Linux, the system font folders elsewhere.</summary>
internal static class SystemFont
{
    /// <summary>Font files the graphics library can read.</summary>
    private static readonly string[] Readable = [".ttf", ".otf"];

    private static readonly string[] WindowsFonts = ["segoeui.ttf", "arial.ttf", "tahoma.ttf", "verdana.ttf"];

    private static readonly string[] MacFonts =
    [
        "/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf", "/System/Library/Fonts/Supplemental/Verdana.ttf",
        "/System/Library/Fonts/Geneva.ttf",
    ];

    /// <summary>The font file to use, or null when the platform offers none the game can read.</summary>
    public static string? Find()
    {
        if (OperatingSystem.IsWindows())
        {
            string folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            return FirstReadable(WindowsFonts.Select(name => Path.Combine(folder, name)));
        }
        if (OperatingSystem.IsMacOS())
            return FirstReadable(MacFonts);
        return FirstReadable([FontconfigMatch("sans-serif")]);
    }

    /// <summary>The first path that names an existing file of a readable kind.</summary>
    internal static string? FirstReadable(IEnumerable<string?> paths)
    {
        foreach (string? path in paths)
        {
            if (string.IsNullOrWhiteSpace(path))
                continue;
            string extension = Path.GetExtension(path);
            if (Array.Exists(Readable, e => e.Equals(extension, StringComparison.OrdinalIgnoreCase)) && File.Exists(path))
                return path;
        }
        return null;
    }

    /// <summary>The file fontconfig picks for a pattern, or null when fc-match is missing, fails or is slow.</summary>
    private static string? FontconfigMatch(string pattern)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add("--format=%{file}");
        start.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 ? output.Result.Trim() : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
