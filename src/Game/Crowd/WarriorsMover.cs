using System.Globalization;
using Swarmhold.Game.LevelFiles;

namespace Swarmhold.Game.Crowd;

/// <summary>Keeps a leader's warriors in formation and shows the army size.</summary>
public sealed class WarriorsMover : Component
{
    private const float CATCH_UP_DISTANCE_SQ = 100f;
    private const int CATCH_UP_FRAMES = 20;
    // Each lap over the points when the army outgrows them stands this much further out.
    private const float EXTRA_LAP_SPREAD = 0.5f;

    private UiText? _warriorsAmountText;
    private AnimationCurve? _textScalingCurve;
    private float _movementSpeed = 0.45f;

    internal readonly List<WarriorMob> _warriors = new(Character.MAX_BOTS_BEFORE_FULL + 2);
    internal List<SceneObject> _points = new();
    internal TextPulse? _textPulse;
    private const int SPARE_PULSES = 16;
    private readonly Stack<TextPulse> _sparePulses = new(SPARE_PULSES);
    internal Character? _character;
    internal SceneObject? _mainCharacter;
    internal readonly float _step = 0.7f;

    /// <summary>Gives the formation its speed and its army label; made where the leader is built, before <see cref="Init"/>.</summary>
    public void Configure(TeamTuning tuning, UiText? warriorsAmountText, AnimationCurve? textScalingCurve)
    {
        _movementSpeed = tuning.FormationSpeed;
        _warriorsAmountText = warriorsAmountText;
        _textScalingCurve = textScalingCurve;
    }

    public void Init(Character character, SceneObject mainCharacter, float movementSpeed, List<SceneObject> points)
    {
        _points = points;
        _movementSpeed *= movementSpeed;
        _mainCharacter = mainCharacter;
        _character = character;
        // A count changed several times in a frame runs a bounce for each until the next frame:
        // a big fight can kill and arm a dozen of one army in a frame.
        TextPulse.Stock(_sparePulses, SPARE_PULSES);
        SetWarriorsAmountText(1);
    }

    public void AddWarrior(SceneObject newWarrior)
    {
        var warrior = newWarrior.GetComponent<WarriorMob>();
        if (warrior is not null) _warriors.Add(warrior);
        SetWarriorsAmountText(_warriors.Count + 1);
    }

    public void RemoveWarrior(SceneObject warrior)
    {
        var mob = warrior.GetComponent<WarriorMob>();
        // By identity: a list's own Remove makes the type's equality comparer at the first death in play.
        int at = mob is null ? -1 : IndexOf(mob);
        if (at >= 0) _warriors.RemoveAt(at);
        Engine.Recycle(warrior);
        SetWarriorsAmountText(_warriors.Count + 1);
        _character?.UpdatePushingScale();
    }

    private int IndexOf(WarriorMob mob)
    {
        for (int i = 0; i < _warriors.Count; i++)
            if (ReferenceEquals(_warriors[i], mob)) return i;
        return -1;
    }

    /// <summary>The live formation list, not a copy.</summary>
    public List<WarriorMob> GetWarriorsList() => _warriors;

    public int GetWarriorsAmount() => _warriors.Count;

    /// <summary>How far a step moves a warrior towards its point: the formation's speed × the leader's, once Init has run.</summary>
    public float GetMovementSpeed() => _movementSpeed;

    public UiText? GetWarriorsAmountText() => _warriorsAmountText;

    public AnimationCurve? GetTextScalingCurve() => _textScalingCurve;

    /// <summary>The fixed offset of a slot; re-seeds the shared generator with the slot index.</summary>
    public Vec2 GetRandomOffset(int i)
    {
        var random = Engine.Random;
        // The same slot always gives the same offset and leaves the generator in the same state,
        // so both are kept: every warrior asks for its slot's offset on every physics step.
        if ((uint)i < (uint)_kept.Length && _kept[i].Known)
        {
            random.State = _kept[i].State;
            return _kept[i].Offset;
        }
        random.InitState(i);
        var offset = random.InsideUnitCircle() * _step / 3f;
        if (i >= 0 && i < MAX_KEPT_OFFSETS)
        {
            if (i >= _kept.Length) Array.Resize(ref _kept, Math.Max(i + 1, Math.Max(64, _kept.Length * 2)));
            _kept[i] = new KeptOffset { Known = true, Offset = offset, State = random.State };
        }
        return offset;
    }

