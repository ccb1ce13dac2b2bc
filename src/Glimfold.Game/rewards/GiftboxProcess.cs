using Glimfold.Engine.Animation;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// The home screen's gift box: a bar filled by the levels won since the last full box and the box figure, "idle"
/// while filling and "full_idle" once ten levels are won. Holds no state: every <see cref="OnOpen"/> derives the fill
/// from the saved <c>LastLevel</c>. Main thread; runs before its first frame and whenever the home screen opens.
/// </summary>
public sealed class GiftboxProcess : Component
{
    internal const int LevelsPerBox = 10;
    internal const string IdleAnimation = "idle";
    internal const string FullIdleAnimation = "full_idle";

    public Image? progressImage;
    public SkeletonGraphic? giftboxSkeleton;

    protected override void Start() => OnOpen();

    public void OnOpen()
    {
        var fill = HomeFill(SectionSettings.LastLevel, SectionSettings.TotalLevel);
        if (progressImage.IsAlive()) progressImage.FillAmount = fill;
        var full = fill >= 1f;
        if (giftboxSkeleton is not { } box || !box.IsAlive()) return;
        box.AnimationState.SetAnimation(0, full ? FullIdleAnimation : IdleAnimation, true);
        if (box.Transform.ChildCount > 0) box.Transform.GetChild(0).GameObject.SetActive(full);
    }

    /// <summary>The furthest level whose win counts towards the box: the one before <c>LastLevel</c>, or the last level itself.</summary>
    internal static int FurthestWon(int lastLevel, int totalLevel) => lastLevel == totalLevel ? lastLevel : lastLevel - 1;

    /// <summary>Progress step 0..9 of a won level (0 also for a tenth level, which fills the box).</summary>
    internal static int Step(int level, int levelsPerBox) =>
        levelsPerBox <= 0 ? 0 : Math.Clamp(level % levelsPerBox, 0, 10);

    /// <summary>The popups' bar for step <paramref name="p"/>: p / per box, and full for step 0.</summary>
    internal static float BarValue(int p, int levelsPerBox) =>
        p == 0 || levelsPerBox <= 0 ? 1f : MathF.Max(0f, (float)p / levelsPerBox);

    /// <summary>The home bar: empty before any win, else the popups' bar for the furthest won level.</summary>
    internal static float HomeFill(int lastLevel, int totalLevel)
    {
        if (lastLevel <= 1) return 0f;
        return BarValue(Step(FurthestWon(lastLevel, totalLevel), LevelsPerBox), LevelsPerBox);
    }
}
