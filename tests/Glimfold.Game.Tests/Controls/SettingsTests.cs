/*
 * Tests the game's settings from the stored number to what the player sees and hears. The first
 * tests put an in-memory store into the static GamePrefs.Store and go through GameSettings alone.
 * The later ones start a host or a level, change settings through the popup, the slider or
 * GameSettings, run frames, and read the result from the engine's audio, clock, sprites or
 * particles. LevelAtSpeed and HandAfterDrag each start a fresh level at a given speed, so that two
 * runs can be compared.
 */
using Glimfold.Engine.Storage;
using Glimfold.Game.Tests.Screens;

namespace Glimfold.Game.Tests.Controls;

/// <summary>The desktop's settings: kept under their keys, read back clamped, and put into effect.</summary>
public class SettingsTests
{
    /// <summary>
    /// Bad values fall back to the default instead of the nearest limit: a stored effects volume of
    /// -5 reads as 100, not 0. A speed of 60 lies between 50 and 100 but is no step of the speed
    /// cycle, so it reads as 100 too. A switch is on only for the integer 1; a 2 or the string "1"
    /// reads as off.
    /// </summary>
    public static readonly TheoryData<string, Action<PreferenceStore>, int, int, int, bool, bool> Stored = new()
    {
        // name, what the store holds, music, effects, speed, reduce motion, high contrast
        { "nothing stored", _ => { }, 100, 100, 100, false, false },
        { "in range", s => { s.SetInt("MusicVolume", 30); s.SetInt("EffectsVolume", 0); s.SetInt("GameSpeed", 50); s.SetInt("ReduceMotion", 1); s.SetInt("HighContrast", 1); },
            30, 0, 50, true, true },
        { "out of range", s => { s.SetInt("MusicVolume", 130); s.SetInt("EffectsVolume", -5); s.SetInt("GameSpeed", 60); s.SetInt("ReduceMotion", 2); },
            100, 100, 100, false, false },
        { "of another kind", s => { s.SetString("MusicVolume", "30"); s.SetFloat("GameSpeed", 75f); s.SetString("HighContrast", "1"); },
            100, 100, 100, false, false },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void A_stored_value_out_of_range_reads_as_its_default(string name, Action<PreferenceStore> fill, int music, int effects,
        int speed, bool motion, bool contrast)
    {
        _ = name;
        var store = PreferenceStore.InMemory();
        fill(store);
        // GameSettings reads through this static store, so it has to be in place before the first
        // property is read.
        GamePrefs.Store = store;
        Assert.Equal((music, effects, speed, motion, contrast),
            (GameSettings.MusicVolume, GameSettings.EffectsVolume, GameSettings.GameSpeed, GameSettings.ReduceMotion, GameSettings.HighContrast));
    }

    [Fact]
    public void Writes_are_clamped_and_kept_under_their_keys()
    {
        // Writing differs from reading: a volume beyond the range is stored as the nearest limit,
        // 140 as 100 and -20 as 0. A speed outside the cycle is stored as 100, even 33, which is
        // nearer to 50.
        var store = PreferenceStore.InMemory();
        GamePrefs.Store = store;
        GameSettings.MusicVolume = 140;
        GameSettings.EffectsVolume = -20;
        GameSettings.GameSpeed = 33;
        GameSettings.ReduceMotion = true;
        Assert.Equal(100, store.GetInt("MusicVolume"));
        Assert.Equal(0, store.GetInt("EffectsVolume"));
        Assert.Equal(100, store.GetInt("GameSpeed"));
        Assert.Equal(1, store.GetInt("ReduceMotion"));
        // The speed button goes round in a ring: 100, 75, 50 and back to 100.
        Assert.Equal([75, 50, 100], new[] { GameSettings.NextSpeed(100), GameSettings.NextSpeed(75), GameSettings.NextSpeed(50) });
    }

    [Fact]
    public void The_popup_changes_keep_and_apply_at_once_and_the_pause_stays_under_it()
    {
        // The settings are opened from the pause overlay of a running level, so the popup lies on
        // top of the overlay and the level's clock is already stopped.
        var host = ScreenHost.InLevel(4, 9, 5);
        var keys = KeyControls.instance!;
        Assert.True(keys.Pause());
        keys.pauseOverlay!.OnClickSettings();
        var popup = keys.settingsPopup!;
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(UIController.State.Play, host.UI.currentState); // the paused level is still the one in play

        // Each volume click moves ten points from the default of 100: two for the music give 80,
        // one for the effects gives 90. The speed click goes from 100 to 75.
        popup.OnClickMusicDown();
        popup.OnClickMusicDown();
        popup.OnClickEffectsDown();
        popup.OnClickSpeed();
        Assert.Equal(0.8f, host.Engine.Audio.MusicVolume, 4);
        Assert.Equal(0.9f, host.Engine.Audio.EffectsVolume, 4);
        Assert.Equal("80 %", popup.musicValue!.Value);
        Assert.Equal("75 %", popup.speedValue!.Value);
        Assert.Equal(80, host.Engine.Prefs.GetInt("MusicVolume"));
        Assert.Equal(0f, host.Engine.Time.WorldTimeScale); // still paused: the speed waits for the resume

        Assert.True(host.Engine.Scene.FindObjectOfType<BackKey>()!.GoBack()); // Escape closes the settings first
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.True(keys.pauseOverlay.IsOpen);
        // Only the resume hands the chosen speed to the clock, which goes from 0 to 0.75 and not
        // back to 1.
        keys.pauseOverlay.OnClickResume();
        Assert.Equal(0.75f, host.Engine.Time.WorldTimeScale);
    }

    [Fact]
    public void Dragging_along_a_volume_slider_sets_the_volume_in_steps_of_five()
    {
        var host = ScreenHost.AtHome(3, 3);
        KeyControls.instance!.OpenSettings();
        host.Frames(30);
        var popup = KeyControls.instance.settingsPopup!;
        var slider = popup.GetComponentsInChildren<VolumeSlider>().Single(s => s.channel == VolumeSlider.Channel.Music);
        var track = slider.track!.GetComponent<Glimfold.Engine.UI.RectTransform>()!.WorldBounds;
        var camera = host.Engine.MainCamera!;
        // Turns a fraction of the track's width, 0 at its left end and 1 at its right, into the
        // screen point that the pointer calls take, halfway up the track.
        System.Numerics.Vector2 At(float fraction) =>
            camera.WorldToScreenPoint(new System.Numerics.Vector2(track.XMin + fraction * track.Width, track.Y + track.Height / 2));

        // The press lands at 0.9 and the move ends at 0.26, so a result of 25 shows that the value
        // follows the drag and snaps to a step: 26 goes to the nearest five. The knob stands at
        // the snapped 0.25, not under the pointer. Frames run after each pointer call so that the
        // input is handled before the next one.
        var press = At(0.9f);
        host.Engine.Input.PointerDown(press.X, press.Y);
        host.Frames(2);
        var to = At(0.26f);
        host.Engine.Input.PointerMove(to.X, to.Y);
        host.Frames(2);
        Assert.Equal(25, GameSettings.MusicVolume);
        Assert.Equal(0.25f, host.Engine.Audio.MusicVolume, 3);
        Assert.Equal("25 %", popup.musicValue!.Value);
        Assert.Equal(0.25f, slider.knob!.AnchorMin.X, 3);
        host.Engine.Input.PointerUp(to.X, to.Y);
        host.Frames(2);
        Assert.Equal(25, host.Engine.Prefs.GetInt("MusicVolume"));
        Assert.Equal(100, GameSettings.EffectsVolume); // the other slider is left alone

        // The -/+ buttons move the same value, and the slider shows it.
        popup.OnClickMusicUp();
        // The button adds ten to the dragged value, 25 to 35, without rounding to a full ten; the
        // knob is checked one frame later.
        host.Frames(1);
        Assert.Equal(0.35f, slider.knob.AnchorMin.X, 3);
    }

    /// <summary>
    /// The fraction is rounded to the nearest five and held within 0 to 100. The switch from 0 to 5
    /// lies at 0.025, so 0.024 gives 0 and 0.026 gives 5; points beyond either end give the limit.
    /// </summary>
    [Theory]
    [InlineData(-0.2f, 0)]
    [InlineData(0.024f, 0)]
    [InlineData(0.026f, 5)]
    [InlineData(0.5f, 50)]
    [InlineData(1.3f, 100)]
    public void A_point_on_the_track_is_a_volume_in_steps_of_five(float fraction, int volume) =>
        Assert.Equal(volume, VolumeSlider.ValueAt(fraction));

    [Fact]
    public void The_sound_switch_still_silences_the_music_whatever_its_volume()
    {
        var host = ScreenHost.AtHome(3, 3);
        var popup = KeyControls.instance!.settingsPopup!;
        KeyControls.instance.OpenSettings();
        Assert.True(host.Sound.soundEnable);
        popup.OnClickSound();
        Assert.False(host.Sound.soundEnable);
        Assert.Equal("OFF", popup.soundValue!.Value);
        Assert.Equal(100, GameSettings.MusicVolume); // the volume itself is left as it was
    }

    /// <summary>Level 13 (a trap moving to and fro) started at <paramref name="speed"/> %, after <paramref name="frames"/>:
    /// where its movers are and how far the level's clock has gone.</summary>
    private static (List<System.Numerics.Vector2> Movers, double World) LevelAtSpeed(int speed, int frames)
    {
        var play = LevelPlay.Start(13);
        GameSettings.GameSpeed = speed;
        // The speed is applied before the first counted frame, so the whole run passes at one
        // pace.
        GameSettings.Apply(play.Engine);
        for (var i = 0; i < frames; i++) play.Engine.Frame(LevelPlay.Dt);
        var movers = play.Level.GetComponentsInChildren<MoveTrap>().Select(m => m.Transform.Position).ToList();
        return (movers, play.Engine.Time.WorldTimeAsDouble);
    }

    [Fact]
    public void Half_speed_runs_the_level_s_props_at_half_pace()
    {
        // 60 frames at full speed and 120 at half speed both add up to 60 steps of level time, so
        // the clocks and the movers must agree.
        var full = LevelAtSpeed(100, 60);
        var half = LevelAtSpeed(50, 120);
        // Without a mover the loop below would pass without comparing anything.
        Assert.NotEmpty(full.Movers);
        Assert.Equal(full.World, half.World, 6);
        for (var i = 0; i < full.Movers.Count; i++)
        {
            Assert.Equal(full.Movers[i].X, half.Movers[i].X, 3);
            Assert.Equal(full.Movers[i].Y, half.Movers[i].Y, 3);
        }
    }

    [Fact]
    public void Bold_outlines_ring_the_traps_and_targets_and_come_off_again()
    {
        var play = LevelPlay.Start(13);
        var sprites = play.Level.GetComponentsInChildren<TrapGame>()
            .SelectMany(t => t.GameObject.GetComponentsInChildren<Glimfold.Engine.Rendering.SpriteRenderer>()).ToList();
        Assert.NotEmpty(sprites);
        // Only sprites with no material of their own are followed, because the last check expects
        // the material to be null again once the outlines are off.
        var plain = sprites.Where(r => r.Material is null).ToList();
        GameSettings.HighContrast = true;
        // The outlines are checked a frame after the switch changes, both on and off.
        play.Engine.Frame(LevelPlay.Dt);
        Assert.All(plain, r => Assert.Equal(0.09f, r.Material!.OutlineWidth, 3));
        GameSettings.HighContrast = false;
        play.Engine.Frame(LevelPlay.Dt);
        Assert.All(plain, r => Assert.Null(r.Material));
    }

    /// <summary>
    /// Reduced motion keeps three tenths of the particles: 120 becomes 36.
    /// </summary>
    [Theory]
    [InlineData(false, 120)]
    [InlineData(true, 36)]
    public void Reduce_motion_lightens_the_win_confetti(bool reduce, int particles)
    {
        var host = ScreenHost.AtHome(3, 3);
        // The switch is set before the confetti is activated, and the count is read straight after
        // activation with no frame in between.
        GameSettings.ReduceMotion = reduce;
        var confetti = host.Engine.Scene.FindObjectOfType<MotionScale>(includeInactive: true)!;
        confetti.GameObject.SetActive(true);
        Assert.Equal(particles, confetti.GetComponent<Glimfold.Engine.Particles.ParticleSystem>()!.MaxParticles);
    }

    /// <summary>The hand's place after a short drag towards level 1's troublemaker at <paramref name="speed"/> %.</summary>
    private static System.Numerics.Vector2 HandAfterDrag(int speed)
    {
        var play = LevelPlay.Start(1);
        GameSettings.GameSpeed = speed;
        GameSettings.Apply(play.Engine);
        var path = play.HintPath();
        // The target is 30 % of the way along the straight line from the hand to the last point of
        // the hint path.
        play.Drag([System.Numerics.Vector2.Lerp(play.HandPosition, path[^1], 0.3f)]);
        return play.HandPosition;
    }

    /// <summary>
    /// Both drags have the same target, so a hand slowed by the game's speed would end at a
    /// different place at 50 %.
    /// </summary>
    [Fact]
    public void A_slower_game_never_slows_the_player_s_hand()
    {
        var full = HandAfterDrag(100);
        var half = HandAfterDrag(50);
        Assert.Equal(full.X, half.X, 3);
        Assert.Equal(full.Y, half.Y, 3);
    }
}
