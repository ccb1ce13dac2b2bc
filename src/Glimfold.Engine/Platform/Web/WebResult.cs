namespace Glimfold.Engine.Platform.Web;

/// <summary>How a request ended.</summary>
public enum WebOutcome
{
    /// <summary>A 2xx answer whose body was read completely within the cap.</summary>
    Success,
    /// <summary>The server answered with a status outside 2xx.</summary>
    HttpError,
    /// <summary>No answer: refused connection, name lookup, TLS, broken stream, bad address.</summary>
    NetworkError,
    /// <summary>The body was larger than the cap.</summary>
    TooLarge,
    /// <summary>The whole request took longer than its time-out (a stalled server ends here).</summary>
    TimedOut,
    /// <summary>The caller cancelled.</summary>
    Cancelled,
    /// <summary>The whole body arrived but is not what the caller accepts (a download's content check).</summary>
    Rejected,
}

/// <summary>
/// The end of one request: outcome, HTTP status (0 without an answer), the server's Retry-After as a point in
/// time (429 and 503 answers), the body text of <see cref="WebRequests.GetTextAsync"/>, and an error text for logs.
/// </summary>
public sealed record WebResult(WebOutcome Outcome, int StatusCode, string? Text, string? Error, DateTimeOffset? RetryAfter = null)
{
    public bool Succeeded => Outcome == WebOutcome.Success;
}
