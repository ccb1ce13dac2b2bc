/*
 * Starts the whole game on an in-memory preference store and checks its sound manager and level
 * sounds by looking at clips, volumes and playing flags after a counted number of frames. AtHome
 * brings each test to the home screen with the sound switch on or off. The frame counts rest on 60
 * frames a second, so a 1 s fade takes about 60 frames and a music switch, down and then up, about
 * 120.
 */
using Glimfold.Engine.Audio;
using Glimfold.Engine.Storage;

namespace Glimfold.Game.Tests.Audio;

/// <summary>The sound switch, the music fades and the level sounds, on the scene's own sources and clips.</summary>
public class SoundManagerTests
{
    /// <summary>
    /// The store is filled before the game starts, so the start-up music request already sees the
    /// sound switch. One frame then runs before the host is handed out.
    /// </summary>
    private static GameTestHost AtHome(bool soundOn = true)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("FirstOpenKey", 0);
        store.SetInt("SoundKey", soundOn ? 1 : 0);
        var host = new GameTestHost(store).StartGame();
        host.Frames(1);
        return host;
    }

    [Fact]
    public void With_sound_off_nothing_plays_and_the_music_is_left_alone()
    {
        var host = AtHome(soundOn: false);
        var sm = host.Sound;
        Assert.False(sm.soundEnable);
        Assert.Null(sm.backgroundSound!.Clip); // the start-up music request was ignored
        sm.PlayAudioClip(sm.mainButton);
        sm.PlayWin();
        sm.PlayNextPageLevel();
        sm.PlayBackgroundSound(sm.listMusicMainMenu);
        host.Frames(1);
        Assert.False(sm.audioSource!.IsPlaying);
        Assert.False(sm.nextPageLevelAudioSource!.IsPlaying);
        Assert.Null(sm.backgroundSound.Clip);

        // A level's sounds have their own source outside the manager, so the switch is checked for
        // them separately, on a LevelSound assembled by hand.
        var levelSound = host.Engine.CreateObject("level").AddComponent<LevelSound>();
        levelSound.audioSource = levelSound.GameObject.AddComponent<AudioSource>();
        levelSound.sfxWin = sm.mainButton;
        levelSound.PlayWinSound();
        Assert.False(levelSound.audioSource.IsPlaying);
    }

    [Fact]
    public void The_home_music_starts_at_once_and_a_switch_fades_1_s_down_and_1_s_up()
    {
        var host = AtHome();
        var sm = host.Sound;
        var music = sm.backgroundSound!;
        Assert.Same(sm.listMusicMainMenu[0], music.Clip);
        Assert.True(music.IsPlaying);
        Assert.Equal(1f, music.Volume);

        sm.PlayBackgroundSound(sm.listMusicGamePlay);
        // The fade is linear: after 29 of 60 frames the volume is about 1 - 29/60 = 0.52, and
        // after 57 about 0.05, with the old clip still loaded.
        host.Frames(29);
        Assert.InRange(music.Volume, 0.45f, 0.55f);
        host.Frames(28);
        Assert.Same(sm.listMusicMainMenu[0], music.Clip);
        Assert.InRange(music.Volume, 0.001f, 0.1f);
        // Adds the 57 frames already run, so the result counts from the request; the clip should
        // change around frame 60, at the silent point.
        var switchFrame = 57 + host.FramesUntil(() => music.Clip == sm.listMusicGamePlay[0], 5);
        Assert.InRange(switchFrame, 59, 61);
        Assert.InRange(music.Volume, 0f, 0.02f); // the up-fade takes its first step in the switch frame
        Assert.True(music.IsPlaying);
        // 58 of 60 steps up give about 0.97, still short of full; the four frames after that pass
        // the end of the fade, where the volume must be exactly 1.
        host.Frames(58);
        Assert.InRange(music.Volume, 0.9f, 0.9999f);
        host.Frames(4);
        Assert.Equal(1f, music.Volume);
    }

    [Fact]
    public void A_second_request_in_the_same_frame_cancels_the_first_switch()
    {
        var host = AtHome();
        var sm = host.Sound;
        var music = sm.backgroundSound!;
        var switches = new List<AudioClip?>();
        sm.PlayBackgroundSound(sm.listMusicSelectLevel);
        sm.PlayBackgroundSound(sm.listMusicGamePlay);
        // 130 frames outlast a complete switch of about 120, so a clip change from the first
        // request would be caught as well. Comparing before and after each frame records the
        // changes only, and there must be just one.
        for (var i = 0; i < 130; i++)
        {
            var before = music.Clip;
            host.Frames(1);
            if (music.Clip != before) switches.Add(music.Clip);
        }
        Assert.Equal([sm.listMusicGamePlay[0]], switches);
    }

    [Fact]
    public void Stopping_during_a_switch_unloads_the_music_at_the_silent_point()
    {
        var host = AtHome();
        var sm = host.Sound;
        var music = sm.backgroundSound!;
        sm.PlayBackgroundSound(sm.listMusicGamePlay);
        // The stop arrives a third of the way into the down-fade. The 62 frames that follow are
        // enough for a full 1 s fade to silence, and the next 62 for the way back up.
        host.Frames(20);
        sm.StopMusicSound();
        host.Frames(62);
        Assert.Null(music.Clip);
        Assert.False(music.IsPlaying);
        host.Frames(62);
        // The volume has to return to 1 even with no clip loaded, because the next request starts
        // without a fade and would otherwise be silent.
        Assert.Equal(1f, music.Volume);

        // Nothing loaded now: the next request starts at once, without a fade.
        sm.PlayBackgroundSound(sm.listMusicMainMenu);
        Assert.Same(sm.listMusicMainMenu[0], music.Clip);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void The_sound_switch_saves_at_once_and_the_music_follows_on_UpdateMusicBG()
    {
        var host = AtHome();
        var sm = host.Sound;
        sm.SoundEnable = false;
        Assert.False(SectionSettings.SoundEnable);
        Assert.NotNull(sm.backgroundSound!.Clip); // only the caller's update changes the music
        sm.UpdateMusicBG();
        // Switching off fades the music out over 1 s before the clip is unloaded; switching on
        // again finds nothing loaded and starts the clip within the call.
        host.Frames(62);
        Assert.Null(sm.backgroundSound.Clip);

        sm.SoundEnable = true;
        sm.UpdateMusicBG();
        Assert.Same(sm.listMusicMainMenu[0], sm.backgroundSound.Clip);
    }

    [Fact]
    public void The_slide_sound_waits_for_a_silent_effects_source()
    {
        var host = AtHome();
        var sm = host.Sound;
        var effects = sm.audioSource!;
        sm.PlayAudioClip(sm.boomNo);
        Assert.True(effects.IsPlaying);
        sm.PlaySlide();
        // The clip's length in frames, rounded up, plus two to spare: 0.5 s would give 32. By then
        // the effects source is silent, and a slide that had been queued behind the first sound
        // would be heard playing.
        var boomLength = (int)Math.Ceiling(sm.boomNo!.Length * 60) + 2;
        host.Frames(boomLength);
        Assert.False(effects.IsPlaying); // the slide never started
        sm.PlaySlide();
        Assert.True(effects.IsPlaying);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_plays_on()
    {
        var host = AtHome();
        var first = host.Sound;
        var duplicate = host.Engine.CreateObject("again");
        duplicate.AddComponent<SoundManager>();
        host.Frames(1);
        Assert.Same(first, SoundManager.instance);
        // A destroyed object converts to false, so this checks that the duplicate's whole object
        // has gone, not just its component.
        Assert.False(duplicate);
        Assert.True(first.backgroundSound!.IsPlaying);
    }

    [Fact]
    public void A_level_win_plays_both_win_sounds_0_3_s_apart_unless_the_level_goes_first()
    {
        var host = AtHome();
        host.Game.LoadLevel(1);
        host.Frames(1);
        var sound = host.Game.currentLevel!.levelSound!;
        sound.PlayWinSound();
        Assert.True(sound.audioSource!.IsPlaying);
        Assert.Same(sound.sfxWin, sound.audioSource.Clip);
        // 0.3 s is 18 frames: the second source is still silent after 17 and plays after one more.
        host.Frames(17);
        Assert.False(sound.audioSource2!.IsPlaying);
        host.Frames(1);
        Assert.True(sound.audioSource2.IsPlaying);
        Assert.Same(sound.sfxWin2, sound.audioSource2.Clip);

        host.Game.LoadLevel(1);
        host.Frames(1);
        var next = host.Game.currentLevel!.levelSound!;
        next.PlayWinSound();
        // The level is destroyed 5 frames in, before the second sound is due at 18. The 30 frames
        // after it run past that moment, so a delayed call that still touched the destroyed level
        // would show in the exception count.
        host.Frames(5);
        host.Game.DestroyLevel();
        host.Frames(30);
        Assert.False(next);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    /// <summary>
    /// The expected clip is given by field name, since attribute arguments must be constants and
    /// the clips exist only once a level is loaded.
    /// </summary>
    [Theory]
    [InlineData(false, "sfxFail2")]
    [InlineData(true, "sfxFail3")]
    public void The_alternative_fail_sound_follows_CheckSound3(bool check3, string expected)
    {
        var host = AtHome();
        host.Game.LoadLevel(1);
        host.Frames(1);
        var sound = host.Game.currentLevel!.levelSound!;
        sound.CheckSound3 = check3;
        sound.PlayFailSound2();
        var clip = expected == "sfxFail3" ? sound.sfxFail3 : sound.sfxFail2;
        Assert.Same(clip, sound.audioSource!.Clip);
        Assert.True(sound.audioSource.IsPlaying);
    }
}
