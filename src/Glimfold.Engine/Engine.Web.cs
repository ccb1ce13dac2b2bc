using Glimfold.Engine.Platform.Web;

namespace Glimfold.Engine;

public sealed partial class Engine
{
    private WebPlatform? _web;

    /// <summary>Web requests, the link opener, reachability and the remote configuration's address (made on first use).</summary>
    public WebPlatform Web => _web ??= new WebPlatform(Options.Application);
}
