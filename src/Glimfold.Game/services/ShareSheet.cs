using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Platform.Web;

namespace Glimfold;

/// <summary>
/// The desktop's stand-in for a phone's share sheet: copies the picture into the user's pictures folder
/// (Pictures/Glimfold/"Glimfold yyyy-MM-dd HH-mm-ss.png", a new name each time so earlier shares stay), shows
/// it with the desktop's opener and logs subject, text and title. Nothing is reported back.
/// <see cref="CopyToPictures"/> runs on a worker thread (file copy); <see cref="Present"/> on the main thread.
/// </summary>
public static class ShareSheet
{
    public const string Subject = "Get for free now!";
    public const string Text = "Orvelli would be proud of you!";
    public const string Title = "Glimfold";

    /// <summary>Copies <paramref name="picture"/> into <paramref name="picturesDirectory"/>/Glimfold; null (logged) when it cannot.</summary>
    public static string? CopyToPictures(string picture, string picturesDirectory, DateTime now)
    {
        try
        {
            var dir = Path.Combine(picturesDirectory, "Glimfold");
            Directory.CreateDirectory(dir);
            var stem = "Glimfold " + now.ToString("yyyy-MM-dd HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
            var target = Path.Combine(dir, stem + ".png");
            for (var n = 2; File.Exists(target); n++) target = Path.Combine(dir, $"{stem} ({n}).png");
            File.Copy(picture, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Share: cannot save the picture in {picturesDirectory}: {e.Message}");
            return null;
        }
    }

    /// <summary>Main thread: logs the share and shows the saved copy (or the original when no copy could be made).</summary>
    public static void Present(IUrlOpener opener, string picture, string? savedCopy)
    {
        ArgumentNullException.ThrowIfNull(opener);
        Log.Info($"Share: subject \"{Subject}\", text \"{Text}\", title \"{Title}\", file {savedCopy ?? picture}");
        opener.ShowFile(savedCopy ?? picture);
    }
}
