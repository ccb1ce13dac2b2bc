/*
 * Declares the sounds to generate as a fixed list of SoundAsset records, each pairing a file name
 * with a seed, an allowed length in seconds and the function that makes the audio. The private
 * helpers Fx, Loop and Song build the entries and keep Kind in step with the delegate that is set:
 * Effect for one-shots and held loops, Music for songs. Effect functions are only stored here, not
 * called. Song does call its factory once while the list is being built, because a music loop's
 * allowed length is worked out from the song itself.
 */
using Glimfold.SoundGen.Dsp;
using Glimfold.SoundGen.Effects;
using Glimfold.SoundGen.Music;

namespace Glimfold.SoundGen;

/// <summary>
/// The kind also tells a reader of SoundAsset which delegate to expect in the entries of Catalogue:
/// Effect and EffectLoop come with a non-null Effect, Music with a non-null Music, and the other
/// one is null.
/// </summary>
public enum SoundKind
{
    /// <summary>Mono one-shot: trimmed, faded at both ends, peak at -1 dBFS.</summary>
    Effect,
    /// <summary>Mono loop (a held hum): peak at -1 dBFS, not trimmed, end meets start.</summary>
    EffectLoop,
    /// <summary>Stereo music loop at the music loudness, end meets start.</summary>
    Music,
}

/// <summary>One generated file: its name, where the game uses it, how it is made and the length it must have.</summary>
public sealed record SoundAsset(string FileName, string Use, SoundKind Kind, ulong Seed, double MinSeconds, double MaxSeconds,
    Func<Rng, float[]>? Effect = null, Func<Song>? Music = null);

/// <summary>Every sound of the game. The order is the order of the README table and of the check report.</summary>
public static class Catalogue
{
    /// <summary>Integrated loudness of the music loops; the effects peak at -1 dBFS and sit well above them.</summary>
    public const double MusicLufs = -16;

