using System.Net.NetworkInformation;

namespace Glimfold.Engine.Platform.Web;

/// <summary>
/// What the game may use of the outside world: HTTP requests, the link opener, network reachability, the
/// remote configuration's address and the user's pictures folder. The host sets the desktop's parts before the
/// scene loads; headless runs and tests keep the logging opener. Properties are set on the main thread.
/// </summary>
public sealed class WebPlatform
{
    private IUrlOpener _urlOpener = new LoggingUrlOpener();
    private Func<bool> _reachability = NetworkInterface.GetIsNetworkAvailable;
    private readonly ApplicationInfo _application;

    /// <param name="application">The program whose name and version the requests' user agent carries.</param>
    public WebPlatform(ApplicationInfo? application = null) => _application = application ?? ApplicationInfo.Unnamed;

    /// <summary>Opens links and shows files; the desktop host puts its system opener here.</summary>
    public IUrlOpener UrlOpener
    {
        get => _urlOpener;
        set => _urlOpener = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The shared HTTP client (made on first use).</summary>
    public WebRequests Requests => _requests ??= new WebRequests(application: _application);
    private WebRequests? _requests;

    /// <summary>Where the remote configuration is fetched from, as the host resolved it (command line, environment); null = none given.</summary>
    public string? RemoteConfigUrl { get; set; }

    /// <summary>Asked each time the game checks for a network (the tap on a promoted game); tests replace it.</summary>
    public Func<bool> Reachability
    {
        get => _reachability;
        set => _reachability = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool IsNetworkReachable
    {
        get
        {
            try { return _reachability(); }
            catch (Exception) { return false; }
        }
    }

    /// <summary>The user's pictures folder (the share stand-in saves there); defaults to the desktop's own.</summary>
    public string PicturesDirectory { get; set; } = DefaultPicturesDirectory();

    public static string DefaultPicturesDirectory()
    {
        var pictures = ProcessEnvironment.PicturesFolder();
        if (!string.IsNullOrEmpty(pictures)) return pictures;
        return Path.Combine(ProcessEnvironment.HomeFolder(), "Pictures");
    }
}
