namespace Glimfold;

/// <summary>The lose popup: offers replay and home; <see cref="checkNem"/> selects its alternate look and voice.</summary>
public sealed class LosePopup : OutcomePopup
{
    public bool checkNem;

    public override void OnOpen()
    {
        base.OnOpen();
        Sound?.PlayLose(checkNem);
    }

    public override void OnClose()
    {
        base.OnClose();
        checkNem = false;
    }

    protected override int ReplayLevel(GameController game) => game.currentLevelID;
}
