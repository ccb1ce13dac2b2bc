/*
 * Checks the order of work inside one engine frame. A component, its coroutine, a tween, a render
 * callback and an object awaiting destruction write lines to one shared list, each with the phase
 * the engine reports at that moment. A short first frame gets the component started and the list
 * is then cleared, so the list compared at the end holds the second frame alone.
 */
using System.Collections;
using Glimfold.Engine.Audio;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Tests.Audio;
using Glimfold.Engine.Timing;

namespace Glimfold.Engine.Tests;

/// <summary>One frame's steps, as seen from the call-ins each step makes, in the order the engine promises.</summary>
public class FrameOrderTests
{
    private sealed class Probe : Component
    {
        public List<string> Steps = null!;
        public AudioSource? Sound;
        /// <summary>
        /// Keeps a physics step that comes before Start out of the list.
        /// </summary>
        private bool _started;

        private void Add(string what) => Steps.Add($"{what} ({Engine.Phase}, pointer at {Engine.Input.Position.X})");

        protected internal override void Start() { _started = true; Add("Start"); }
        protected internal override void FixedUpdate() { if (_started) Add("FixedUpdate"); }
        protected internal override void Update() => Add("Update");
        protected internal override void LateUpdate() => Add($"LateUpdate, sound at {Sound?.Time:0.000}");

        /// <summary>
        /// StartCoroutine runs this up to the first yield, outside the frame, so the first line is
        /// written when the next frame resumes it. The second yield moves the rest behind rendering
        /// in that same frame.
        /// </summary>
        public IEnumerator Resumes()
        {
            yield return null;
            Add("routine, next frame");
            yield return new WaitForEndOfFrame();
            Add("routine, end of frame");
        }
    }

    private sealed class Doomed : Component
    {
        public List<string> Steps = null!;
        protected internal override void OnDestroy() => Steps.Add($"OnDestroy ({Engine.Phase})");
    }

    [Fact]
    public void A_frame_samples_input_steps_physics_updates_resumes_routines_and_tweens_then_late_update_draw_and_end()
    {
        var engine = new Engine(new EngineOptions { Headless = true });
        var steps = new List<string>();
        var probe = engine.CreateObject("probe").AddComponent<Probe>();
        probe.Steps = steps;
        var doomed = engine.CreateObject("doomed").AddComponent<Doomed>();
        doomed.Steps = steps;
        var sound = engine.NewSource(AudioTestExtensions.Clip(1));
        probe.Sound = sound;
        sound.Play();
        // Leaves the sound at 0.001 s. The next frame adds 0.025 s, so a reader before the audio
        // step sees 0.001 and one after it 0.026, which is how the list shows where sound is moved
        // on.
        engine.Frame(0.001f); // the probe starts, the sound moves on by this frame; no physics step is due yet
        steps.Clear();

        probe.StartCoroutine(probe.Resumes());
        // Sound keeps its own clock, moved on after the tweens: a tween still hears the last frame's position.
        engine.Tweens.Value(0f, 1f, 1f, _ => steps.Add($"tween ({engine.Phase}), sound at {sound.Time:0.000}"));
        // The move is queued before the frame. FixedUpdate already reports 7, which places input
        // sampling ahead of physics.
        engine.Input.PointerMove(7, 0);
        // Destruction is put off: the object lives through the frame and its OnDestroy line comes
        // last, after the end-of-frame coroutine.
        Component.Destroy(doomed.GameObject);
        engine.Frame(0.025f, render: () => steps.Add($"render ({engine.Phase})"));

        Assert.Equal(
        [
            "FixedUpdate (Physics, pointer at 7)",
            "Update (Update, pointer at 7)",
            "routine, next frame (Routines, pointer at 7)",
            "tween (Routines), sound at 0.001",
            "LateUpdate, sound at 0.026 (LateUpdate, pointer at 7)",
            "render (Render)",
            "routine, end of frame (EndOfFrame, pointer at 7)",
            "OnDestroy (EndOfFrame)",
        ], steps);
        Assert.Equal(FramePhase.Idle, engine.Phase);
    }
}
