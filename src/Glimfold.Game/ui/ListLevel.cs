namespace Glimfold;

/// <summary>The level select. For now it offers the current level and the way home; the grid comes later.</summary>
public sealed class ListLevel : UIScreen
{
    /// <summary>Opens the list; <paramref name="fromHome"/> tells whether the home screen led here.</summary>
    public void OnOpen(bool fromHome)
    {
        base.OnOpen();
        ShowMenuBackground(true);
        ShowCoinPanel();
    }

    public override void OnOpen() => OnOpen(false);

    public void OnClickBtnPlayCurrent()
    {
        var sm = Sound;
        if (sm is not null) sm.PlayAudioClip(sm.choiceLevel);
        PlayLevel(g => g.LoadLevel(Math.Clamp(SectionSettings.CurrentLevel, 1, SectionSettings.TotalLevel)));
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
