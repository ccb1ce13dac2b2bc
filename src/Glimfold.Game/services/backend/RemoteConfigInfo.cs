namespace Glimfold;

public enum LastFetchStatus { Success, Failure, Pending }

public enum FetchFailureReason { Invalid, Throttled, Error }

/// <summary>The record of the last fetch: its status, why it failed, and until when the server throttles us.</summary>
public sealed record RemoteConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime)
{
    public static readonly RemoteConfigInfo NeverFetched = new(LastFetchStatus.Pending, FetchFailureReason.Invalid, DateTime.MinValue);
}

/// <summary>One configuration value; <see cref="StringValue"/> is empty for an unknown key.</summary>
public readonly record struct ConfigValue(string? StringValue);
