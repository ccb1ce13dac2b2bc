using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// Decides when to ask for a rating: at levels 6, 16 and 51 (the level in play once the popup has updated it),
/// once at each point, never again once the player has pressed the rate button. Main thread.
/// </summary>
public sealed class RateController : Component
{
    public const string HasRateKey = "HasRateKey";
    public const string RateLevelKey = "RateLevelKey";

    /// <summary>Seconds between the decision and the popup.</summary>
    public const float ShowDelay = 0.25f;

    /// <summary>Set at creation; the last one created wins.</summary>
    public static RateController? instance;

    public RatePopup? ratePopup;

    /// <summary>The player has pressed the rate button (stored as 1 or 0).</summary>
    public bool HasRate
    {
        get => PrefsBool.GetBool(HasRateKey);
        set => PrefsBool.SetBool(HasRateKey, value);
    }

    /// <summary>The level number minus 1 at which the prompt was last shown.</summary>
    public int RateLevel
    {
        get => GamePrefs.Store.GetInt(RateLevelKey, 0);
        set => GamePrefs.Store.SetInt(RateLevelKey, value);
    }

    protected override void Awake() => instance = this;

    public void CheckRateStatus()
    {
        var game = GameController.instance;
        if (!game.IsAlive()) return;
        var level = game.currentLevelID;
        if (!ServiceRules.ShouldPromptRating(level, RateLevel, HasRate)) return;
        ShowRatePopup();
        RateLevel = level - 1;
    }

    public void ShowRatePopup() => TaskUtil.Delay(this, () => { if (ratePopup.IsAlive()) ratePopup.Show(); }, ShowDelay);

    internal static void ResetStatics() => instance = null;
}
