namespace Swarmhold.Desktop.Audio;

/// <summary>
/// Echoes that bounce between the speakers, each a little darker than the last. On a loop the
/// buffer is run twice and only the second lap kept, so echoes from the end land at the start.
/// </summary>
public sealed class PingPongEcho(int delayFrames, float feedback)
{
    public void Process(float[] inL, float[] inR, float[] outL, float[] outR, bool loops)
    {
        if (delayFrames <= 0) return;
        var lineL = new float[delayFrames];
        var lineR = new float[delayFrames];
        int at = 0;
        float dampL = 0f, dampR = 0f;
        int n = inL.Length;
        for (int lap = loops ? 0 : 1; lap < 2; lap++)
        {
            for (int i = 0; i < n; i++)
            {
                float dl = lineL[at], dr = lineR[at];
                dampL += (dl - dampL) * 0.45f;
                dampR += (dr - dampR) * 0.45f;
                // Left feeds right and right feeds left.
                lineL[at] = inL[i] * 0.5f + inR[i] * 0.5f + dampR * feedback;
                lineR[at] = dampL * feedback;
                at = (at + 1) % delayFrames;
                if (lap == 1)
                {
                    outL[i] += dl;
                    outR[i] += dr;
                }
            }
        }
    }
}

/// <summary>
/// A small room: parallel damped comb filters into series all-pass filters per channel, the
/// right channel tuned a little apart for width. Wraps round a loop like the echo.
/// </summary>
public sealed class Room(int sampleRate, float size = 0.82f, float damping = 0.35f)
{
    private static readonly int[] CombTuning = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassTuning = [556, 441, 341, 225];
    private const int Spread = 23;
    private const float InputGain = 0.015f;

    public void Process(float[] inL, float[] inR, float[] outL, float[] outR, bool loops)
    {
        float scale = sampleRate / 44100f;
        var left = Channel(0, scale);
        var right = Channel(Spread, scale);
        int n = inL.Length;
        for (int lap = loops ? 0 : 1; lap < 2; lap++)
        {
            for (int i = 0; i < n; i++)
            {
                float x = (inL[i] + inR[i]) * InputGain;
                float l = left.Process(x), r = right.Process(x);
                if (lap == 1)
                {
                    outL[i] += l;
                    outR[i] += r;
                }
            }
        }
    }

    private Tank Channel(int spread, float scale)
    {
        var combs = new Comb[CombTuning.Length];
        for (int i = 0; i < combs.Length; i++) combs[i] = new Comb((int)((CombTuning[i] + spread) * scale), size, damping);
        var passes = new AllPass[AllPassTuning.Length];
        for (int i = 0; i < passes.Length; i++) passes[i] = new AllPass((int)((AllPassTuning[i] + spread) * scale));
        return new Tank(combs, passes);
    }

    private sealed class Tank(Comb[] combs, AllPass[] passes)
    {
        public float Process(float x)
        {
            float sum = 0f;
            for (int i = 0; i < combs.Length; i++) sum += combs[i].Process(x);
            for (int i = 0; i < passes.Length; i++) sum = passes[i].Process(sum);
            return sum;
        }
    }

    private sealed class Comb(int length, float feedback, float damping)
    {
        private readonly float[] _buffer = new float[Math.Max(1, length)];
        private int _at;
        private float _store;

        public float Process(float x)
        {
            float y = _buffer[_at];
            _store = y * (1f - damping) + _store * damping;
            _buffer[_at] = x + _store * feedback;
            _at = (_at + 1) % _buffer.Length;
            return y;
        }
    }

    private sealed class AllPass(int length)
    {
        private readonly float[] _buffer = new float[Math.Max(1, length)];
        private int _at;

        public float Process(float x)
        {
            float b = _buffer[_at];
            float y = b - x;
            _buffer[_at] = x + b * 0.5f;
            _at = (_at + 1) % _buffer.Length;
            return y;
        }
    }
}
