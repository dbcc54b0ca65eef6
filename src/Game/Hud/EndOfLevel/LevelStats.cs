namespace Swarmhold.Game.Hud.EndOfLevel;

/// <summary>
/// The level's figures for the end card: the player's recruits, losses, bases destroyed and
/// largest army, and every team's army size sampled over the level. The samples live in a fixed
/// buffer: when it is full, neighbours merge (keeping the larger) and the interval doubles, so a
/// long level costs no more than a short one.
/// </summary>
public sealed class LevelStats : LevelListenerComponent
{
    public const int MAX_TEAMS = 8;
    public const int CAPACITY = 128;
    public const float FIRST_INTERVAL = 0.5f;

    private readonly short[][] _armies = CreateBuffers();
    private readonly Character?[] _leaders = new Character?[MAX_TEAMS];
    private int _teams;
    private int _samples;
    private float _interval = FIRST_INTERVAL;
    private float _sinceSample;
    private bool _finished;
    private float _endTime;
    private Character? _player;

    public int Recruited { get; private set; }
    public int WarriorsLost { get; private set; }
    public int BasesDestroyed { get; private set; }
    /// <summary>The player's largest army size, counting the leader as the board does.</summary>
    public int LargestArmy { get; private set; } = 1;
    public bool IsFinished => _finished;
    public int TeamCount => _teams;
    public int SampleCount => _samples;
    /// <summary>Seconds of game time between two samples.</summary>
    public float SampleInterval => _interval;

    /// <summary>Whole seconds of the level clock, frozen when the level ended.</summary>
    public int Seconds => (int)(_finished ? _endTime : Level?._gameTimer ?? 0f);

    public Character? Leader(int team) => (uint)team < (uint)_teams ? _leaders[team] : null;

    /// <summary>A team's army size at a sample; 0 while its leader is down or out.</summary>
    public int Army(int team, int sample) => (uint)team < (uint)_teams && (uint)sample < (uint)_samples ? _armies[team][sample] : 0;

    public override void OnHappening(in Happening h)
    {
        if (_finished) return;
        FindLeaders();
        switch (h.Kind)
        {
            case HappeningKind.Delivered when IsPlayer(h.Leader):
                Recruited++;
                break;
            case HappeningKind.WarriorDied when IsPlayer(h.Leader):
                WarriorsLost++;
                break;
            case HappeningKind.BaseFell when h.Base is { } b && !b.IsPlayerBase():
                BasesDestroyed++;
                break;
        }
    }

    /// <summary>The level is over: the clock and the figures stop here. Later calls change nothing.</summary>
    public void Finish()
    {
        if (_finished) return;
        FindLeaders();
        _endTime = Level?._gameTimer ?? 0f;
        Sample();
        _finished = true;
    }

    protected override void OnLateFrame()
    {
        if (_finished) return;
        FindLeaders();
        if (_player is { } p && p.IsActive()) LargestArmy = Math.Max(LargestArmy, p.GetCurrentWarriorsAmount() + 1);
        if (_samples == 0)
        {
            Sample();
            return;
        }
        _sinceSample += Engine.Time.DeltaTime;
        if (_sinceSample < _interval) return;
        _sinceSample -= _interval;
        Sample();
    }

    private void Sample()
    {
        if (_samples == CAPACITY) Halve();
        for (int t = 0; t < _teams; t++) _armies[t][_samples] = (short)ArmySize(_leaders[t]);
        _samples++;
    }

    private void Halve()
    {
        int half = CAPACITY / 2;
        for (int t = 0; t < _teams; t++)
        {
            var a = _armies[t];
            for (int i = 0; i < half; i++) a[i] = Math.Max(a[2 * i], a[2 * i + 1]);
        }
        _samples = half;
        _interval *= 2f;
    }

    private static int ArmySize(Character? leader) =>
        leader.Exists() && leader.IsActive() ? leader.GetCurrentWarriorsAmount() + 1 : 0;

    private bool IsPlayer(Character? leader) => leader is not null && ReferenceEquals(leader, _player);

    /// <summary>The leaders in the board's order, once the level has composed itself.</summary>
    private void FindLeaders()
    {
        if (_teams > 0) return;
        var all = Engine.FindObjectsOfType<Character>(includeInactive: true);
        for (int i = 0; i < all.Count && _teams < MAX_TEAMS; i++)
        {
            _leaders[_teams++] = all[i];
            if (all[i]._characterType == Character.CharacterType.Player) _player = all[i];
        }
    }

    private static short[][] CreateBuffers()
    {
        var buffers = new short[MAX_TEAMS][];
        for (int i = 0; i < MAX_TEAMS; i++) buffers[i] = new short[CAPACITY];
        return buffers;
    }
}
