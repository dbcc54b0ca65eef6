namespace Swarmhold.Game.Content.Sim;

/// <summary>
/// A scripted player. It steers only through the joystick axes and presses buttons only with the
/// pointer, as a person would: it circles behind clusters of free mobs, drives them home into the
/// base, and once its army is large heads for the nearest enemy base.
/// </summary>
internal sealed class Autopilot
{
    private enum Mode { Gather, Deliver, Attack }

    private const float REPLAN_SECONDS = 0.5f;
    private const float CLUSTER_RADIUS = 4f;
    private const int MAX_CANDIDATES = 160;
    private const int ATTACK_ARMY = 25;
    private const int RETREAT_ARMY = 8;

    private readonly string? _afterEnd;
    private readonly NavPath _path = new();
    private Mode _mode;
    private Vec3 _waypoint, _goal;
    private bool _hasGoal;
    private float _endTimer;
    private bool _roundTheSide;
    private Vec3 _beyond, _side;
    private float _replanTimer, _modeTimer, _stuckTimer, _dodgeTimer, _screenTimer;
    private Vec3 _lastPosition, _dodge;
    private int _pressFrame = -1;
    private Vec2 _pressAt;
    private int _loadCount = -1;
    private bool _pressedThisScene;

    public Autopilot(string? afterEnd) => _afterEnd = afterEnd;

    public bool Steers { get; init; } = true;

    /// <summary>Sets the input for the next frame.</summary>
    public void BeforeFrame(Engine engine, SceneProbe probe, float dt)
    {
        var input = engine.Input;
        if (probe.LoadCount != _loadCount)
        {
            _loadCount = probe.LoadCount;
            _pressedThisScene = false;
            _screenTimer = 0f;
            _endTimer = 0f;
            _mode = Mode.Gather;
            _hasGoal = false;
        }
        _screenTimer += dt;

        if (_pressFrame >= 0)
        {
            // Finger up on the frame after it went down: that makes the click.
            input.SetPointer(_pressAt, false);
            _pressFrame = -1;
            return;
        }

        if (probe.Lobby is not null)
        {
            Release(input);
            if (!_pressedThisScene && _screenTimer > 1.2f && Press(engine, "PlayButton")) _pressedThisScene = true;
            return;
        }

        if (probe.Outcome is not null)
        {
            Release(input);
            string? button = _afterEnd switch
            {
                "next" => "NextLevelButton",
                "restart" => "RestartButton",
                "lobby" => "LobbyButton",
                _ => null,
            };
            if (button is not null && !_pressedThisScene)
            {
                _endTimer += dt;
                // Give the end screen a moment on screen before pressing.
                if (_endTimer > 1f && Press(engine, button)) _pressedThisScene = true;
            }
            return;
        }

        if (!Steers || probe.Player is not { } player || player._thisCharacterBase is not { } home) return;
        if (!player.IsActive())
        {
            Release(input);
            return;
        }
        Steer(engine, probe, player, home, dt);
    }

    private static void Release(InputState input)
    {
        input.SetVirtualAxis(InputState.Horizontal, 0f);
        input.SetVirtualAxis(InputState.Vertical, 0f);
    }

    private bool Press(Engine engine, string buttonName)
    {
        var obj = engine.FindObjectByName(buttonName);
        var rect = obj?.GetComponent<UiRect>();
        if (obj is null || rect is null || !obj.ActiveInHierarchy || rect.ScreenRect.Width <= 0) return false;
        _pressAt = rect.ScreenRect.Center;
        engine.Input.SetPointer(_pressAt, true);
        _pressFrame = engine.Time.FrameCount;
        return true;
    }

    // ------------------------------------------------------------------ steering

    private void Steer(Engine engine, SceneProbe probe, Character player, Base home, float dt)
    {
        var position = player.Transform.Position;
        var homePosition = home.GetPosition();
        int army = player._botsAmount;
        _replanTimer -= dt;
        _modeTimer += dt;

        // Mode changes.
        if (_mode != Mode.Attack && (army >= ATTACK_ARMY || player.IsWarriorsContainerFull()) && NearestEnemyBase(probe, player) is not null)
            SetMode(Mode.Attack);
        else if (_mode == Mode.Attack && (army < RETREAT_ARMY || NearestEnemyBase(probe, player) is null))
            SetMode(Mode.Gather);

        switch (_mode)
        {
            case Mode.Attack:
            {
                var target = NearestEnemyBase(probe, player)!;
                var tp = target.GetPosition();
                float range = 4f * MathF.Sqrt(player.GetUpgradedRadiusScale());
                if (Flat(tp - position).Length() < range * 0.6f)
                {
                    Release(engine.Input);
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
                    if (!PlanGather(engine, probe, position, homePosition, home.GetRadius()))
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
            _waypoint = NextCorner(engine, position, _goal);
        }
        var dir = Flat(_waypoint - position);
        if (dir.LengthSquared() < 0.25f)
        {
            _waypoint = NextCorner(engine, position, _goal);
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
            Release(engine.Input);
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

    private Vec3 NextCorner(Engine engine, Vec3 from, Vec3 to)
    {
        if (!engine.Navigation.IsBuilt || !engine.Navigation.CalculatePath(from, to, _path) || _path.Corners.Count < 2) return to;
        var corners = _path.Corners;
        for (int i = 1; i < corners.Count; i++)
            if (Flat(corners[i] - from).LengthSquared() > 0.36f) return corners[i];
        return to;
    }

    /// <summary>
    /// Picks the densest reachable cluster of free mobs and a point just beyond it, seen from home,
    /// so that the run back home drives the cluster into the base.
    /// </summary>
    private bool PlanGather(Engine engine, SceneProbe probe, Vec3 position, Vec3 home, float homeRadius)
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
            if (Flat(p - home).Length() < homeRadius + 1f) continue;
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
        _beyond = ClampToGround(engine, bestPoint + away * 4f);
        // Coming from the home side, go round the cluster rather than through it, which would scatter it.
        var side = new Vec3(-away.Z, 0, away.X);
        if (Vec3.Dot(side, position - bestPoint) < 0f) side = -side;
        _side = ClampToGround(engine, bestPoint + side * 5f + away * 1.5f);
        _roundTheSide = Vec3.Dot(Flat(position - bestPoint), away) < 2f && Flat(bestPoint - position).Length() > 3f;
        _hasGoal = true;
        return true;
    }

    private static Vec3 ClampToGround(Engine engine, Vec3 p)
    {
        if (engine.Physics.Walls is { } w)
        {
            p.X = Math.Clamp(p.X, w.Min.X + 1.5f, w.Max.X - 1.5f);
            p.Z = Math.Clamp(p.Z, w.Min.Y + 1.5f, w.Max.Y - 1.5f);
        }
        return p;
    }

    private static bool IsFree(Mob m) => m.Exists() && m.SceneObject.ActiveSelf && !m.IsBusy && !m.IsTaken;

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

    private static Vec3 Flat(Vec3 v) => new(v.X, 0, v.Z);
}
