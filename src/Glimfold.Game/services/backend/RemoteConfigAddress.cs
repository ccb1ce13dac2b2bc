using System.Reflection;
using Glimfold.Engine.Platform;

namespace Glimfold;

/// <summary>
/// Where the remote configuration comes from: the host's value (the command line's --remote-config), else the
/// environment variable GLIMFOLD_REMOTE_CONFIG, else the build setting (MSBuild property GlimfoldRemoteConfigUrl,
/// empty by default). Null when none is set: the fetch then fails and is logged.
/// </summary>
public static class RemoteConfigAddress
{
    public const string EnvironmentVariable = "GLIMFOLD_REMOTE_CONFIG";
    public const string BuildSettingKey = "RemoteConfigUrl";

    public static string? Resolve(string? fromHost)
    {
        if (!string.IsNullOrWhiteSpace(fromHost)) return fromHost;
        var fromEnvironment = ProcessEnvironment.Variable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return fromEnvironment;
        return BuildSetting();
    }

    public static string? BuildSetting()
    {
        var value = typeof(RemoteConfigAddress).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == BuildSettingKey)?.Value;
        return string.IsNullOrWhiteSpace(value) ? null : value;
    }
}
