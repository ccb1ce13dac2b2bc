namespace Glimfold;

/// <summary>"Quit the game?" over the home screen, from Escape there: Quit ends the program, Stay closes it.
/// Main thread.</summary>
public sealed class QuitPopup : UIScreen
{
    public override void OnOpen() => GameObject.SetActive(true); // over home, whose state stays as it is

    public void OnClickQuit() => Engine.RequestQuit();

    public void OnClickStay() => OnClose();
}
