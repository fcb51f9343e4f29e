using System.Reflection;

namespace Huntlands.Launcher;

/// <summary>The game's name and version, as <c>--version</c> and a development build's title bar show them.</summary>
public static class AppVersion
{
    public const string Name = "Huntlands";

    /// <summary>The version the build was stamped with: a release's tag, or 0.0.0-dev with the commit it was built from.</summary>
    public static string Version { get; } = Shorten(
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0-dev");

    /// <summary>"Huntlands 1.2.0", or "Huntlands 0.0.0-dev+1a2b3c4".</summary>
    public static string NameAndVersion => $"{Name} {Version}";

    /// <summary>A build not cut from a release tag; its window says which version it is.</summary>
    public static bool IsDevelopmentBuild => Version.Contains("-dev", StringComparison.Ordinal);

    /// <summary>The window's title: the name alone for a release, with the version for a development build.</summary>
    public static string WindowTitle => IsDevelopmentBuild ? NameAndVersion : Name;

    /// <summary>Cuts a full commit id after the '+' to the usual seven characters.</summary>
    public static string Shorten(string version)
    {
        int plus = version.IndexOf('+');
        if (plus < 0 || version.Length - plus - 1 <= 7)
            return version;
        string build = version[(plus + 1)..];
        return build.All(Uri.IsHexDigit) ? $"{version[..(plus + 1)]}{build[..7]}" : version;
    }
}
