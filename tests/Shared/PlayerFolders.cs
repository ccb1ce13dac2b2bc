using System.Runtime.CompilerServices;
using Glimfold.Engine.Platform;

namespace Glimfold.Tests;

/// <summary>
/// Compiled into every test assembly (linked from tests/Shared). Before any test runs, the per-user folders an engine falls back to (the XDG data and cache homes) point into this
/// process's temporary folders: an engine a test makes without folders of its own still never writes into the
/// player's. Tests that need folders name their own (<see cref="TemporaryFolders"/>).
/// </summary>
internal static class PlayerFolders
{
#pragma warning disable CA2255 // a test assembly: this must run before the first test, whichever it is
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void KeepTestsOut()
    {
        // First, so that it runs before the removal the temporary root registers when it is made.
        ScratchRemoval.HandOverAtExit();
        var home = TemporaryFolders.Create("home");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(home, "data"));
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", Path.Combine(home, "cache"));
    }
}
