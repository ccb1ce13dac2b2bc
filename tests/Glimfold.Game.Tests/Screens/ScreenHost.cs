using Glimfold.Engine.Storage;

namespace Glimfold.Game.Tests.Screens;

/// <summary>Starts of the main scene for the screen tests, with rewarded videos answered by the test.</summary>
internal static class ScreenHost
{
    /// <summary>A second start (home in front) with the given saved progress; <paramref name="levels"/> get templates.</summary>
    public static GameTestHost AtHome(int lastLevel = 1, int currentLevel = 1, Action<PreferenceStore>? prefs = null, params int[] levels)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("FirstOpenKey", 0);
        store.SetInt("LastLevelKey", lastLevel);
        store.SetInt("CurrentLevelKey", currentLevel);
        prefs?.Invoke(store);
        var host = new GameTestHost(store, levels.Length > 0 ? Core.LevelFixtures.AsLevels(levels) : null).StartGame();
        host.Frames(1);
        return host;
    }

    /// <summary>Level <paramref name="level"/> in play with the HUD open and <paramref name="lastLevel"/> as the furthest level.</summary>
    public static GameTestHost InLevel(int level, int lastLevel, params int[] moreLevels)
    {
        var host = AtHome(lastLevel, level, null, [level, .. moreLevels]);
        host.UI.home!.OnClose();
        host.Game.LoadLevel(level);
        host.UI.gamePlay!.OnOpen();
        host.Frames(1);
        return host;
    }

    /// <summary>Answers every rewarded-video request: granted requests run at the next <see cref="Grant"/>.</summary>
    public sealed class Videos
    {
        private readonly List<Action> _pending = new();

        public Videos(GameTestHost host) => host.UI.rewardRequests = _pending.Add;

        public int Requests { get; private set; }

        public int Pending => _pending.Count;

        /// <summary>Runs the waiting rewards, as the ads bridge would in a later frame.</summary>
        public void Grant()
        {
            var now = _pending.ToArray();
            _pending.Clear();
            foreach (var reward in now) reward();
        }

        /// <summary>The player closed the videos early: nothing will run.</summary>
        public void Cancel() => _pending.Clear();
    }

    public static void OpenWin(GameTestHost host)
    {
        host.Game.DoWin();
        Assert.True(host.FramesUntil(() => host.UI.winPopup!.GameObject.ActiveSelf, 200) > 0, "the win popup did not open");
    }

    public static void OpenLose(GameTestHost host)
    {
        host.Game.DoLose();
        Assert.True(host.FramesUntil(() => host.UI.losePopup!.GameObject.ActiveSelf, 200) > 0, "the lose popup did not open");
    }

    /// <summary>Frames for a full-screen fade to cover (0.5 s) plus a margin.</summary>
    public const int ToCovered = 32;
}
