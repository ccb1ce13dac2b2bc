using System.Globalization;
using Glimfold.Engine.Audio;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// The countdown sign: counts <see cref="time"/> down by the frame time in Update, ticks as it passes each whole
/// second and loses the level when it reaches 0. It stops, showing the seconds that were left, once its level's
/// stroke is decided or its outcome has started: a stroke that ended in time is not lost to the clock, and a
/// decided level does not tick on behind its popup. Main thread; seconds.
/// </summary>
public sealed class ReserveTime : Component
{
    public float time;
    public int countTimeSound;
    public Text? text;
    public AudioClip? timeSound;
    public AudioClip? overTimeSound;
    public bool isLose;

    private LevelContent? _level;

    protected override void Awake()
    {
        countTimeSound = (int)time;
        _level = GetComponentInParent<LevelContent>();
    }

    protected override void Update()
    {
        if (isLose) return;
        if (_level.IsAlive() && _level.Ended) return;
        time -= Time.DeltaTime;
        if (time <= countTimeSound)
        {
            countTimeSound = (int)time;
            SoundManager.instance.IfAlive()?.PlayAudioClip(timeSound);
        }
        Show(((int)time).ToString(CultureInfo.InvariantCulture));
        if (time > 0f) return;
        Show("0");
        SoundManager.instance.IfAlive()?.PlayAudioClip(overTimeSound);
        isLose = true;
        GameController.instance.IfAlive()?.DoLose();
    }

    private void Show(string value)
    {
        if (text.IsAlive()) text.Value = value;
    }
}
