using Glimfold.Engine.Storage;

namespace Glimfold.Engine;

public sealed partial class Engine
{
    private readonly object _prefsGate = new();
    private PreferenceStore? _prefs;

    /// <summary>
    /// The preference store. Opened on first use from <c>Options.DataDirectory/prefs.db</c> (creating the folder);
    /// a test or tool may assign its own store (e.g. <see cref="PreferenceStore.InMemory"/>) before or instead.
    /// </summary>
    public PreferenceStore Prefs
    {
        get
        {
            lock (_prefsGate) return _prefs ??= PreferenceStore.OpenInDirectory(Options.DataDirectory);
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (_prefsGate) _prefs = value;
        }
    }

    /// <summary>Closes the preference store if it was opened (hosts at exit); the next use opens it again.</summary>
    public void ClosePrefs()
    {
        lock (_prefsGate)
        {
            _prefs?.Dispose();
            _prefs = null;
        }
    }
}
