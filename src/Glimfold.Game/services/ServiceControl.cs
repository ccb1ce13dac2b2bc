using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Platform.Web;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// Starts the game's use of the backend at the first frame: fetches the remote configuration (continuations on
/// the main thread) and hands "ad_inhouse" to the cross-promotion manager; checks the backend's dependencies
/// and, when available, starts messaging on the worker thread that answered. Worker threads touch only
/// <see cref="dependencyStatus"/>, the backend and the log; game objects are reached from Update only.
/// </summary>
public sealed class ServiceControl : Component
{
    public const string AdInhouseKey = "ad_inhouse";

    private static ServiceControl? mInstance;
    // Continuations of backend tasks, posted from worker threads and run at the end of this component's Update.
    private readonly MainThreadQueue _continuations = new();
    private int _dependencyStatus = (int)DependencyStatus.UnavailableOther;
    private LocalBackend? _backend;

    /// <summary>The push-messaging topic: the application's package identifier.</summary>
    public string topic = ServiceLinks.Topic;

    public MainThreadQueue ExecuteOnMainThread { get; } = new();

    public static ServiceControl? Instance => ServiceInstances.Resolve(ref mInstance);

    /// <summary>Written by the dependency check's worker thread.</summary>
    public DependencyStatus dependencyStatus => (DependencyStatus)Volatile.Read(ref _dependencyStatus);

    /// <summary>The backend stand-in; made at start from the engine's web access unless a test set one before.</summary>
    public LocalBackend Backend
    {
        get => _backend ??= new LocalBackend(Engine.Web.Requests, RemoteConfigAddress.Resolve(Engine.Web.RemoteConfigUrl));
        set => _backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    protected override void Start()
    {
        if (ServiceInstances.IsLive(mInstance) && mInstance != this)
        {
            Destroy(GameObject);
            return;
        }
        mInstance = this;
        FetchData();
        var backend = Backend;
        var check = backend.CheckAndFixDependenciesAsync();
        _ = Task.Run(async () =>
        {
            // Worker thread.
            DependencyStatus status;
            try { status = await check.ConfigureAwait(false); }
            catch (Exception) { status = DependencyStatus.UnavailableOther; }
            Volatile.Write(ref _dependencyStatus, (int)status);
            if (status == DependencyStatus.Available) InitializeMessaging(backend.Messaging);
            else Log.Error("Could not resolve all backend dependencies: " + status);
        });
    }

    protected override void Update()
    {
        ExecuteOnMainThread.Drain();
        _continuations.Drain();
    }

    protected override void OnDestroy()
    {
        if (_backend is null) return;
        _backend.Messaging.MessageReceived -= OnMessageReceived;
        _backend.Messaging.TokenReceived -= OnTokenReceived;
    }

    public void FetchData()
    {
        var defaults = new Dictionary<string, object> { [AdInhouseKey] = "" };
        Log.Info("Fetching data...");
        var remote = Backend.RemoteConfig;
        remote.SetDefaultsAsync(defaults).ContinueWith(_ => Post(() =>
            remote.FetchAsync(TimeSpan.Zero).ContinueWith(fetch => Post(() => FetchComplete(fetch)), TaskScheduler.Default)),
            TaskScheduler.Default);
    }

    /// <summary>Main thread: logs how the fetch ended and queues the apply step on success.</summary>
    public void FetchComplete(Task fetchTask)
    {
        ArgumentNullException.ThrowIfNull(fetchTask);
        if (fetchTask.IsCanceled) Log.Info("Fetch canceled.");
        else if (fetchTask.IsFaulted) Log.Info("Fetch encountered an error.");
        else if (fetchTask.IsCompleted) Log.Info("Fetch completed successfully!");

        var info = Backend.RemoteConfig.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
            case LastFetchStatus.Success:
                ExecuteOnMainThread.Enqueue(Apply);
                break;
            case LastFetchStatus.Failure:
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        Log.Info("Fetch throttled until " + info.ThrottledEndTime.ToLocalTime());
                        break;
                    case FetchFailureReason.Error:
                        Log.Info("Fetch failed for unknown reason");
                        break;
                }
                break;
        }
    }

    private void Apply()
    {
        var remote = Backend.RemoteConfig;
        remote.ActivateAsync().ContinueWith(_ => Post(() =>
        {
            foreach (var key in remote.Keys)
            {
                Log.Info("key: " + Log.Escape(key));
                if (key != AdInhouseKey) continue;
                var value = remote.GetValue(key).StringValue;
                if (!string.IsNullOrEmpty(value)) QBcrossinstall.instance.IfAlive()?.InitCrossAds(value);
            }
        }), TaskScheduler.Default);
    }

    // Worker thread (the dependency answer's).
    private void InitializeMessaging(LocalMessaging messaging)
    {
        messaging.TokenRegistrationOnInitEnabled = false;
        messaging.MessageReceived += OnMessageReceived;
        messaging.TokenReceived += OnTokenReceived;
        messaging.SubscribeAsync(topic).ContinueWith(t => LogTaskCompletion(t, "SubscribeAsync"), TaskScheduler.Default);
        Log.Info("Messaging initialized");
        messaging.RequestPermissionAsync().ContinueWith(t => LogTaskCompletion(t, "RequestPermissionAsync"), TaskScheduler.Default);
    }

    /// <summary>Any thread: writes the message to the debug log; messages change nothing in the game.</summary>
    public void OnMessageReceived(object? sender, MessageReceivedEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var m = e.Message;
        Log.Info("Received a new message");
        if (m.Notification is { } n)
        {
            Log.Info("title: " + Log.Escape(n.Title));
            Log.Info("body: " + Log.Escape(n.Body));
        }
        if (!string.IsNullOrEmpty(m.From)) Log.Info("from: " + Log.Escape(m.From));
        if (m.Link is { } link) Log.Info("link: " + WebAddress.ForLog(link.ToString()));
        if (m.Data.Count > 0)
        {
            Log.Info("data:");
            foreach (var (key, value) in m.Data) Log.Info("  " + Log.Escape(key) + ": " + Log.Escape(value));
        }
    }

    /// <summary>Any thread. The token itself is never logged.</summary>
    public void OnTokenReceived(object? sender, TokenReceivedEventArgs e) => Log.Info("Received Registration Token");

    /// <summary>Any thread: how an asynchronous messaging step ended.</summary>
    public static void LogTaskCompletion(Task task, string operation)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCanceled)
        {
            Log.Info(operation + " canceled.");
        }
        else if (task.IsFaulted)
        {
            Log.Info(operation + " encounted an error.");
            foreach (var exception in task.Exception!.Flatten().InnerExceptions)
            {
                var prefix = exception is MessagingException me ? $"Error.{me.MessagingError}: " : "";
                Log.Info(prefix + exception);
            }
        }
        else if (task.IsCompleted)
        {
            Log.Info(operation + " completed");
        }
    }

    // Any thread: the continuation runs in this component's next Update.
    private void Post(Action action) => _continuations.Enqueue(action);

    internal static void ResetStatics() => mInstance = null;
}
