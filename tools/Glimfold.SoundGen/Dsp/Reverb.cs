namespace Glimfold.SoundGen.Dsp;

/// <summary>
/// Small stereo room: parallel damped comb filters into series all-passes per channel, the right
/// channel's delays a little longer so the two sides decorrelate. Input is mono (the send bus), so
/// the sum of both outputs stays close to the mono reverb: safe for mono playback on phones.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombTunings = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassTunings = [556, 441, 341, 225];
    private const int StereoSpread = 23;

    private readonly Comb[] _combsL, _combsR;
    private readonly AllPass[] _allPassL, _allPassR;

    /// <param name="roomSize">0..1, longer tail when larger.</param>
    /// <param name="damping">0..1, darker tail when larger.</param>
    public Reverb(double roomSize = 0.6, double damping = 0.45)
    {
        float feedback = (float)(0.7 + 0.28 * roomSize);
        _combsL = CombTunings.Select(t => new Comb(t, feedback, (float)damping)).ToArray();
        _combsR = CombTunings.Select(t => new Comb(t + StereoSpread, feedback, (float)damping)).ToArray();
        _allPassL = AllPassTunings.Select(t => new AllPass(t)).ToArray();
        _allPassR = AllPassTunings.Select(t => new AllPass(t + StereoSpread)).ToArray();
    }

    /// <summary>Adds the reverb of <paramref name="send"/> into the stereo pair, scaled by <paramref name="wet"/>.</summary>
    public void Process(float[] send, float[] left, float[] right, float wet)
    {
        const float inputGain = 0.015f;
        for (int i = 0; i < send.Length; i++)
        {
            float x = send[i] * inputGain, l = 0, r = 0;
            foreach (var c in _combsL) l += c.Process(x);
            foreach (var c in _combsR) r += c.Process(x);
            foreach (var a in _allPassL) l = a.Process(l);
            foreach (var a in _allPassR) r = a.Process(r);
            left[i] += l * wet;
            right[i] += r * wet;
        }
    }

    private sealed class Comb(int length, float feedback, float damping)
    {
        private readonly float[] _buffer = new float[length];
        private int _index;
        private float _store;

        public float Process(float x)
        {
            float y = _buffer[_index];
            _store = y * (1 - damping) + _store * damping;
            _buffer[_index] = x + _store * feedback;
            if (++_index == _buffer.Length) _index = 0;
            return y;
        }
    }

    private sealed class AllPass(int length)
    {
        private readonly float[] _buffer = new float[length];
        private int _index;

        public float Process(float x)
        {
            float b = _buffer[_index];
            _buffer[_index] = x + b * 0.5f;
            if (++_index == _buffer.Length) _index = 0;
            return b - x;
        }
    }
}

/// <summary>Feedback echo with a darkening low-pass in the loop; times in seconds.</summary>
public sealed class Echo(double delaySeconds, float feedback, double toneHz = 3500)
{
    private readonly float[] _line = new float[Math.Max(1, Synth.Samples(delaySeconds))];
    private int _index;
    private OnePole _tone = new(toneHz);

    public float Process(float x)
    {
        float y = _line[_index];
        _line[_index] = x + _tone.LowPass(y) * feedback;
        if (++_index == _line.Length) _index = 0;
        return y;
    }
}
