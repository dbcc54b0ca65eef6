namespace Swarmhold.Game.Hud.Onboarding;

/// <summary>
/// Teaches the first level in three prompts: steer, sweep the crowd, bring them to the base. Each
/// ends when the player has done it, whatever the order; the steps done are kept in the
/// preferences, so none comes back, not after a restart and not in a later game. While the player
/// carries figures the way to the base is marked on the ground. A closing line says what comes
/// next and goes by itself.
/// </summary>
public sealed class Onboarding : LevelListenerComponent, ITextOwner
{
    /// <summary>Our own key: the lobby reads "TUTORIAL_COMPLETED" to skip the first level, which this must not do.</summary>
    public const string STEPS_DONE_KEY = "ONBOARDING_STEPS_DONE";
    public const int STEER = 0, SWEEP = 1, DELIVER = 2, DONE = 3;
    public const int CLOSING = DONE;
    public const float STEER_DISTANCE = 3f;
    public const int SWEEP_COUNT = 3;
    public const int DELIVER_COUNT = 3;
    public const float FIRST_PROMPT_DELAY = 0.4f;
    public const float CLOSING_SECONDS = 5f;
    // A jump this long in one frame is a revival at the base, not a run.
    private const float TELEPORT = 2f;

    // Each prompt's title and hint, by step, and the deliveries counted so far: looked up once a language.
    private static readonly string[] Titles =
        [TextKeys.ONBOARDING_STEER_TITLE, TextKeys.ONBOARDING_SWEEP_TITLE, TextKeys.ONBOARDING_DELIVER_TITLE, TextKeys.ONBOARDING_CLOSING_TITLE];
    private static readonly string[] Hints =
        [TextKeys.ONBOARDING_STEER_HINT, TextKeys.ONBOARDING_SWEEP_HINT, TextKeys.ONBOARDING_DELIVER_HINT, TextKeys.ONBOARDING_CLOSING_HINT];
    private readonly string[] _titles = new string[DONE + 1];
    private readonly string[] _hints = new string[DONE + 1];
    private readonly string[] _progress = new string[DELIVER_COUNT + 1];

    internal OnboardingPrompt? _prompt;
    internal WayMarker? _way;
    internal UIController? _ui;
    internal PauseMenu? _pause;

    private bool _running;
    private int _step;
    private Character? _player;
    private Vec3 _last;
    private bool _hasLast;
    private float _travelled;
    private int _delivered;
    private float _readyTime;
    private float _closingTime;

    public int Step => _step;
    public bool IsRunning => _running;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        // The first level of the build list teaches; a level tried from a file (it opens at the same index) does not.
        if (Engine.Scenes.ActiveSceneIndex != SceneLoader.FIRST_LEVEL_INDEX || ProgressLock.IsOn(Engine)) return;
        _step = Math.Clamp(Engine.Prefs.GetInt(STEPS_DONE_KEY, 0), 0, DONE);
        _running = _step < DONE;
        if (_running) Relabel(UiTexts.For(Engine));
    }

    /// <summary>The prompts in a new language; one on the card keeps its words until it comes back (the game is paused meanwhile).</summary>
    public void Relabel(TextTable texts)
    {
        for (int i = 0; i <= DONE; i++)
        {
            _titles[i] = texts[Titles[i]];
            _hints[i] = texts[Hints[i]];
        }
        for (int i = 0; i <= DELIVER_COUNT; i++) _progress[i] = texts.Format(TextKeys.ONBOARDING_PROGRESS, "done", i, "total", DELIVER_COUNT);
    }

    public override void OnHappening(in Happening h)
    {
        if (h.Kind == HappeningKind.Delivered && _running && ReferenceEquals(h.Leader, _player)) _delivered++;
    }

    protected override void OnLateFrame()
    {
        if (!_running) return;
        _player ??= FindPlayer();
        var player = _player;
        if (player is null) return;

        Track(player);
        var swept = player.GetSweptMobs();
        int carrying = swept?.Count ?? 0;
        if (_step < DONE && IsDone(_step, carrying)) Advance();

        bool canShow = CanShow(player);
        if (canShow) _readyTime += Engine.Time.DeltaTime;
        else _readyTime = 0f;

        if (_step < DONE && carrying > 0 && canShow && player.GetThisBase() is { } home && _way is not null)
            _way.Mark(player.GetPosition(), home.Transform.Position, home.GetRadius() * 0.6f, player.GetCharacterColor());

        var prompt = _prompt;
        if (prompt is null) return;
        if (!canShow || _readyTime < FIRST_PROMPT_DELAY)
        {
            prompt.Hide();
            return;
        }
        switch (_step)
        {
            case STEER: prompt.Show(STEER, _titles[STEER], _hints[STEER], "", stick: true); break;
            case SWEEP: prompt.Show(SWEEP, _titles[SWEEP], _hints[SWEEP], "", stick: false); break;
            case DELIVER: prompt.Show(DELIVER, _titles[DELIVER], _hints[DELIVER], _progress[Math.Min(_delivered, DELIVER_COUNT)], stick: false); break;
            default:
                _closingTime += Engine.Time.DeltaTime;
                if (_closingTime < CLOSING_SECONDS) prompt.Show(CLOSING, _titles[CLOSING], _hints[CLOSING], "", stick: false);
                else
                {
                    prompt.Hide();
                    _running = false;
                }
                break;
        }
    }

    private bool IsDone(int step, int carrying) => step switch
    {
        STEER => _travelled >= STEER_DISTANCE,
        // Someone quick may sweep and deliver before reading the prompt.
        SWEEP => carrying >= SWEEP_COUNT || _delivered > 0,
        DELIVER => _delivered >= DELIVER_COUNT,
        _ => true,
    };

    /// <summary>One step a frame, so each finished prompt is seen to go before the next arrives.</summary>
    private void Advance()
    {
        _step++;
        Engine.Prefs.SetInt(STEPS_DONE_KEY, _step);
    }

    private void Track(Character player)
    {
        if (!player.IsActive())
        {
            _hasLast = false;
            return;
        }
        var p = player.Transform.Position;
        if (_hasLast)
        {
            float d = Vec2.Distance(new Vec2(p.X, p.Z), new Vec2(_last.X, _last.Z));
            if (d < TELEPORT) _travelled += d;
        }
        _last = p;
        _hasLast = true;
    }

    /// <summary>Not while the level fades, the game is paused, the leader waits to come back or the level is over.</summary>
    private bool CanShow(Character player)
    {
        if (!player.IsActive()) return false;
        if (_pause is { IsPaused: true }) return false;
        var ui = _ui;
        if (ui is null) return true;
        if (ui._overlayImage is { } overlay && overlay.SceneObject.ActiveInHierarchy) return false;
        return !IsOn(ui._winScreen) && !IsOn(ui._loseScreen);
    }

    private Character? FindPlayer()
    {
        var leaders = Engine.FindObjectsOfType<Character>(includeInactive: true);
        for (int i = 0; i < leaders.Count; i++)
            if (leaders[i]._characterType == Character.CharacterType.Player) return leaders[i];
        return null;
    }

    private static bool IsOn(SceneObject? o) => o is not null && o.IsAlive && o.ActiveInHierarchy;
}
