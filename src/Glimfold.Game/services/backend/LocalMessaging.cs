using System.Text.RegularExpressions;
using Glimfold.Engine.Diagnostics;

namespace Glimfold;

public enum MessagingErrorCode { None, InvalidArgument, Unknown }

/// <summary>The messaging stand-in's own exception type, with its error code.</summary>
public sealed class MessagingException(MessagingErrorCode code, string message) : Exception(message)
{
    public MessagingErrorCode MessagingError { get; } = code;
}

/// <summary>A push message's notification part.</summary>
public sealed record PushNotification(string? Title, string? Body);

/// <summary>A push message: notification, sender, link and data map (each optional).</summary>
public sealed record PushMessage(PushNotification? Notification, string? From, Uri? Link, IReadOnlyDictionary<string, string> Data);

public sealed class MessageReceivedEventArgs(PushMessage message) : EventArgs
{
    public PushMessage Message { get; } = message;
}

public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}

/// <summary>
/// The push-messaging stand-in: there is no push service on the desktop, so it issues one local registration
/// token when a token handler is attached, subscribes to valid topic names, grants the notification permission,
/// and delivers messages that <see cref="Deliver"/> injects (tests, tools). Every completion and every handler
/// runs on a thread-pool thread, as a real service's do.
/// </summary>
public sealed partial class LocalMessaging
{
    private readonly object _gate = new();
    private EventHandler<TokenReceivedEventArgs>? _tokenReceived;

    public bool TokenRegistrationOnInitEnabled { get; set; } = true;

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            lock (_gate) _tokenReceived += value;
            var token = Guid.NewGuid().ToString("N");
            Task.Run(() => value?.Invoke(this, new TokenReceivedEventArgs(token)));
        }
        remove
        {
            lock (_gate) _tokenReceived -= value;
        }
    }

    /// <summary>Topics subscribed so far.</summary>
    public IReadOnlyList<string> Topics
    {
        get { lock (_gate) return _topics.ToArray(); }
    }

    private readonly List<string> _topics = new();

    [GeneratedRegex("^[a-zA-Z0-9_.~%-]{1,900}$")]
    private static partial Regex TopicName();

    public Task SubscribeAsync(string topic) => Task.Run(() =>
    {
        if (string.IsNullOrEmpty(topic) || !TopicName().IsMatch(topic))
            throw new MessagingException(MessagingErrorCode.InvalidArgument, $"invalid topic name '{topic}'");
        lock (_gate) if (!_topics.Contains(topic)) _topics.Add(topic);
    });

    public Task RequestPermissionAsync() => Task.Run(() => Log.Info("Messaging: notifications permitted (desktop stand-in)"));

    /// <summary>Delivers <paramref name="message"/> to the message handlers on a worker thread.</summary>
    public Task Deliver(PushMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var handlers = MessageReceived;
        return Task.Run(() => handlers?.Invoke(this, new MessageReceivedEventArgs(message)));
    }
}
