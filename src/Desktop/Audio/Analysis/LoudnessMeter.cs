namespace Swarmhold.Desktop.Audio;

/// <summary>
/// Integrated loudness of a stereo signal in LUFS the broadcast way (ITU-R BS.1770): each channel
/// K-weighted (a high shelf for the head, a high pass for the low end), mean square over 400 ms
/// blocks that overlap by 75 %, blocks under -70 LUFS dropped, then blocks more than 10 LU under
/// the mean of the rest dropped. Also keeps the sample peak and the true peak (4x oversampled).
/// Feed it in pieces of any size.
/// </summary>
public sealed class LoudnessMeter
{
    public const double AbsoluteGate = -70.0;
    public const double RelativeGate = -10.0;
    private const double Offset = -0.691;

    private readonly int _stepFrames;
    private readonly Biquad[] _shelf = new Biquad[2];
    private readonly Biquad[] _highPass = new Biquad[2];
    private readonly TruePeak[]? _truePeak;
    private readonly List<double> _steps = new();
    private double _stepSum;
    private int _stepCount;
    private float _samplePeak;

    /// <summary>The true peak costs more than the rest together: leave it out where only the loudness counts.</summary>
    public LoudnessMeter(int sampleRate, bool truePeak = true)
    {
        SampleRate = sampleRate;
        if (truePeak) _truePeak = [new TruePeak(), new TruePeak()];
        _stepFrames = sampleRate / 10;
        var (shelf, highPass) = KWeighting(sampleRate);
        for (int c = 0; c < 2; c++)
        {
            _shelf[c] = shelf;
            _highPass[c] = highPass;
        }
    }

    public int SampleRate { get; }

    /// <summary>Interleaved left and right samples.</summary>
    public void AddStereo(ReadOnlySpan<float> interleaved)
    {
        for (int i = 0; i + 1 < interleaved.Length; i += 2) AddFrame(interleaved[i], interleaved[i + 1]);
    }

    /// <summary>A mono signal counts as the same signal in both channels.</summary>
    public void AddMono(ReadOnlySpan<float> samples)
    {
        for (int i = 0; i < samples.Length; i++) AddFrame(samples[i], samples[i]);
    }

    public void AddFrame(float left, float right)
    {
        _samplePeak = MathF.Max(_samplePeak, MathF.Max(MathF.Abs(left), MathF.Abs(right)));
        if (_truePeak is not null)
        {
            _truePeak[0].Add(left);
            _truePeak[1].Add(right);
        }
        double l = _highPass[0].Process(_shelf[0].Process(left));
        double r = _highPass[1].Process(_shelf[1].Process(right));
        _stepSum += l * l + r * r;
        if (++_stepCount < _stepFrames) return;
        _steps.Add(_stepSum / _stepFrames);
        _stepSum = 0;
        _stepCount = 0;
    }

    public double SamplePeakDb => ToDb(_samplePeak);
    public double TruePeakDb => _truePeak is null ? double.NaN : ToDb(MathF.Max(MathF.Max(_truePeak[0].Peak, _truePeak[1].Peak), _samplePeak));

    /// <summary>Gated loudness of everything so far; negative infinity when every block is gated out.</summary>
    public double Integrated()
    {
        var blocks = Blocks();
        double absMean = GatedMean(blocks, double.NegativeInfinity, AbsoluteGate);
        if (double.IsNegativeInfinity(absMean)) return double.NegativeInfinity;
        return GatedMean(blocks, absMean + RelativeGate, AbsoluteGate);
    }

    /// <summary>Loudness of each 400 ms block, one every 100 ms.</summary>
    public List<double> Blocks()
    {
        var blocks = new List<double>();
        for (int i = 3; i < _steps.Count; i++)
        {
            double z = (_steps[i] + _steps[i - 1] + _steps[i - 2] + _steps[i - 3]) / 4.0;
            blocks.Add(Lufs(z));
        }
        return blocks;
    }

    private static double GatedMean(List<double> blocks, double relative, double absolute)
    {
        double sum = 0;
        int n = 0;
        foreach (double b in blocks)
        {
            if (b <= absolute || b <= relative) continue;
            sum += Math.Pow(10, (b - Offset) / 10.0);
            n++;
        }
        return n == 0 ? double.NegativeInfinity : Lufs(sum / n);
    }

    private static double Lufs(double meanSquare) => meanSquare > 0 ? Offset + 10 * Math.Log10(meanSquare) : double.NegativeInfinity;

    private static double ToDb(float peak) => peak > 0 ? 20 * Math.Log10(peak) : double.NegativeInfinity;

    /// <summary>Both K-weighting stages for a sample rate, from their analogue prototypes.</summary>
    public static (Biquad Shelf, Biquad HighPass) KWeighting(int sampleRate)
    {
        // High shelf: +4 dB above about 1.7 kHz.
        double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / sampleRate);
        double vh = Math.Pow(10, gainDb / 20);
        double vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        var shelf = new Biquad(
            (vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);

        // High pass at about 38 Hz.
        f0 = 38.13547087602444;
        q = 0.5003270373238773;
        k = Math.Tan(Math.PI * f0 / sampleRate);
        a0 = 1 + k / q + k * k;
        var highPass = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        return (shelf, highPass);
    }
}

/// <summary>A second-order filter section in direct form I, in double precision.</summary>
public struct Biquad(double b0, double b1, double b2, double a1, double a2)
{
    public readonly double B0 = b0, B1 = b1, B2 = b2, A1 = a1, A2 = a2;
    private double _x1, _x2, _y1, _y2;

    public double Process(double x)
    {
        double y = B0 * x + B1 * _x1 + B2 * _x2 - A1 * _y1 - A2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}

/// <summary>
/// The peak between samples too: the signal is interpolated to four times its rate with a
/// windowed-sinc filter and the highest of those points kept.
/// </summary>
public sealed class TruePeak
{
    private const int Factor = 4;
    private const int Taps = 12;
    private static readonly float[,] Phases = MakePhases();
    private readonly float[] _history = new float[Taps];
    private int _next;

    public float Peak { get; private set; }

    public void Add(float x)
    {
        _history[_next] = x;
        _next = (_next + 1) % Taps;
        for (int p = 0; p < Factor; p++)
        {
            float acc = 0f;
            for (int k = 0; k < Taps; k++) acc += Phases[p, k] * _history[(_next + k) % Taps];
            Peak = MathF.Max(Peak, MathF.Abs(acc));
        }
    }

    private static float[,] MakePhases()
    {
        var h = new float[Factor, Taps];
        double centre = (Taps - 1) / 2.0;
        for (int p = 0; p < Factor; p++)
        {
            // Points between the two middle samples of the history, a quarter apart.
            double at = centre - 0.5 + p / (double)Factor;
            double sum = 0;
            var taps = new double[Taps];
            for (int k = 0; k < Taps; k++)
            {
                double x = k - at;
                double sinc = Math.Abs(x) < 1e-9 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
                double w = 0.5 + 0.5 * Math.Cos(Math.PI * x / (Taps / 2.0 + 0.5));
                taps[k] = sinc * w;
                sum += taps[k];
            }
            // Unity gain at low frequencies for every phase.
            for (int k = 0; k < Taps; k++) h[p, k] = (float)(taps[k] / sum);
        }
        return h;
    }
}
