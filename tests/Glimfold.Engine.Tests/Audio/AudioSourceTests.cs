/*
 * Runs audio sources on a test engine with frames of a chosen length, then checks whether a source
 * still plays, where its clip stands and how many voices are active. Each test builds its own
 * engine, so voice numbers and positions start afresh. Where the calls to the device matter, a
 * recording output is attached; it keeps them as text such as "start 2 bonk 0.25 once 0": voice
 * number, clip name, volume, loop or once, and start position. Play, Stop and the like act at
 * once, while positions and ends of clips move on just when a frame runs, so the number and length
 * of the frames are part of each expectation.
 */
using Glimfold.Engine.Audio;
using Glimfold.Engine.Tests.Tweening;

namespace Glimfold.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// When the length is a whole number of frames, the clip must end on the frame that reaches it,
    /// not one later: 1.0 s at 0.1 s ends on frame 10. In the 0.25 s row two frames reach 0.2 s,
    /// still short of the end, and the third passes it.
    /// </summary>
    [Theory]
    [InlineData(1.0, 0.1f, 10)]
    [InlineData(0.5, 1f / 60, 30)]
    [InlineData(0.25, 0.1f, 3)]   // ends inside the third frame
    [InlineData(2.0, 1f / 3, 6)]
    public void A_clip_plays_for_its_length_on_the_frame_clock(double seconds, float dt, int framesToEnd)
    {
        var engine = TweenTestExtensions.NewEngine();
        var source = engine.NewSource(AudioTestExtensions.Clip(seconds));
        source.Play();
        Assert.True(source.IsPlaying);
        // Stopping one frame short catches a clip that ends too early; the single frame after it
        // catches one that ends too late.
        engine.Frames(framesToEnd - 1, dt);
        Assert.True(source.IsPlaying);
        engine.Frames(1, dt);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, engine.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void A_clip_started_inside_a_frame_is_first_counted_in_the_next_frame()
    {
        var engine = TweenTestExtensions.NewEngine();
        var source = engine.NewSource(AudioTestExtensions.Clip(0.2));
        // Play runs here from inside the frame's update, before sound is moved on in that same
        // frame. The frame must not be charged to the new clip: the position is 0 after frame one,
        // 0.1 after frame two, and the 0.2 s clip ends with frame three. These numbers also need
        // the hook to call Play just once, as a second call would send the position back to 0.
        engine.CreateObject("starter").AddComponent<UpdateHook>().OnUpdate = source.Play;
        engine.Frame(0.1f);
        Assert.Equal(0f, source.Time);
        engine.Frame(0.1f);
        Assert.Equal(0.1f, source.Time, 4);
        Assert.True(source.IsPlaying);
        engine.Frame(0.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_wraps_and_plays_until_stopped()
    {
        var engine = TweenTestExtensions.NewEngine();
        var output = new RecordingOutput();
        engine.Audio.Output = output;
        var source = engine.NewSource(AudioTestExtensions.Clip(0.5));
        source.Loop = true;
        source.Play();
        engine.Frames(13, 0.1f); // 1.3 s: two and a bit passes
        Assert.True(source.IsPlaying);
        // 1.3 s less two full passes of 0.5 s leaves 0.3 s.
        Assert.Equal(0.3f, source.Time, 3);
        // The wraps at 0.5 s and 1.0 s send nothing to the output. It is told once that the voice
        // loops and has to repeat the sound by itself, while the engine wraps the reported
        // position.
        Assert.Equal(["start 1 tone 1 loop 0"], output.Calls);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal("stop 1", output.Calls[^1]);
        Assert.Empty(output.Sounding);
    }

    [Fact]
    public void Turning_looping_off_lets_the_running_pass_finish()
    {
        var engine = TweenTestExtensions.NewEngine();
        var source = engine.NewSource(AudioTestExtensions.Clip(0.5));
        source.Loop = true;
        source.Play();
        engine.Frames(7, 0.1f); // 0.2 s into the second pass
        // At 0.7 s the source is 0.2 s into its second pass. Two more frames bring that pass to
        // 0.4 s, and the third brings it to 0.5 s, where the clip now ends instead of wrapping.
        // Loop is therefore looked at when the end is reached, not fixed by Play.
        source.Loop = false;
        engine.Frames(2, 0.1f);
        Assert.True(source.IsPlaying);
        engine.Frames(1, 0.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_mix_with_the_main_clip_and_keep_the_source_playing()
    {
        var engine = TweenTestExtensions.NewEngine();
        var output = new RecordingOutput();
        engine.Audio.Output = output;
        var music = AudioTestExtensions.Clip(0.3, "music");
        var source = engine.NewSource(music);
        source.Volume = 0.5f;
        source.Play();
        // A one-shot's own volume is multiplied by the source's: 0.5 x 0.5 gives 0.25 for bonk,
        // and tick, started without a volume, gets 0.5 x 1.
        source.PlayOneShot(AudioTestExtensions.Clip(0.5, "bonk"), 0.5f);
        source.PlayOneShot(AudioTestExtensions.Clip(0.1, "tick"));
        Assert.Equal(["start 1 music 0.5 once 0", "start 2 bonk 0.25 once 0", "start 3 tick 0.5 once 0"], output.Calls);
        Assert.Equal(3, output.Sounding.Count);

        // The three voices end in turn, which gives the counts below: tick (3) after 0.1 s, music
        // (1) after 0.3 s and bonk (2) after 0.5 s. The voice numbers are sorted before comparing,
        // so the order in which the output holds them does not matter.
        engine.Frames(1, 0.1f);
        Assert.Equal([1, 2], output.Sounding.Order());
        Assert.Equal(0.1f, source.Time, 4); // the main clip went on undisturbed
        engine.Frames(2, 0.1f);
        Assert.Equal([2], output.Sounding);
        Assert.True(source.IsPlaying); // the one-shot alone still counts
        engine.Frames(2, 0.1f);
        Assert.False(source.IsPlaying);
        Assert.Empty(output.Sounding);
    }

    [Fact]
    public void Play_restarts_the_main_clip_and_Stop_silences_the_one_shots_too()
    {
        var engine = TweenTestExtensions.NewEngine();
        var output = new RecordingOutput();
        engine.Audio.Output = output;
        var source = engine.NewSource(AudioTestExtensions.Clip(1));
        source.Play();
        source.PlayOneShot(AudioTestExtensions.Clip(1, "bonk"));
        engine.Frames(3, 0.1f);
        // A second Play replaces the main voice alone: voice 1 is stopped and voice 3 starts from
        // 0, while the one-shot, voice 2, gets no call and sounds on. Stop further down is the one
        // that ends both.
        source.Play();
        Assert.Equal(0f, source.Time);
        Assert.Equal(["start 1 tone 1 once 0", "start 2 bonk 1 once 0", "stop 1", "start 3 tone 1 once 0"], output.Calls);
        source.Stop();
        Assert.Empty(output.Sounding);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Volume_and_mute_reach_the_output_at_the_end_of_the_frame_and_only_when_changed()
    {
        var engine = TweenTestExtensions.NewEngine();
        var output = new RecordingOutput();
        engine.Audio.Output = output;
        var source = engine.NewSource(AudioTestExtensions.Clip(10));
        source.Loop = true;
        source.Play();
        source.Volume = 0.25f;
        // The setter does not reach the output by itself; the voice keeps the volume it was
        // started with until a frame runs.
        Assert.Equal(1f, output.Volumes[1]);
        // Three frames give a single volume call, since the value is sent on the first of them and
        // does not differ afterwards. Sending it each frame would add two more lines to the list.
        engine.Frames(3);
        Assert.Equal(["start 1 tone 1 loop 0", "volume 1 0.25"], output.Calls);
        source.Mute = true;
        engine.Frames(1);
        Assert.Equal(0f, output.Volumes[1]);
        Assert.True(source.IsPlaying); // muted, not stopped
        // Mute leaves Volume as it was, so unmuting brings back 0.25, and the master halves it to
        // 0.125. Both changes are made before the frame, which then delivers their joint result.
        source.Mute = false;
        engine.Audio.MasterVolume = 0.5f;
        engine.Frames(1);
        Assert.Equal(0.125f, output.Volumes[1]);
        // A volume above the range is cut to 1 by the setter and can be read back at once, without
        // a frame.
        source.Volume = 7f;
        Assert.Equal(1f, source.Volume);
    }

    /// <summary>
    /// The source's own volume stays at 1, so what is heard is master times group: 0.5 x 0.4 = 0.2
    /// for music and 0.5 x 0.8 = 0.4 for effects. Both group volumes are set in both rows, so a
    /// source that followed the wrong group would give the other row's number.
    /// </summary>
    [Theory]
    [InlineData(AudioGroup.Music, 0.5f * 0.4f)]
    [InlineData(AudioGroup.Effects, 0.5f * 0.8f)]
    public void A_source_follows_its_group_s_volume_under_the_master(AudioGroup group, float heard)
    {
        var engine = TweenTestExtensions.NewEngine();
        var output = new RecordingOutput();
        engine.Audio.Output = output;
        var source = engine.NewSource(AudioTestExtensions.Clip(10));
        source.Group = group;
        source.Loop = true;
        source.Play();
        engine.Audio.MasterVolume = 0.5f;
        engine.Audio.MusicVolume = 0.4f;
        engine.Audio.EffectsVolume = 0.8f;
        engine.Frames(1);
        Assert.Equal(heard, output.Volumes[1], 5);
        // NaN is stored as 0, so it turns the group silent instead of spreading through the
        // products that make up a voice's volume.
        engine.Audio.MusicVolume = float.NaN;
        Assert.Equal(0f, engine.Audio.MusicVolume);
    }

    [Fact]
    public void Pause_holds_the_position_and_does_not_count_as_playing()
    {
        var engine = TweenTestExtensions.NewEngine();
        var source = engine.NewSource(AudioTestExtensions.Clip(0.5));
        source.Play();
        source.PlayOneShot(AudioTestExtensions.Clip(0.5, "bonk"));
        engine.Frames(2, 0.1f);
        source.Pause();
        Assert.False(source.IsPlaying);
        // A full second passes while paused, twice the clip's length, so a clock that still ran
        // would have ended both voices by now.
        engine.Frames(10, 0.1f);
        Assert.Equal(0.2f, source.Time, 4);
        source.UnPause();
        // From 0.2 s two frames lead to 0.4 s and a third to the end at 0.5 s. The one-shot has
        // the same length and must end on that frame too; had it started over on UnPause, the
        // source would still count as playing.
        engine.Frames(2, 0.1f);
        Assert.True(source.IsPlaying);
        engine.Frames(1, 0.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Time_set_while_playing_jumps_and_set_while_stopped_is_where_the_next_play_starts()
    {
        var engine = TweenTestExtensions.NewEngine();
        var output = new RecordingOutput();
        engine.Audio.Output = output;
        var source = engine.NewSource(AudioTestExtensions.Clip(1));
        // Set before Play, the time is kept as a start position, and the next Play uses it.
        source.Time = 0.5f;
        source.Play();
        Assert.Equal("start 1 tone 1 once 0.5", output.Calls[^1]);
        engine.Frames(4, 0.1f);
        Assert.True(source.IsPlaying);
        // At this point the clip stands at 0.9 s. A jump while playing is a stop and a new start
        // for the output, so the voice number changes from 1 to 2. From 0.8 s two frames reach the
        // end at 1 s.
        source.Time = 0.8f;
        Assert.Equal(["stop 1", "start 2 tone 1 once 0.8"], output.Calls[^2..]);
        engine.Frames(2, 0.1f);
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.Equal("start 3 tone 1 once 0", output.Calls[^1]); // the jump was not remembered
    }

    [Fact]
    public void Changing_the_clip_stops_the_main_clip_but_not_the_one_shots()
    {
        var engine = TweenTestExtensions.NewEngine();
        var source = engine.NewSource(AudioTestExtensions.Clip(1, "a"));
        source.Play();
        source.PlayOneShot(AudioTestExtensions.Clip(1, "bonk"));
        // Assigning a clip ends the main voice and starts nothing in its place, so the one-shot
        // alone is left. The new clip sounds after the next Play, which brings the count back to
        // two.
        source.Clip = AudioTestExtensions.Clip(1, "b");
        Assert.Equal(1, engine.Audio.ActiveVoiceCount);
        source.Play();
        Assert.Equal(2, engine.Audio.ActiveVoiceCount);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void Leaving_the_scene_stops_every_voice(string how)
    {
        var engine = TweenTestExtensions.NewEngine();
        var output = new RecordingOutput();
        engine.Audio.Output = output;
        var source = engine.NewSource(AudioTestExtensions.Clip(1));
        source.Play();
        source.PlayOneShot(AudioTestExtensions.Clip(1, "bonk"));
        switch (how)
        {
            case "deactivate": source.GameObject.SetActive(false); break;
            case "disable": source.Enabled = false; break;
            default: Glimfold.Engine.Scene.Component.Destroy(source.GameObject); break;
        }
        // Destroy takes effect at the end of a frame, so one has to run before the checks. The
        // other two ways share the wait to keep the test the same for the three.
        engine.Frames(1);
        Assert.Empty(output.Sounding);
        Assert.Equal(0, engine.Audio.ActiveVoiceCount);
        Assert.False(source.IsPlaying);
        // In the destroy case this call goes to a component whose object is already gone; it must
        // be ignored there as well, not throw.
        source.PlayOneShot(AudioTestExtensions.Clip(1, "late"));
        Assert.Equal(0, engine.Audio.ActiveVoiceCount); // an inactive source plays nothing
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_each_time_the_object_is_activated()
    {
        var engine = TweenTestExtensions.NewEngine();
        var go = engine.CreateObject("jingle");
        // The object is switched off before the component is added, so that the clip and the flag
        // are in place before the first activation. Added to an active object, the source would be
        // enabled with neither set.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = AudioTestExtensions.Clip(0.2);
        source.PlayOnAwake = true;
        Assert.False(source.IsPlaying);
        go.SetActive(true);
        Assert.True(source.IsPlaying);
        engine.Frames(2, 0.1f);
        Assert.False(source.IsPlaying);
        // The clip has run out, so the new start can come just from switching the object off and
        // on again.
        go.SetActive(false);
        go.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Missing_and_empty_clips_play_nothing()
    {
        var engine = TweenTestExtensions.NewEngine();
        var source = engine.NewSource(null);
        source.Play();
        source.PlayOneShot(null);
        // A silent clip is an object without sound to play. It has to be treated like null both as
        // a one-shot and as the main clip, otherwise a voice would be taken for nothing.
        source.PlayOneShot(AudioClip.Silent("broken"));
        Assert.False(source.IsPlaying);
        source.Clip = AudioClip.Silent("broken");
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, engine.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void An_output_set_later_takes_over_the_voices_at_their_positions()
    {
        var engine = TweenTestExtensions.NewEngine();
        var source = engine.NewSource(AudioTestExtensions.Clip(1));
        source.Play();
        engine.Frames(3, 0.1f);
        var output = new RecordingOutput();
        // The voice has been counted for 0.3 s before this output exists. On being set, the output
        // is sent a start for the running voice at its present position, so the sound joins in
        // where the engine's clock stands rather than at 0.
        engine.Audio.Output = output;
        Assert.Equal(["start 1 tone 1 once 0.3"], output.Calls);
    }

    [Fact]
    public void Starting_one_shots_in_steady_state_allocates_nothing()
    {
        var engine = TweenTestExtensions.NewEngine();
        var source = engine.NewSource(null);
        // At 0.05 s the clip is shorter than one 0.1 s frame, so the eight voices of a round end
        // within its single frame and can be reused in the next. A clip longer than the frame
        // would pile up voices and make the pool grow during the measurement.
        var clip = AudioTestExtensions.Clip(0.05);
        // Warm the voice pool and the source's list to their working size.
        for (var i = 0; i < 8; i++) source.PlayOneShot(clip);
        engine.Frames(5, 0.1f);

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // Nothing that allocates may be added between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 20; round++)
        {
            for (var i = 0; i < 8; i++) source.PlayOneShot(clip, 0.5f);
            engine.Frame(0.1f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(source.IsPlaying);
    }
}
