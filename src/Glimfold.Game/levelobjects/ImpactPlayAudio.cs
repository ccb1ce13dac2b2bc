using Glimfold.Engine.Audio;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>Plays a sound each time its object is shown: 0 the shared trap-touch sound, 1 <see cref="soundPlay"/>.</summary>
public sealed class ImpactPlayAudio : Component
{
    public int idModel;
    public AudioClip? soundPlay;

    protected override void OnEnable()
    {
        var sm = SoundManager.instance;
        if (!sm.IsAlive()) return;
        if (idModel == 1) sm.PlayAudioClip(soundPlay);
        else if (idModel == 0) sm.PlayTouchTrap();
    }
}
