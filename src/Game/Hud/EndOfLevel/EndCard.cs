namespace Swarmhold.Game.Hud.EndOfLevel;

/// <summary>
/// The win or lose card. Its screen is switched on the moment the level ends, but the card holds
/// back while the last base bursts: the dim fades in, then the card pops up with the level's
/// figures and chart. Its buttons take presses once it shows, and the main one gets the focus
/// once it stands still.
/// </summary>
public sealed class EndCard : Component
{
    public const float DELAY = 1.4f;
    public const float ENTER_SECONDS = 0.45f;
    // The burst is seen in full colour first; the dim comes in as the card does.
    private const float DIM_FROM = 0.8f;
    private const float DIM_SECONDS = 0.9f;

    internal UiImage? _dim;
    internal float _dimAlpha = 0.6f;
    internal SceneObject? _content;
    internal UiButton? _primary;
    internal UiButton[] _buttons = [];
    internal UiText? _time, _recruited, _lost, _bases, _largest;
    internal ArmyChart? _chart;
    internal LevelStats? _stats;

    private bool _entering;
    private float _age;
    private bool _filled;
    private bool _ready;

    /// <summary>The card is fully in: its buttons work and the main one has the focus.</summary>
    public bool IsReady => _ready;

    public UiButton? Primary => _primary;

    /// <summary>Starts the entrance; called as the screen is switched on.</summary>
    public void Enter()
    {
        _entering = true;
        _age = 0f;
        _ready = false;
        SetButtons(false);
        Pose();
    }

    protected override void OnLateFrame()
    {
        if (!_entering || _ready) return;
        _age += Engine.Time.DeltaTime;
        if (_age >= DELAY && !_filled)
        {
            Fill();
            // Pressable from the moment it shows; the focus waits until it stands still.
            SetButtons(true);
        }
        Pose();
        if (_age < DELAY + ENTER_SECONDS) return;
        _ready = true;
        // A button the player has already moved to during the entrance keeps the focus.
        if (Engine.FindObjectOfType<EventSystem>() is { } events && events.Selected is null) events.Select(_primary);
    }

    private void Pose()
    {
        if (_dim is not null) _dim.Color = _dim.Color.WithAlpha(_dimAlpha * Tween.OutQuad((_age - DIM_FROM) / DIM_SECONDS));
        if (_content is null) return;
        float p = (_age - DELAY) / ENTER_SECONDS;
        float s = p <= 0f ? 0f : p >= 1f ? 1f : Tween.OutBack(p);
        _content.Transform.LocalScale = new Vec3(s, s, s);
    }

    private void Fill()
    {
        _filled = true;
        var stats = _stats;
        if (stats is null) return;
        // Normally done as the level ended; a card shown some other way still reads a stopped clock.
        stats.Finish();
        Set(_time, EndCardText.Clock(stats.Seconds));
        Set(_recruited, EndCardText.Count(stats.Recruited));
        Set(_lost, EndCardText.Count(stats.WarriorsLost));
        Set(_bases, EndCardText.Count(stats.BasesDestroyed));
        Set(_largest, EndCardText.Count(stats.LargestArmy));
        _chart?.Plot(stats);
    }

    private void SetButtons(bool on)
    {
        for (int i = 0; i < _buttons.Length; i++) _buttons[i].Interactable = on;
    }

    private static void Set(UiText? text, string value)
    {
        if (text is not null) text.Text = value;
    }
}
