using System.Numerics;
using Glimfold.Engine.Audio;
using Glimfold.Engine.Scene;

namespace Glimfold.Game.Tests.LevelObjects;

/// <summary>
/// A bare scene for level-object tests: a fresh host, a sound manager with sound on whose clips are counted as
/// they start, and helpers to make objects. No main scene is loaded.
/// </summary>
internal sealed class LevelObjectFixture
{
    public LevelObjectFixture(bool withSound = true)
    {
        Host = new GameTestHost();
        Engine.Audio.Output = Sounds;
        if (!withSound) return;
        var go = Engine.CreateObject("Sound");
        go.AddComponent<AudioSource>();
        Sound = go.AddComponent<SoundManager>();
        Sound.audioSource = go.GetComponent<AudioSource>();
        Sound.soundEnable = true;
        Sound.boomNo = Clip("boom");
        Sound.touchTrap = Clip("touch");
    }

    public GameTestHost Host { get; }
    public Glimfold.Engine.Engine Engine => Host.Engine;
    public SoundManager? Sound { get; }
    public CountingOutput Sounds { get; } = new();

    public static AudioClip Clip(string name) => new(name, new short[441], 1, 44100);

    public GameObject Obj(string name, float x = 0, float y = 0, GameObject? parent = null, bool active = true)
    {
        var go = Engine.CreateObject(name, parent?.Transform);
        go.Transform.Position = new Vector2(x, y);
        go.SetActive(active);
        return go;
    }

    public void Frames(int n) => Host.Frames(n);

    /// <summary>Frames until the condition holds (1-based), or -1 within <paramref name="max"/>.</summary>
    public int FramesUntil(Func<bool> condition, int max = 600) => Host.FramesUntil(condition, max);

    /// <summary>A level controller whose current level is a bare level root, for outcome-aware objects.</summary>
    public LevelContent WithLevel()
    {
        var controller = Obj("GameController").AddComponent<GameController>();
        var level = Obj("lv").AddComponent<LevelContent>();
        controller.currentLevel = level;
        controller.currentLevelPrefab = level.GameObject;
        return level;
    }
}

/// <summary>Counts the sounds the engine starts, by clip name.</summary>
internal sealed class CountingOutput : IAudioOutput
{
    public List<string> Started { get; } = new();

    public int Count(string clip) => Started.Count(s => s == clip);

    public void Start(int voice, AudioClip clip, float volume, bool loop, double offsetSeconds) => Started.Add(clip.Name);
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetLoop(int voice, bool loop) { }
    public void SetPaused(int voice, bool paused) { }
}
