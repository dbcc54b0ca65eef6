using static Swarmhold.Game.Content.Sim.Ground;

namespace Swarmhold.Game.Content.Sim;

/// <summary>
/// A beginner at the joystick: it walks to the nearest free mob, just past it, turns for home with
/// whatever it pushes and repeats. It never goes looking for a fight and never turns back to defend.
/// Its hand acts on what it saw a moment before and wavers; the wavering comes from a generator of
/// its own, so the game's draws stay as they would be with any other player.
/// </summary>
internal sealed class NoviceSteering : ILeaderSteering
{
    private enum Mode { Gather, Deliver }

    public const float REACTION_SECONDS = 0.3f;
    /// <summary>Figures pushed ahead that make it turn for home before it reaches the mob it aimed at.</summary>
    public const int FEW = 3;
    private const float BEYOND = 1.5f;
    private const float ARRIVED = 1f;
    private const float LOST_SECONDS = 1f;
    private const float GATHER_SECONDS = 12f;
    private const float DELIVER_SECONDS = 25f;
    private const float REPLAN_SECONDS = 0.5f;
    private const float PICK_SECONDS = 1f;
    private const float WOBBLE_DEGREES = 20f;
    private const float HOME_AHEAD_COS = 0.5f;

    private readonly Random _random;
    private readonly DelayLine _hand = new(REACTION_SECONDS);
    private readonly NavPath _path = new();
    private Mode _mode;
    private Mob? _aim;
    private Vec3 _waypoint;
    private float _modeTimer, _pickTimer, _replanTimer, _lostTimer;
    private float _wobble, _wobbleTarget, _wobbleTimer;
    private float _stuckTimer, _dodgeTimer;
    private Vec3 _lastPosition, _dodge;

    public NoviceSteering(int seed) => _random = new Random(seed);

    public string ModeName => _mode.ToString();

    public void Reset()
    {
        SetMode(Mode.Gather);
        _hand.Clear();
        _stuckTimer = _dodgeTimer = 0f;
    }

    public void Steer(Engine engine, SceneProbe probe, Character player, Base home, float dt)
    {
        var position = player.Transform.Position;
        var homePosition = home.GetPosition();
        _modeTimer += dt;
        _pickTimer -= dt;
        _replanTimer -= dt;

        var forward = Flat(player._mainCharacter?.Transform.Forward ?? Vec3.UnitZ);
        int swept = CountSwept(probe, position, forward, player.GetUpgradedRadiusScale());
        var goal = homePosition;
        switch (_mode)
        {
            case Mode.Gather:
            {
                var toHome = Flat(homePosition - position);
                bool homeAhead = toHome.LengthSquared() > 1e-4f && Vec3.Dot(Vec3.Normalize(toHome), forward) > HOME_AHEAD_COS;
                if ((swept >= FEW && homeAhead) || _modeTimer > GATHER_SECONDS)
                {
                    SetMode(Mode.Deliver);
                    break;
                }
                if (_aim is null || !IsFree(_aim) || _pickTimer <= 0f)
                {
                    _aim = NearestFree(probe, position);
                    _pickTimer = PICK_SECONDS;
                }
                // Nothing left to sweep: wait at home.
                if (_aim is null) break;
                var mob = _aim.Transform.Position;
                var away = Flat(mob - homePosition);
                away = away.LengthSquared() > 1e-4f ? Vec3.Normalize(away) : Vec3.UnitZ;
                goal = Clamp(engine, mob + away * BEYOND);
                if (Flat(goal - position).Length() < ARRIVED) SetMode(Mode.Deliver);
                break;
            }
            case Mode.Deliver:
            {
                _lostTimer = swept > 0 ? 0f : _lostTimer + dt;
                if (_lostTimer > LOST_SECONDS || Flat(homePosition - position).Length() < 1.2f || _modeTimer > DELIVER_SECONDS)
                    SetMode(Mode.Gather);
                break;
            }
        }

        var dir = Flat(goal - position);
        if (_mode == Mode.Gather && _aim is null && dir.Length() < 2f) dir = Vec3.Zero;
        else
        {
            if (_replanTimer <= 0f || Flat(_waypoint - position).LengthSquared() < 0.25f)
            {
                _replanTimer = REPLAN_SECONDS;
                _waypoint = NextCorner(engine, _path, position, goal);
            }
            dir = Flat(_waypoint - position);
            dir = Unstick(position, dir, dt);
        }

        var intended = dir.LengthSquared() > 1e-6f ? Waver(Vec3.Normalize(dir), dt) : Vec2.Zero;
        var hand = _hand.Pass(intended, dt);
        engine.Input.SetVirtualAxis(InputState.Horizontal, hand.X);
        engine.Input.SetVirtualAxis(InputState.Vertical, hand.Y);
    }

