namespace Glimfold;

/// <summary>
/// The outbound addresses, settings of the build: the game's store page, the studio's four social pages and its
/// policy page. Opened through the engine's link opener (http and https only).
/// </summary>
public static class ServiceLinks
{
    public const string StorePage = "https://glimfold.example.com/store";
    public const string Instagram = "https://glimfold.example.com/photos";
    public const string Facebook = "https://glimfold.example.com/social";
    public const string Youtube = "https://glimfold.example.com/videos";
    public const string Twitter = "https://glimfold.example.com/posts";
    public const string Policy = "https://glimfold.example.com/policy";

    /// <summary>The push-messaging topic: the application's package identifier.</summary>
    public const string Topic = "com.glimfold.game";
}
