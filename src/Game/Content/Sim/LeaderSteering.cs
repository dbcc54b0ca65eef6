using static Swarmhold.Game.Content.Sim.Ground;

namespace Swarmhold.Game.Content.Sim;

/// <summary>
/// How the scripted player moves its leader: it circles behind clusters of free mobs and drives
/// them home, defends the base when an army comes near, and attacks a base it can beat. It works
/// only through the joystick axes.
/// </summary>
internal sealed class LeaderSteering : ILeaderSteering
{
    private enum Mode { Gather, Deliver, Attack, Defend }

    private const float REPLAN_SECONDS = 0.5f;
    private const float CLUSTER_RADIUS = 4f;
    private const int MAX_CANDIDATES = 160;
    private const int ATTACK_ARMY = 25;
    private const int RETREAT_ARMY = 8;
    private const int DEFEND_ARMY = 5;
    private const float DEFEND_SECONDS = 3f;
    private const float GUARD_RADIUS = 10f;
    private const float RAID_RADIUS = 16f;
    private const int RAIDER_ARMY = 10;

    private readonly NavPath _path = new();
    private Mode _mode;
    private Vec3 _waypoint, _goal;
    private bool _hasGoal;
    private int _homeHP = -1;
    private float _homeHitTimer = 99f;
    private bool _roundTheSide;
    private Vec3 _beyond, _side;
    private float _replanTimer, _modeTimer, _stuckTimer, _dodgeTimer;
    private Vec3 _lastPosition, _dodge;

    public string ModeName => _mode.ToString();

    /// <summary>A new scene: start by gathering.</summary>
    public void Reset()
    {
        _mode = Mode.Gather;
        _hasGoal = false;
        _homeHP = -1;
        _homeHitTimer = 99f;
    }

    public void Steer(Engine engine, SceneProbe probe, Character player, Base home, float dt)
    {
        var position = player.Transform.Position;
        var homePosition = home.GetPosition();
        int army = player._botsAmount;
        _replanTimer -= dt;
        _modeTimer += dt;

        // A person watches the base bar: hit points going down mean the base is under attack.
        if (_homeHP >= 0 && home._HP < _homeHP) _homeHitTimer = 0f;
        else _homeHitTimer += dt;
        _homeHP = home._HP;
        bool homeUnderAttack = _homeHitTimer < DEFEND_SECONDS || IsRaiderNear(probe, player, homePosition);

        // Mode changes.
        var target = ChooseTarget(probe, player, army);
        if (homeUnderAttack && army >= DEFEND_ARMY)
        {
            if (_mode != Mode.Defend) SetMode(Mode.Defend);
        }
        else if (_mode == Mode.Defend)
            SetMode(Mode.Gather);
        else if (_mode != Mode.Attack && target is not null)
            SetMode(Mode.Attack);
        else if (_mode == Mode.Attack && (army < RETREAT_ARMY || NearestEnemyBase(probe, player) is null))
            SetMode(Mode.Gather);

        switch (_mode)
        {
            case Mode.Defend:
            {
                _goal = homePosition;
                _hasGoal = true;
                if (Flat(homePosition - position).Length() < 2f)
                {
                    Autopilot.Release(engine.Input);
                    return;
                }
                break;
            }
            case Mode.Attack:
            {
                var attacked = target ?? NearestEnemyBase(probe, player)!;
                var tp = attacked.GetPosition();
                float range = 4f * MathF.Sqrt(player.GetUpgradedRadiusScale());
                if (Flat(tp - position).Length() < range * 0.6f)
                {
                    Autopilot.Release(engine.Input);
                    return;
                }
                _goal = tp;
                _hasGoal = true;
                break;
            }
            case Mode.Deliver:
            {
                _goal = homePosition;
                _hasGoal = true;
                // Run through the middle of the base, then go and look for more.
                if (Flat(homePosition - position).Length() < 1.2f || _modeTimer > 25f) SetMode(Mode.Gather);
                break;
            }
            default:
            {
                if (!_hasGoal)
                {
                    if (!PlanGather(engine, probe, player, position, homePosition, home.GetRadius()))
                    {
                        // Nothing left to gather: guard the base.
                        _goal = homePosition;
                        _hasGoal = true;
                        break;
                    }
                }
                if (_roundTheSide && Flat(_side - position).Length() < 1.5f) _roundTheSide = false;
                _goal = _roundTheSide ? _side : _beyond;
                if ((!_roundTheSide && Flat(_beyond - position).Length() < 1.5f) || _modeTimer > 20f)
                    SetMode(Mode.Deliver);
                break;
            }
        }

        if (_replanTimer <= 0f)
        {
            _replanTimer = REPLAN_SECONDS;
            _waypoint = NextCorner(engine, _path, position, _goal);
        }
        var dir = Flat(_waypoint - position);
        if (dir.LengthSquared() < 0.25f)
        {
            _waypoint = NextCorner(engine, _path, position, _goal);
            dir = Flat(_waypoint - position);
        }

        // Unstick: a short sidestep when the leader has hardly moved for a while.
        _stuckTimer += dt;
        if (_stuckTimer > 1.5f)
        {
            if (Flat(position - _lastPosition).Length() < 0.4f && dir.LengthSquared() > 1f)
            {
                _dodgeTimer = 0.8f;
                var side = new Vec3(-dir.Z, 0, dir.X);
                _dodge = Vec3.Normalize(side) * (engine.Time.FrameCount % 2 == 0 ? 1f : -1f);
            }
            _stuckTimer = 0f;
            _lastPosition = position;
        }
        if (_dodgeTimer > 0f)
        {
            _dodgeTimer -= dt;
            dir = _dodge;
        }

        if (dir.LengthSquared() < 1e-6f)
        {
            Autopilot.Release(engine.Input);
            return;
        }
        dir = Vec3.Normalize(dir);
        engine.Input.SetVirtualAxis(InputState.Horizontal, dir.X);
        engine.Input.SetVirtualAxis(InputState.Vertical, dir.Z);
    }

