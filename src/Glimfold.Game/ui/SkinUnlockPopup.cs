namespace Glimfold;

/// <summary>The popup that shows a newly unlocked skin.</summary>
public sealed class SkinUnlockPopup : UIScreen
{
}
