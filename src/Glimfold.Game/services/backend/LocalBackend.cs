using Glimfold.Engine.Platform.Web;

namespace Glimfold;

/// <summary>
/// The mobile backend's desktop stand-in: the dependency check (answers <see cref="DependencyAnswer"/> on a
/// worker thread), remote configuration over HTTP, and local messaging. Analytics go through
/// <see cref="AnalyticsLog"/> (the bridge's).
/// </summary>
public sealed class LocalBackend
{
    public LocalBackend(WebRequests web, string? remoteConfigAddress)
    {
        RemoteConfig = new RemoteConfigClient(web, remoteConfigAddress);
    }

    public RemoteConfigClient RemoteConfig { get; }

    public LocalMessaging Messaging { get; } = new();

    /// <summary>What the dependency check answers (tests choose an unavailable status).</summary>
    public DependencyStatus DependencyAnswer { get; set; } = DependencyStatus.Available;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => DependencyAnswer);
}
