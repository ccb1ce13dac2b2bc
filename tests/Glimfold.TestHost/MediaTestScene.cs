using System.Numerics;
using Glimfold.Engine.Audio;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Platform;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Video;
using EngineInstance = Glimfold.Engine.Engine;

namespace Glimfold.TestHost;

/// <summary>
/// The media tests' scenes (of the test host). <c>--scene hostaudio</c>: a loud 440 Hz tone of <see cref="ToneSeconds"/> played
/// at start, so a test can record what the sound device heard (OpenAL's wave writer). <c>--scene hostvideo</c>: the
/// file named by <see cref="VideoVariable"/> plays, looping, into a render texture that a quad shows over
/// <see cref="VideoRect"/> on a <see cref="Background"/> screen, so a screenshot shows whether frames reached the GPU.
/// </summary>
public static class MediaTestScene
{
    public const string AudioName = "hostaudio";
    public const string VideoName = "hostvideo";
    public const string VideoVariable = "GLIMFOLD_TEST_VIDEO";
    public const double ToneSeconds = 0.5;
    public const int Rate = 44100;
    public const double Frequency = 440;

    /// <summary>Where the video picture is drawn (world units; the default view is 10 units tall).</summary>
    public static readonly Rect VideoRect = new(-2f, -2f, 4f, 4f);
    public static readonly Color Background = Color.FromBytes(0x20, 0x20, 0x40);

    public static bool Matches(string? scene) =>
        string.Equals(scene, AudioName, StringComparison.Ordinal) || string.Equals(scene, VideoName, StringComparison.Ordinal);

    public static void Build(EngineInstance engine, string scene)
    {
        // Paced frames: sounds and videos run on game time, so game time must follow the wall clock here.
        engine.Time.TargetFrameRate = 60;
        if (scene == AudioName)
        {
            var samples = new short[(int)(ToneSeconds * Rate)];
            for (var i = 0; i < samples.Length; i++)
                samples[i] = (short)(Math.Sin(2 * Math.PI * Frequency * i / Rate) * 0.8 * short.MaxValue);
            var source = engine.CreateObject("speaker").AddComponent<AudioSource>();
            source.Clip = new AudioClip("tone", samples, 1, Rate);
            source.Play();
            return;
        }

        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>().BackgroundColor = Background;
        var tv = engine.CreateObject("tv");
        var player = tv.AddComponent<VideoPlayer>();
        player.Url = ProcessEnvironment.Variable(VideoVariable);
        player.IsLooping = true;
        player.TargetRenderTexture = new RenderTexture(64, 64);
        tv.AddComponent<Screen>().Player = player;
        player.Play();
    }

    /// <summary>Draws the player's render texture over <see cref="VideoRect"/> in the main camera's pass.</summary>
    private sealed class Screen : Component, IDrawSource
    {
        public VideoPlayer? Player { get; set; }
        public Camera? DrawCamera => null;
        public int DrawOrder => 0;
        public bool IsDrawable => IsActiveAndEnabled && Player.IfAlive()?.TargetRenderTexture is not null;

        protected override void Awake() => Engine.Rendering.AddDrawSource(this);
        protected override void OnDestroy() => Engine.Rendering.RemoveDrawSource(this);

        public void Draw(DrawContext context)
        {
            var r = VideoRect;
            context.List.AddQuad(TextureRef.Of(Player!.TargetRenderTexture!),
                new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMin), new Vector2(r.XMax, r.YMax), new Vector2(r.XMin, r.YMax),
                new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0), PremultipliedColor.White);
        }
    }
}
