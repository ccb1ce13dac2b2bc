namespace Glimfold;

/// <summary>Names of the game's events.</summary>
public static class EventName
{
    /// <summary>The coin balance changed; one integer argument: the new balance.</summary>
    public const string On_Coin_Changed = "On_Coin_Changed";
}
