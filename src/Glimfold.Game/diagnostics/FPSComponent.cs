using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>Samples the frame rate every <see cref="frequency"/> seconds into <see cref="FramesPerSec"/>; nothing reads it.</summary>
public sealed class FPSComponent : Component
{
    public float frequency = 0.5f;

    public int FramesPerSec { get; private set; }

    private int _frames;
    private float _elapsed;

    protected override void Update()
    {
        _frames++;
        _elapsed += Time.DeltaTime;
        if (_elapsed < frequency || _elapsed <= 0f) return;
        FramesPerSec = (int)MathF.Round(_frames / _elapsed);
        _frames = 0;
        _elapsed = 0f;
    }
}