    private void SetMode(Mode mode)
    {
        _mode = mode;
        _modeTimer = 0f;
        _hasGoal = false;
        _replanTimer = 0f;
    }

    /// <summary>
    /// Picks the densest reachable cluster of free mobs and a point just beyond it, seen from home,
    /// so that the run back home drives the cluster into the base.
    /// </summary>
    private bool PlanGather(Engine engine, SceneProbe probe, Character player, Vec3 position, Vec3 home, float homeRadius)
    {
        var mobs = probe.Mobs;
        int n = mobs.Count;
        if (n == 0) return false;
        int stride = Math.Max(1, n / MAX_CANDIDATES);
        float best = 0f;
        Vec3 bestPoint = default;
        float r2 = CLUSTER_RADIUS * CLUSTER_RADIUS;
        for (int i = 0; i < n; i += stride)
        {
            var m = mobs[i];
            if (!IsFree(m)) continue;
            var p = m.Transform.Position;
            if (Flat(p - home).Length() < homeRadius + 1f || IsGuarded(probe, player, p)) continue;
            int near = 0;
            for (int k = 0; k < n; k++)
            {
                var o = mobs[k];
                if (IsFree(o) && Flat(o.Transform.Position - p).LengthSquared() < r2) near++;
            }
            float distance = Flat(p - position).Length() + 0.5f * Flat(p - home).Length();
            float score = near / (distance + 8f);
            if (score > best)
            {
                best = score;
                bestPoint = p;
            }
        }
        if (best <= 0f) return false;

        var away = Flat(bestPoint - home);
        away = away.LengthSquared() > 1e-4f ? Vec3.Normalize(away) : Vec3.UnitZ;
        _beyond = Clamp(engine, bestPoint + away * 4f);
        // Coming from the home side, go round the cluster rather than through it, which would scatter it.
        var side = new Vec3(-away.Z, 0, away.X);
        if (Vec3.Dot(side, position - bestPoint) < 0f) side = -side;
        _side = Clamp(engine, bestPoint + side * 5f + away * 1.5f);
        _roundTheSide = Vec3.Dot(Flat(position - bestPoint), away) < 2f && Flat(bestPoint - position).Length() > 3f;
        _hasGoal = true;
        return true;
    }

    /// <summary>A stronger enemy army stands close: walking there would only feed it.</summary>
    private static bool IsGuarded(SceneProbe probe, Character player, Vec3 p)
    {
        foreach (var c in probe.Characters)
        {
            if (c == player || !c.IsActive() || c._botsAmount < player._botsAmount) continue;
            if (Flat(c.Transform.Position - p).LengthSquared() < GUARD_RADIUS * GUARD_RADIUS) return true;
        }
        return false;
    }

    /// <summary>An enemy army heading into the home area: a base falls in seconds, so the army goes home first.</summary>
    private static bool IsRaiderNear(SceneProbe probe, Character player, Vec3 home)
    {
        foreach (var c in probe.Characters)
        {
            if (c == player || !c.IsActive() || c._botsAmount < RAIDER_ARMY) continue;
            if (Flat(c.Transform.Position - home).LengthSquared() < RAID_RADIUS * RAID_RADIUS) return true;
        }
        return false;
    }

    /// <summary>
    /// The enemy base worth attacking now: the army must be big enough on its own and beat the
    /// defending leader's army (as the leaderboard shows it); nearer bases first. None means keep recruiting.
    /// </summary>
    private static Base? ChooseTarget(SceneProbe probe, Character player, int army)
    {
        if (army < ATTACK_ARMY && !player.IsWarriorsContainerFull()) return null;
        Base? best = null;
        float bestScore = float.MaxValue;
        var p = player.Transform.Position;
        foreach (var c in probe.Characters)
        {
            var b = c._thisCharacterBase;
            if (c == player || b is null || !b.IsActive()) continue;
            int defenders = c.IsActive() ? c._botsAmount : 0;
            if (defenders + 5 > army && !player.IsWarriorsContainerFull()) continue;
            float score = Vec3.Distance(p, b.GetPosition()) + defenders * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    private static Base? NearestEnemyBase(SceneProbe probe, Character player)
    {
        Base? best = null;
        float bestDistance = float.MaxValue;
        var p = player.Transform.Position;
        foreach (var b in probe.Bases)
        {
            if (b == player._thisCharacterBase || !b.IsActive()) continue;
            float d = Vec3.Distance(p, b.GetPosition());
            if (d < bestDistance)
            {
                bestDistance = d;
                best = b;
            }
        }
        return best;
    }
}