    private void SetMode(Mode mode)
    {
        _mode = mode;
        _modeTimer = 0f;
        _lostTimer = 0f;
        _replanTimer = 0f;
        _aim = null;
    }

    /// <summary>Busy mobs just ahead within reach: what a player sees being pushed.</summary>
    private static int CountSwept(SceneProbe probe, Vec3 position, Vec3 forward, float radius)
    {
        float reach2 = 1.2f * radius * radius;
        int n = 0;
        var mobs = probe.Mobs;
        for (int i = 0; i < mobs.Count; i++)
        {
            var m = mobs[i];
            if (!m.Exists() || !m.SceneObject.ActiveSelf || !m.IsBusy || m.IsTaken) continue;
            var d = Flat(m.Transform.Position - position);
            if (d.LengthSquared() <= reach2 && Vec3.Dot(d, forward) > 0f) n++;
        }
        return n;
    }

    private static Mob? NearestFree(SceneProbe probe, Vec3 position)
    {
        Mob? best = null;
        float bestDistance = float.MaxValue;
        var mobs = probe.Mobs;
        for (int i = 0; i < mobs.Count; i++)
        {
            var m = mobs[i];
            if (!IsFree(m)) continue;
            float d = Flat(m.Transform.Position - position).LengthSquared();
            if (d < bestDistance)
            {
                bestDistance = d;
                best = m;
            }
        }
        return best;
    }

    /// <summary>A short sidestep when the leader has hardly moved for a while, as anyone pressed against a wall would try.</summary>
    private Vec3 Unstick(Vec3 position, Vec3 dir, float dt)
    {
        _stuckTimer += dt;
        if (_stuckTimer > 1.5f)
        {
            if (Flat(position - _lastPosition).Length() < 0.4f && dir.LengthSquared() > 1f)
            {
                _dodgeTimer = 0.8f;
                _dodge = Vec3.Normalize(new Vec3(-dir.Z, 0, dir.X)) * (_random.Next(2) == 0 ? 1f : -1f);
            }
            _stuckTimer = 0f;
            _lastPosition = position;
        }
        if (_dodgeTimer <= 0f) return dir;
        _dodgeTimer -= dt;
        return _dodge;
    }

    /// <summary>The heading off by a slowly drifting angle: a hand on a stick is never quite on target.</summary>
    private Vec2 Waver(Vec3 dir, float dt)
    {
        _wobbleTimer -= dt;
        if (_wobbleTimer <= 0f)
        {
            _wobbleTimer = 0.3f + 0.6f * (float)_random.NextDouble();
            // The sum of three uniform draws: mostly small, now and then large.
            float u = (float)(_random.NextDouble() + _random.NextDouble() + _random.NextDouble() - 1.5);
            _wobbleTarget = u * 2f * WOBBLE_DEGREES;
        }
        _wobble += (_wobbleTarget - _wobble) * Math.Clamp(dt * 4f, 0f, 1f);
        float a = _wobble * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vec2(dir.X * c - dir.Z * s, dir.X * s + dir.Z * c);
    }
}
