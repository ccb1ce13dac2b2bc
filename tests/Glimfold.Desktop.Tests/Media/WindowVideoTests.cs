/*
 * Plays a generated clip through the media test scene in a real window and checks single pixels of
 * the screenshot taken at exit. A temporary folder holds the clip, the log, the picture and the
 * program's data. The driver script follows the log, so the picture is read only after the run has
 * ended. Sample points are given in world units and converted to pixels, which ties the check to
 * the scene's own rectangle.
 */
using Glimfold.TestHost;
using Glimfold.Desktop.Media;
using Glimfold.Desktop.Tests.Window;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Rendering;

namespace Glimfold.Desktop.Tests.Media;

public class WindowVideoTests
{
    [XvfbFfmpegFact]
    public void The_window_shows_video_frames_through_the_render_texture_the_right_way_up()
    {
        var dir = Path.Combine(Path.GetTempPath(), "glimfold-video-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var video = Path.Combine(dir, "promo.mp4");
            // Red over blue: a picture upside down or mirrored would put blue on top.
            MediaProcess.MakeVideo(video, "color=c=red:s=48x48:r=25:d=0.5", "drawbox=x=0:y=24:w=48:h=24:color=blue:t=fill");
            var png = Path.Combine(dir, "shot.png");
            var log = Path.Combine(dir, "log.txt");
            // ffmpeg starts beside the window, as slowly as a loaded machine makes it: the picture is taken once the
            // log says the first frame is on screen (the frame count only bounds the run).
            var result = WindowProcess.RunTestHostDrivenWith([(MediaTestScene.VideoVariable, video)],
                WindowProcess.LogWaits(log) + "waitfor \"Video: playing 'promo.mp4'\" 60; sleep 0.3; kill -TERM $pid",
                "--scene", MediaTestScene.VideoName, "--frames", "6000", "--window", "270x480", "--screenshot", png,
                "--data-dir", Path.Combine(dir, "data"), "--log", log);
            Assert.True(result.ExitCode == 0, result.Output);
            Assert.Contains("0 exceptions", result.Output);

            var (rgba, width, height) = PngEncoder.Decode(File.ReadAllBytes(png)) ?? throw new InvalidDataException("unreadable screenshot");
            // Turns a world point into a pixel, for a view 10 units high with its origin in the
            // centre and y up. At 270 x 480 a unit is 48 pixels, so (0, 0) lands on x = 2.8125 *
            // 48 = 135, y = 240. Alpha is forced to 255, so only the colour channels count.
            Color At(float wx, float wy)
            {
                var ppu = height / 10f;
                var x = (int)((wx + 5f * width / height) * ppu);
                var y = (int)((5f - wy) * ppu);
                var i = (y * width + x) * 4;
                return Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], 255);
            }
            var r = MediaTestScene.VideoRect;
            var top = At(r.X + r.Width / 2, r.Y + r.Height * 0.8f);
            var bottom = At(r.X + r.Width / 2, r.Y + r.Height * 0.2f);
            var outside = At(r.X - 0.5f, r.Y - 0.5f);
            Assert.True(top.R > 0.8f && top.B < 0.2f, $"top of the picture should be red, is {top}");
            Assert.True(bottom.B > 0.8f && bottom.R < 0.2f, $"bottom of the picture should be blue, is {bottom}");
            Assert.Equal(MediaTestScene.Background.ToString(), outside.ToString());
        }
        finally
        {
            // An exception thrown here would replace the failed assertion that the reader needs.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
