using System.Reflection;

namespace NineTrials.Engine;

/// <summary>Which build this is, for bug reports, analytics lines and replay files.</summary>
public static class BuildInfo
{
    const string DevelopmentSuffix = "-dev";

    /// <summary>The version every project of the game is stamped with, e.g. "1.0.0" or "1.0.0-dev".</summary>
    public static string Version { get; } =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0" + DevelopmentSuffix;

    /// <summary>True for any build not made by the release script.</summary>
    public static bool IsDevelopment => Version.EndsWith(DevelopmentSuffix, StringComparison.Ordinal);
}
