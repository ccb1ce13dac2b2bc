namespace Glimfold;

/// <summary>The skin shop; its records and carousel come with the skins.</summary>
public sealed class SkinPopup : UIScreen
{
    /// <summary>Loads the worn skin and the carousel (called once at start-up by the screen controller).</summary>
    public void InitData()
    {
    }
}