    /// <summary>
    /// Built once, when the class is initialised. The number after the use text is the seed,
    /// followed for Fx and Loop by the shortest and longest allowed length in seconds: click_main
    /// has seed 1 and 0.05 to 0.3 s. Seeds are distinct but do not follow the list order: star_ding
    /// has 41 and stands before the music, which has 38 to 40. So a new sound can go anywhere in
    /// the list with the next free number, and the existing entries keep theirs.
    /// </summary>
    public static IReadOnlyList<SoundAsset> All { get; } =
    [
        Fx("click_main.wav", "SoundManager.mainButton: every button with its sound flag", 1, 0.05, 0.3, UiSounds.ClickMain),
        Fx("click_play.wav", "SoundManager.clickPlayGame: home play button", 2, 0.2, 1.2, UiSounds.ClickPlay),
        Fx("click_settings.wav", "SoundManager.clickSettingGame: home settings button", 3, 0.08, 0.4, UiSounds.ClickSettings),
        Fx("click_level.wav", "SoundManager.choiceLevel: a level chosen in level select", 4, 0.1, 1.0, UiSounds.ClickLevel),
        Fx("hint_chime.wav", "SoundManager.hintButton: HUD hint button, GameController.PlaySoundHint", 5, 0.6, 2.5, UiSounds.HintChime),
        Fx("contact_true.wav", "SoundManager.trueSound: the hand touching something while aiming", 6, 0.2, 1.0, UiSounds.ContactTrue),
        Fx("rollback_whoosh.wav", "SoundManager.rollBack: strike in a level with checkKillItem", 7, 0.3, 1.0, StrikeSounds.RollbackWhoosh),
        Fx("strike_bonk.wav", "SoundManager.kill[0]: strike on a target", 8, 0.3, 1.3, StrikeSounds.Bonk),
        Fx("strike_boing.wav", "SoundManager.kill[1]: strike on a target", 9, 0.4, 1.4, StrikeSounds.Boing),
        Fx("strike_thwack.wav", "SoundManager.kill[2]: strike on a target", 10, 0.3, 1.3, StrikeSounds.Thwack),
        Fx("strike_pow.wav", "SoundManager.kill[3]: strike on a target", 11, 0.4, 1.3, StrikeSounds.Pow),
        Fx("slide_stretch.wav", "SoundManager.slide: the dragged hand starting to move", 12, 0.25, 0.6, StrikeSounds.SlideStretch),
        Fx("boom_explosion.wav", "SoundManager.boomNo: a bomb or trap exploding", 13, 0.8, 2.6, HazardSounds.Explosion),
        Fx("trap_zap.wav", "SoundManager.touchTrap: ImpactPlayAudio with idModel 0", 14, 0.3, 1.3, HazardSounds.TrapZap),
        Fx("page_swish.wav", "SoundManager.nextPageLevelAudioSource clip: level list dragged", 15, 0.15, 0.45, UiSounds.PageSwish),
        Fx("coin_pickup.wav", "coins arriving at the counter (FlyViewManager), ImpactPlayAudio.soundPlay", 16, 0.25, 1.0, UiSounds.CoinPickup),
        Fx("coin_tick.wav", "coin counter counting up, one tick per step", 17, 0.04, 0.15, UiSounds.CoinTick),
        Fx("win_fanfare.wav", "SoundManager.listDialogWin[0]: win popup opens", 18, 1.5, 3.2, Jingles.WinFanfare),
        Fx("win_marimba_run.wav", "SoundManager.listDialogWin[1]: win popup opens", 19, 1.5, 3.2, Jingles.WinMarimbaRun),
        Fx("win_whistle.wav", "SoundManager.listDialogWin[2]: win popup opens", 20, 1.5, 3.2, Jingles.WinWhistle),
        Fx("lose_trombone.wav", "SoundManager.listDialogLose[0]: lose popup opens", 21, 1.5, 3.2, Jingles.LoseTrombone),
        Fx("lose_tiptoe.wav", "SoundManager.listDialogLose[1]: lose popup opens", 22, 1.5, 3.2, Jingles.LoseTiptoe),
        Fx("lose_slide_whistle.wav", "SoundManager.listDialogLose[2]: lose popup opens", 23, 1.5, 3.2, Jingles.LoseSlideWhistle),
        Fx("lose_uh_oh.wav", "SoundManager.listDialogLose2[0]: lose popup with checkNem", 24, 0.8, 2.5, Jingles.UhOhVoice),
        Fx("lose_uh_oh_brass.wav", "SoundManager.listDialogLose2[1]: lose popup with checkNem", 25, 0.8, 2.5, Jingles.UhOhBrass),
        Fx("level_win_sting.wav", "LevelSound.sfxWin: the level's own win sound", 26, 0.6, 1.8, Jingles.LevelWinSting),
        Fx("level_win_sparkle.wav", "LevelSound.sfxWin2: optional second win sound, 0.3 s later", 27, 0.6, 1.8, Jingles.LevelWinSparkle),
        Fx("level_fail_sting.wav", "LevelSound.sfxFail: the level's ordinary fail sound", 28, 0.5, 1.5, Jingles.LevelFailSting),
        Fx("level_fail_crash.wav", "LevelSound.sfxFail2: the alternative losing ending", 29, 0.8, 2.0, Jingles.LevelFailCrash),
        Fx("level_fail_fizzle.wav", "LevelSound.sfxFail3: replaces sfxFail2 when CheckSound3 is set", 30, 0.6, 1.6, Jingles.LevelFailFizzle),
        Fx("skin_unlock.wav", "skin popup: a new skin unlocked", 31, 1.2, 3.2, Jingles.SkinUnlock),
        Fx("gift_open.wav", "gift box popup: the box opening", 32, 1.0, 2.6, Jingles.GiftOpen),
        Loop("laser_hum.wav", "a laser beam while it is on (looping source)", 33, 0.99, 1.01, HazardSounds.LaserHum),
        Fx("laser_zap.wav", "a laser firing or touching the hand (ImpactPlayAudio.soundPlay)", 34, 0.15, 0.7, HazardSounds.LaserZap),
        Fx("door_slide.wav", "a door opening or closing (ImpactPlayAudio.soundPlay)", 35, 0.7, 1.6, HazardSounds.DoorSlide),
        Fx("countdown_tick.wav", "countdown prop: timeSound, once a second", 36, 0.04, 0.15, UiSounds.CountdownTick),
        Fx("countdown_timeout.wav", "countdown prop: overTimeSound, time ran out", 37, 0.8, 2.0, UiSounds.CountdownTimeout),
        Fx("star_ding.wav", "win popup: each star a win adds to the level's best", 41, 0.25, 1.2, UiSounds.StarDing),
        Song("music_home.wav", "SoundManager.listMusicMainMenu[0]: home screen", 38, Themes.Home),
        Song("music_level_select.wav", "SoundManager.listMusicSelectLevel[0]: level select", 39, Themes.LevelSelect),
        Song("music_gameplay.wav", "SoundManager.listMusicGamePlay[0]: while a level is on screen", 40, Themes.Gameplay),
    ];

    /// <summary>
    /// For one-shots. The length limits are written by hand and fairly wide, such as 0.8 to 2.6 s
    /// for the explosion. The render function is kept as a delegate that takes the random source,
    /// so building the list makes no effect audio.
    /// </summary>
    private static SoundAsset Fx(string file, string use, ulong seed, double min, double max, Func<Rng, float[]> render) =>
        new(file, use, SoundKind.Effect, seed, min, max, Effect: render);

    /// <summary>
    /// Differs from Fx only in the kind, but that matters: an entry marked Effect is described as
    /// trimmed and faded at both ends, which would break a loop whose end must meet its start. The
    /// limits can be tight because the loop length is fixed by design; laser_hum allows 0.99 to
    /// 1.01 s.
    /// </summary>
    private static SoundAsset Loop(string file, string use, ulong seed, double min, double max, Func<Rng, float[]> render) =>
        new(file, use, SoundKind.EffectLoop, seed, min, max, Effect: render);

    /// <summary>
    /// Takes no limits, since they follow from the song: a loop of 60 s would get 59.99 to 60.01 s.
    /// A change to a theme's length therefore needs no edit in the list.
    /// </summary>
    private static SoundAsset Song(string file, string use, ulong seed, Func<Song> song)
    {
        // Runs the factory just to read the length and drops that result; the entry stores the
        // factory, not this song. As this happens during static initialisation, an exception in a
        // theme surfaces as a TypeInitializationException when the list is first used.
        double seconds = song().LoopSeconds;
        return new(file, use, SoundKind.Music, seed, seconds - 0.01, seconds + 0.01, Music: song);
    }
}