    private const int MAX_KEPT_OFFSETS = 1024;
    // Room for a full army from the start.
    private KeptOffset[] _kept = new KeptOffset[64];

    private struct KeptOffset
    {
        public bool Known;
        public Vec2 Offset;
        public RandomState State;
    }

    protected override void OnPhysicsStep()
    {
        int count = _warriors.Count;
        if (count == 0) return;

        var forward = _mainCharacter?.Transform.Forward ?? Transform.Forward;
        bool isMoving = _character!.IsMoving();
        bool isFighting = _character.IsFighting();
        bool catchUpFrame = Engine.Time.FrameCount % CATCH_UP_FRAMES == 0;

        for (int i = 0; i < count && i < _warriors.Count; i++)
        {
            var warrior = _warriors[i];
            var o = GetRandomOffset(i);
            var p = GetSlotPoint(i);
            var w = warrior.Transform.Position;
            var direction = new Vec3(p.X + o.X - w.X, 0f, p.Z + o.Y - w.Z);
            warrior.Move(direction, _movementSpeed, forward, isMoving, isFighting);
            if (catchUpFrame) CheckWarriorDictanceAndTeleportHim(warrior.SceneObject, p);
        }
    }

    /// <summary>
    /// The point of slot i. Past the last point the slots wrap round the points again, each lap
    /// pushed further out from the leader, so a short point list never stacks warriors.
    /// </summary>
    private Vec3 GetSlotPoint(int i)
    {
        int n = _points.Count;
        if (n == 0) return Transform.Position;
        if (i < n) return _points[i].Transform.Position;
        int lap = i / n;
        var p = _points[i % n].Transform.Position;
        var centre = Transform.Position;
        var offset = new Vec3(p.X - centre.X, 0f, p.Z - centre.Z) * (1f + EXTRA_LAP_SPREAD * lap);
        return new Vec3(centre.X + offset.X, p.Y, centre.Z + offset.Z);
    }

    private void CheckWarriorDictanceAndTeleportHim(SceneObject warrior, Vec3 target)
    {
        if (Vec3.DistanceSquared(warrior.Transform.Position, target) > CATCH_UP_DISTANCE_SQ)
            warrior.Transform.Position = target;
    }

    // An army is 1 to 50 strong: its label texts are made once, not at every change.
    private static readonly string[] AmountTexts = MakeAmountTexts(50);

    private static string[] MakeAmountTexts(int max)
    {
        var texts = new string[max + 1];
        for (int i = 0; i <= max; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    internal static string AmountText(int value) =>
        (uint)value < (uint)AmountTexts.Length ? AmountTexts[value] : value.ToString(CultureInfo.InvariantCulture);

    private void SetWarriorsAmountText(int value)
    {
        if (_warriorsAmountText is not null) _warriorsAmountText.Text = AmountText(value);
        _textPulse?.Cancel();
        _textPulse = null;
        if (SceneObject.ActiveInHierarchy)
        {
            _textPulse = TextPulse.Take(_sparePulses).For(this);
            StartUnkeptRoutine(_textPulse);
        }
    }

    /// <summary>The count's bounce along its curve, a frame at a time, after each change.</summary>
    internal sealed class TextPulse : ReusedRoutine<TextPulse>
    {
        private WarriorsMover? _mover;
        private float _t;

        public TextPulse For(WarriorsMover mover)
        {
            _mover = mover;
            _t = 0f;
            return this;
        }

        protected override bool Step(int step, out Wait wait)
        {
            wait = Wait.NextFrame;
            if (step > 0 && _t > 1f) return false;
            var mover = _mover!;
            _t += mover.Engine.Time.DeltaTime * 5f;
            if (mover._warriorsAmountText is not null && mover._textScalingCurve is not null)
                mover._warriorsAmountText.Transform.LocalScale = Vec3.One * mover._textScalingCurve.Evaluate(_t);
            return true;
        }

        protected override void Clear() => _mover = null;
    }
}
