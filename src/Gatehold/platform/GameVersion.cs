using System.Reflection;

namespace Gatehold.Platform;

/// <summary>
/// The game's version. Its one source is the build's <c>Version</c> property (Directory.Build.props, or
/// <c>-p:Version=</c> as tools/release.sh passes it), which the compiler writes into every assembly;
/// <c>--version</c>, the pause menu, the log's first line, recordings and the release archives' names read it.
/// </summary>
public static class GameVersion
{
    public static string Text { get; } = Of(typeof(GameVersion).Assembly);

    /// <summary>The assembly's informational version without the source revision the SDK appends after '+'.</summary>
    public static string Of(Assembly assembly)
    {
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            var plus = info.IndexOf('+', StringComparison.Ordinal);
            return plus > 0 ? info[..plus] : info;
        }

        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
