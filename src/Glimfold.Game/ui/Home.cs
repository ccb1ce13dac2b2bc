namespace Glimfold;

/// <summary>The home screen: play the current level, or open the level select.</summary>
public sealed class Home : UIScreen
{
    public override void OnOpen()
    {
        base.OnOpen();
        ShowMenuBackground(true);
    }

    public void OnClickBtnPlay()
    {
        Sound?.PlayGame();
        PlayLevel(_ => Math.Clamp(SectionSettings.CurrentLevel, 1, SectionSettings.TotalLevel));
    }

    public void OnClickBtnSelectLevel()
    {
        Switch(() =>
        {
            OnClose();
            if (UI?.listLevel is { } list && list) list.OnOpen(true);
            if (Sound is { } s) s.PlayBackgroundSound(s.listMusicSelectLevel);
        });
    }
}
