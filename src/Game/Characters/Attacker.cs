/*
 * Picks the target for a leader and passes it on to the leader's warriors. Init must come first,
 * since the other methods rely on the leader it stores. Tick is called with the current range and,
 * at intervals, asks the two containers for the nearest enemy leader and base, then starts, keeps
 * or stops a fight. The fight's kind and its recorded targets are separate state: StopFighting
 * resets the kind only, while NulifyAttackingData clears both.
 */
namespace Swarmhold.Game.Characters;

/// <summary>Chooses what a leader and its army fight; shared by the leader and its warriors.</summary>
public sealed class Attacker
{
    public enum FightWith { None = 0, Enemy = 1, Base = 2 }

    private CharactersContainer? _charsContainer;
    private BasesController? _basesContainer;
    private Character? _thisChar;
    internal Character? _targetCharacter;
    internal Base? _targetBase;
    /// <summary>
    /// Seconds between scans. For AI leaders Init scales it by 0.8 to 1.2, giving 0.16 to 0.24 s.
    /// </summary>
    internal float _timeToFindEnemy = 0.2f;
    internal float _findingTimer;
    internal FightWith _currentTargetType;
    /// <summary>
    /// The range from the latest Tick, kept so GetRandomTarget can search with it between scans;
    /// zero until the first Tick.
    /// </summary>
    private float _range;

    public void Init(bool isPlayerAttacker, CharactersContainer charsContainer, BasesController basesContainer, Character thisChar)
    {
        _charsContainer = charsContainer;
        _basesContainer = basesContainer;
        _thisChar = thisChar;
        // AI leaders scan at slightly different rates so their scans spread over frames.
        if (!isPlayerAttacker) _timeToFindEnemy *= thisChar.Engine.Random.Range(0.8f, 1.2f);
    }

    public void Tick(float range)
    {
        var self = _thisChar!;
        _range = range;
        _findingTimer += self.Engine.Time.DeltaTime;
        // Frames between scans end here, so a fight goes on unchanged until the next scan is due.
        if (_findingTimer < _timeToFindEnemy) return;
        _findingTimer = 0f;

        var c = _charsContainer?.GetCharacterInFightingRange(self, range);
        var b = _basesContainer?.GetBaseInFightingRange(self, range);

        // A base is taken on only when no enemy leader is in range. A defending leader does not
        // attack bases, and a fight already running is ended in that case.
        if (b is not null && c is null)
        {
            if (b.IsActive() && !self.IsDefending())
            {
                if (_currentTargetType != FightWith.Base) StartBaseAttacking(b);
            }
            else if (_currentTargetType != FightWith.None)
            {
                // Cleared by hand because StopFighting keeps recorded targets, and GetRandomTarget
                // would go on returning this base.
                _targetBase = null;
                StopFighting();
            }
            return;
        }

        if (_targetBase is not null)
        {
            bool gone = !_targetBase.Exists() || !_targetBase.IsActive();
            // The test for a missing or fallen base comes first, so the distance is measured only
            // to one that still stands.
            if (gone || Vec3.Distance(self.Transform.Position, _targetBase.Transform.Position) > range)
            {
                _targetBase = null;
                // Resets the kind to None, so an enemy leader found in this same scan starts a new
                // fight just below.
                StopFighting();
            }
        }

        if (c is not null && c.IsActive())
        {
            // Starts only on a change of kind or of leader. Against the same leader nothing is
            // reissued, so warriors keep the targets they were given.
            if (_currentTargetType != FightWith.Enemy || _targetCharacter != c) StartFighting(c);
        }
        else if (_currentTargetType != FightWith.None)
        {
            StopFighting();
        }
    }

    /// <summary>
    /// The recorded base while there is one; else a random warrior of the enemy leader, or the
    /// leader itself once it has none.
    /// </summary>
    public SceneObject? GetRandomTarget()
    {
        if (_targetBase is not null) return _targetBase.SceneObject;

        var enemy = _targetCharacter;
        if (enemy is null)
        {
            // Looked up for this pick only; the fight's record stays as it is.
            enemy = _charsContainer?.GetCharacterInFightingRange(_thisChar!, _range);
            if (!enemy.Exists()) return null;
        }

        var warriors = enemy.GetWarriorsList();
        // The leader itself becomes the target only after its last warrior is gone, so the army
        // shields it until then.
        if (warriors.Count == 0) return enemy.SceneObject;
        return warriors[_thisChar!.Engine.Random.Range(0, warriors.Count)].SceneObject;
    }

    private void StartFighting(Character targetChar)
    {
        var self = _thisChar!;
        // Recorded before the warriors are assigned, because GetRandomTarget reads it to find the
        // enemy army.
        _targetCharacter = targetChar;
        _currentTargetType = FightWith.Enemy;
        self.StartFighting(targetChar.SceneObject);
        var warriors = self.GetWarriorsList();
        // Draws separately for each warrior, which spreads the army over the enemy's warriors;
        // several may still draw the same one.
        for (int i = 0; i < warriors.Count; i++) warriors[i].SetAttackingTarget(GetRandomTarget());
    }

    private void StartBaseAttacking(Base targetBase)
    {
        var self = _thisChar!;
        _targetBase = targetBase;
        _currentTargetType = FightWith.Base;
        self.StartFighting(targetBase.SceneObject);
        var warriors = self.GetWarriorsList();
        // Against a base the whole army gets the same object, with no draw.
        for (int i = 0; i < warriors.Count; i++) warriors[i].SetAttackingTarget(targetBase.SceneObject);
    }

    /// <summary>Ends the fight for the whole army; the recorded targets stay.</summary>
    public void StopFighting()
    {
        var self = _thisChar!;
        var warriors = self.GetWarriorsList();
        // A null target is how warriors are told that the fight is over.
        for (int i = 0; i < warriors.Count; i++) warriors[i].SetAttackingTarget(null);
        self.StopFighting();
        _currentTargetType = FightWith.None;
    }

    /// <summary>Forgets the fight at once, without touching warriors, weapon or camera.</summary>
    public void NulifyAttackingData()
    {
        _targetCharacter = null;
        _targetBase = null;
        // With the kind back at None, the next scan that finds a target starts a fight from
        // scratch; the scan timer is left running.
        _currentTargetType = FightWith.None;
    }

    public bool IsFighting() => _currentTargetType != FightWith.None;

    public bool TargetIsBase() => _targetBase is not null;

    private void print(string value) => _thisChar?.Engine.Log.Info(value);
    private void print(int value) => print(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    /// <summary>
    /// The invariant culture keeps the decimal point, so 1.5 is logged as 1.5 even where the system
    /// locale writes a comma.
    /// </summary>
    private void print(float value) => print(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    private void print(Vec3 value) => print(value.ToString());
    private void print(Vec2 value) => print(value.ToString());
    private void print(bool value) => print(value ? "True" : "False");
}
