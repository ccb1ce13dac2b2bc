using Glimfold.Engine.Animation;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// The root component of a level template: the designer's lists of what changes at a win, an ordinary loss
/// (<see cref="idModelClose"/> 0) and the alternative loss (1), and the two outcome sequences that play them.
/// Main thread. Its 1 s outcome wait is owned by this component, so it dies with the level.
/// </summary>
public sealed class LevelContent : Component
{
    /// <summary>Seconds from the start of an outcome to its callback.</summary>
    internal const float OutcomeSeconds = 1f;

    /// <summary>Seconds over which the outcome sprites fade in.</summary>
    internal const float FadeSeconds = 0.3f;

    public bool checkKillItem;
    public bool blockLv;
    public bool checkShowNem;
    public GameObject?[] objectDelete = [];
    public SkeletonAnimation?[] nv = [];
    public string?[] nameAnimWin = [];
    public string?[] nameAnimLose = [];
    public string?[] nameAnimLose2 = [];
    public GameObject?[] onWin = [];
    public GameObject?[] onLose = [];
    public GameObject?[] onLose2 = [];
    public GameObject?[] offWin = [];
    public GameObject?[] offLose = [];
    public GameObject?[] offLose2 = [];
    public SpriteRenderer?[] fadeOnWin = [];
    public SpriteRenderer?[] fadeOnLose = [];

    /// <summary>The level's hint line (the solution path); shown at once in levels 1 to 3.</summary>
    public GameObject? objHint;

    /// <summary>The drag hand's target marker, hidden on a win.</summary>
    public GameObject? stt;

    public GameObject? tutorial;
    public int idModelClose;
    public LevelSound? levelSound;
    public bool isWin;
    public bool isLose;
    public bool isCaptureLevel;
    public int nb_kill;

    /// <summary>The stroke is decided or the level's outcome has started: nothing in the level reports again.</summary>
    public bool Ended => blockLv || isWin || isLose;

    protected override void Awake()
    {
        if (!levelSound.IsAlive()) levelSound = GetComponentInChildren<LevelSound>(includeInactive: true);
        // Every level holds one drag hand; its status sign is the marker hidden on a win.
        if (!stt.IsAlive() && GetComponentInChildren<DragHand>(includeInactive: true) is { } hand) stt = hand.sttTarget;
        // The hint line's depth is already 0 in a plane scene: nothing to move.
    }

    protected override void Start()
    {
        if (isCaptureLevel && tutorial.IsAlive()) Destroy(tutorial);
    }

    public void Win(Callback? callback)
    {
        blockLv = true;
        isWin = true;
        if (stt.IsAlive()) stt.SetActive(false);
        Hint(false);
        Chay(true);
        if (levelSound.IsAlive()) levelSound.PlayWinSound();
        TaskUtil.Delay(this, () => callback?.Invoke(), OutcomeSeconds);
    }

    public void Lose(Callback? callback)
    {
        isLose = true;
        Chay(false);
        if (idModelClose == 1)
        {
            if (levelSound.IsAlive()) levelSound.PlayFailSound2();
        }
        else if (idModelClose == 0)
        {
            var lose = UIController.instance.IfAlive()?.losePopup;
            if (checkShowNem && lose.IsAlive()) lose.checkNem = true;
            if (levelSound.IsAlive()) levelSound.PlayFailSound();
        }
        TaskUtil.Delay(this, () => callback?.Invoke(), OutcomeSeconds);
    }

    /// <summary>Hides the tutorial pointer and shows or hides the hint line.</summary>
    public void Hint(bool show)
    {
        if (tutorial.IsAlive()) tutorial.SetActive(false);
        if (objHint.IsAlive()) objHint.SetActive(show);
    }

    /// <summary>The won look at once (also used on the inert copy before it is photographed).</summary>
    public void ShowWin()
    {
        DestroyAll(objectDelete);
        SwitchOn(onWin);
        PlayAnimations(nameAnimWin);
        FadeIn(fadeOnWin);
        DestroyAll(offWin);
        blockLv = true;
    }

    private void Chay(bool won)
    {
        DestroyAll(objectDelete);
        if (won)
        {
            ShowWin();
            return;
        }
        switch (idModelClose)
        {
            case 0:
                PlayAnimations(nameAnimLose);
                FadeIn(fadeOnLose);
                SwitchOn(onLose);
                DestroyAll(offLose);
                break;
            case 1:
                PlayAnimations(nameAnimLose2);
                SwitchOn(onLose2);
                DestroyAll(offLose2);
                break;
        }
    }

    private void PlayAnimations(string?[] names)
    {
        var count = Math.Min(nv.Length, names.Length);
        for (var i = 0; i < count; i++)
        {
            var character = nv[i];
            var name = names[i];
            if (!character.IsAlive() || string.IsNullOrEmpty(name)) continue;
            character.AnimationState.SetAnimation(0, name, true);
        }
    }

    private void FadeIn(SpriteRenderer?[] sprites)
    {
        foreach (var s in sprites)
            if (s.IsAlive()) Engine.Tweens.Fade(s, 1f, FadeSeconds);
    }

    private static void SwitchOn(GameObject?[] objects)
    {
        foreach (var go in objects)
            if (go.IsAlive()) go.SetActive(true);
    }

    private static void DestroyAll(GameObject?[] objects)
    {
        foreach (var go in objects)
            if (go.IsAlive() && !go.IsDestroying) Destroy(go);
    }
}
