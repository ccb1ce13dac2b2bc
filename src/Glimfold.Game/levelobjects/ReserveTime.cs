using System.Globalization;
using Glimfold.Engine.Audio;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// The countdown sign: counts <see cref="time"/> down by the frame time in Update, ticks as it passes each whole
/// second and loses the level when it reaches 0. It does not know the level's outcome and keeps counting after
/// a win while its object lives. Main thread; seconds.
/// </summary>
public sealed class ReserveTime : Component
{
    public float time;
    public int countTimeSound;
    public Text? text;
    public AudioClip? timeSound;
    public AudioClip? overTimeSound;
    public bool isLose;

    protected override void Awake()
    {
        countTimeSound = (int)time;
    }

    protected override void Update()
    {
        if (isLose) return;
        time -= Time.DeltaTime;
        if (time <= countTimeSound)
        {
            countTimeSound = (int)time;
            SoundManager.instance?.PlayAudioClip(timeSound);
        }
        Show(((int)time).ToString(CultureInfo.InvariantCulture));
        if (time > 0f) return;
        Show("0");
        SoundManager.instance?.PlayAudioClip(overTimeSound);
        isLose = true;
        GameController.instance?.DoLose();
    }

    private void Show(string value)
    {
        if (text is not null && text) text.Value = value;
    }
}
