using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>The level select. For now it offers the current level and the way home; the grid comes later.</summary>
public sealed class ListLevel : UIScreen
{
    /// <summary>Shows the number of the level the play button starts.</summary>
    public Text? currentLevelText;

    /// <summary>Opens the list; <paramref name="fromHome"/> tells whether the home screen led here.</summary>
    public void OnOpen(bool fromHome)
    {
        base.OnOpen();
        ShowMenuBackground(true);
        ShowCoinPanel();
        if (currentLevelText) currentLevelText!.Value = CurrentLevel().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static int CurrentLevel() => Math.Clamp(SectionSettings.CurrentLevel, 1, SectionSettings.TotalLevel);

    public override void OnOpen() => OnOpen(false);

    public void OnClickBtnPlayCurrent()
    {
        var sm = Sound;
        if (sm is not null) sm.PlayAudioClip(sm.choiceLevel);
        PlayLevel(_ => CurrentLevel());
    }

    public void OnClickBtnHome()
    {
        Switch(() =>
        {
            OnClose();
            if (UI?.home is { } home && home) home.OnOpen();
            if (Sound is { } s) s.PlayBackgroundSound(s.listMusicMainMenu);
        });
    }
}
