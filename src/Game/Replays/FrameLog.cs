namespace Swarmhold.Game.Replays;

/// <summary>
/// The frames of a recording: their deltas and their input, each kept as runs of equal values.
/// Appending reuses the arrays it has, so a recorder that keeps one log allocates only when a
/// level outgrows every level before it.
/// </summary>
public sealed class FrameLog
{
    private float[] _deltas;
    private int[] _deltaCounts;
    private FrameInput[] _inputs;
    private int[] _inputCounts;

    public FrameLog(int deltaRuns = 256, int inputRuns = 64)
    {
        _deltas = new float[Math.Max(1, deltaRuns)];
        _deltaCounts = new int[_deltas.Length];
        _inputs = new FrameInput[Math.Max(1, inputRuns)];
        _inputCounts = new int[_inputs.Length];
    }

    public int FrameCount { get; private set; }
    public int DeltaRunCount { get; private set; }
    public int InputRunCount { get; private set; }

    public (float Delta, int Count) DeltaRun(int i) => (_deltas[i], _deltaCounts[i]);
    public (FrameInput Input, int Count) InputRun(int i) => (_inputs[i], _inputCounts[i]);

    public void Clear()
    {
        FrameCount = DeltaRunCount = InputRunCount = 0;
    }

    /// <summary>One more frame. A frame with presses stays a run of its own: the presses are that frame's only.</summary>
    public void Append(float delta, in FrameInput input) => Append(delta, input, 1);

    /// <summary>Frames with the same delta and input; with presses, each of them has those presses.</summary>
    public void Append(float delta, in FrameInput input, int count)
    {
        if (count <= 0) return;
        AppendDelta(delta, count);
        if (input.HasEvents)
            for (int i = 0; i < count; i++) AddInputRun(input, 1);
        else if (InputRunCount > 0 && _inputs[InputRunCount - 1] == input) _inputCounts[InputRunCount - 1] += count;
        else AddInputRun(input, count);
        FrameCount += count;
    }

    private void AppendDelta(float delta, int count)
    {
        if (DeltaRunCount > 0 && FrameInput.Same(_deltas[DeltaRunCount - 1], delta))
        {
            _deltaCounts[DeltaRunCount - 1] += count;
            return;
        }
        if (DeltaRunCount == _deltas.Length)
        {
            Array.Resize(ref _deltas, _deltas.Length * 2);
            Array.Resize(ref _deltaCounts, _deltas.Length);
        }
        _deltas[DeltaRunCount] = delta;
        _deltaCounts[DeltaRunCount++] = count;
    }

    private void AddInputRun(in FrameInput input, int count)
    {
        if (InputRunCount == _inputs.Length)
        {
            Array.Resize(ref _inputs, _inputs.Length * 2);
            Array.Resize(ref _inputCounts, _inputs.Length);
        }
        _inputs[InputRunCount] = input;
        _inputCounts[InputRunCount++] = count;
    }

    /// <summary>Reads the frames in order, one at a time.</summary>
    public sealed class Playhead(FrameLog log)
    {
        private int _deltaRun, _deltaUsed, _inputRun, _inputUsed;

        /// <summary>Frames taken so far.</summary>
        public int Position { get; private set; }

        public bool IsAtEnd => Position >= log.FrameCount;

        /// <summary>The delta of the frame <see cref="TryNext"/> would give, without taking it.</summary>
        public float PeekDelta() => IsAtEnd ? 0f : log._deltas[_deltaRun];

        public bool TryNext(out float delta, out FrameInput input)
        {
            if (IsAtEnd)
            {
                delta = 0f;
                input = default;
                return false;
            }
            delta = log._deltas[_deltaRun];
            input = log._inputs[_inputRun];
            if (++_deltaUsed == log._deltaCounts[_deltaRun])
            {
                _deltaRun++;
                _deltaUsed = 0;
            }
            if (++_inputUsed == log._inputCounts[_inputRun])
            {
                _inputRun++;
                _inputUsed = 0;
            }
            Position++;
            return true;
        }
    }
}
