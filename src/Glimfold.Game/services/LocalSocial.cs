using Glimfold.Engine.Diagnostics;

namespace Glimfold;

/// <summary>The social SDK stand-in: initialises at once and logs; nothing else on the desktop.</summary>
public sealed class LocalSocial
{
    public bool IsInitialized { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        ArgumentNullException.ThrowIfNull(onHideUnity);
        IsInitialized = true;
        Log.Info("Social: initialised (desktop stand-in)");
        onInitComplete();
    }

    public void ActivateApp() => Log.Info("Social: app activated");
}
