using System.Diagnostics;
using Glimfold.Engine.Platform;

namespace Glimfold.Engine.Tests.Platform;

public class TemporaryFoldersTests
{
    [Fact]
    public void Engines_get_fresh_folders_of_their_own_under_this_process_root()
    {
        var a = new EngineOptions { Headless = true }.WithTemporaryFolders("a");
        var b = new EngineOptions { Headless = true }.WithTemporaryFolders("b");

        Assert.NotEqual(a.DataDirectory, b.DataDirectory);
        Assert.All(new[] { a.DataDirectory, a.CacheDirectory, b.DataDirectory },
            d => Assert.StartsWith(TemporaryFolders.Root + Path.DirectorySeparatorChar, d));
        Assert.True(Directory.Exists(a.DataDirectory));
        Assert.DoesNotContain(EngineOptions.DefaultDataDirectory(), new[] { a.DataDirectory, b.DataDirectory });
    }

    [Fact]
    public void A_headless_engine_given_no_folders_keeps_its_files_in_temporary_ones_and_a_given_folder_is_kept()
    {
        var bare = new Engine(new EngineOptions { Headless = true }).Options;
        Assert.All(new[] { bare.DataDirectory, bare.CacheDirectory },
            d => Assert.StartsWith(TemporaryFolders.Root + Path.DirectorySeparatorChar, d));
        Assert.NotEqual(bare.DataDirectory, new Engine(new EngineOptions { Headless = true }).Options.DataDirectory);

        var given = TemporaryFolders.Create("given");
        var named = new Engine(new EngineOptions { Headless = true, DataDirectory = given }).Options;
        Assert.Equal(given, named.DataDirectory);
        Assert.StartsWith(TemporaryFolders.Root + Path.DirectorySeparatorChar, named.CacheDirectory);

        // A window engine is the player's game: its folders stay the player's.
        var window = new EngineOptions().WithFoldersResolved();
        Assert.Equal(EngineOptions.DefaultDataDirectory(), window.DataDirectory);
    }

    [Fact]
    public void The_root_of_a_process_that_is_gone_is_swept_and_a_live_ones_is_kept()
    {
        var parent = Directory.CreateTempSubdirectory("glimfold-sweep-").FullName;
        try
        {
            using var gone = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
            gone.WaitForExit();
            var deadRoot = Directory.CreateDirectory(Path.Combine(parent, TemporaryFolders.RootPrefix + gone.Id, "data-x")).Parent!.FullName;
            var liveRoot = Directory.CreateDirectory(Path.Combine(parent, TemporaryFolders.RootPrefix + Environment.ProcessId)).FullName;
            var other = Directory.CreateDirectory(Path.Combine(parent, TemporaryFolders.RootPrefix + "notapid")).FullName;

            TemporaryFolders.RemoveLeftovers(parent);

            Assert.False(Directory.Exists(deadRoot));
            Assert.True(Directory.Exists(liveRoot));
            Assert.True(Directory.Exists(other));
        }
        finally { Directory.Delete(parent, recursive: true); }
    }
}
