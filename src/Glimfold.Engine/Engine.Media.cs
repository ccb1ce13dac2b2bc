using Glimfold.Engine.Assets;
using Glimfold.Engine.Audio;
using Glimfold.Engine.Video;

namespace Glimfold.Engine;

/// <summary>Sound and video: both keep their own clocks on the frame time, advanced at the end of frame phase 4.</summary>
public sealed partial class Engine
{
    private AudioSystem? _audio;
    private VideoSystem? _video;

    /// <summary>Audio sources' voices, the sound output and the clips of content/sounds; made on first use.</summary>
    public AudioSystem Audio => _audio ??= new AudioSystem(this);

    /// <summary>Running video players and the ffmpeg setting; made on first use.</summary>
    public VideoSystem Video => _video ??= new VideoSystem();

    /// <summary>Fields of type <see cref="AudioClip"/> in templates take a path under content/sounds.</summary>
    private void RegisterMediaAssets(AssetResolvers resolvers) => resolvers.Register<AudioClip>(path => Audio.Clips.Load(path));
}
