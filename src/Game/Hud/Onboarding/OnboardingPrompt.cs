namespace Swarmhold.Game.Hud.Onboarding;

/// <summary>
/// The card that carries one prompt at a time. A new prompt waits for the old one to leave; the
/// card drops in with a small overshoot and lifts away. Each prompt can wiggle a little joystick
/// beside its text, for the prompt that teaches steering.
/// </summary>
public sealed class OnboardingPrompt : Component
{
    public const float ENTER_SECONDS = 0.35f;
    public const float LEAVE_SECONDS = 0.22f;
    private const float DROP = 60f;

    internal UiRect? _card;
    internal UiText? _title;
    internal UiText? _hint;
    internal UiText? _progress;
    internal SceneObject? _stick;
    internal UiRect? _knob;

    private Vec2 _restOffset;
    private bool _wantShown;
    private int _wanted = -1;
    private string _wantedTitle = "", _wantedHint = "", _wantedProgress = "";
    private bool _wantedStick;
    private int _showing = -1;
    private float _phase;
    private bool _leaving;
    private float _stickTime;

    /// <summary>The prompt on the card, or -1 while it is empty or on its way out.</summary>
    public int Showing => _leaving ? -1 : _showing;

    public string Title => _title?.Text ?? "";

    public string Progress => _progress?.Text ?? "";

    public bool IsOnScreen => _card is not null && _card.SceneObject.ActiveSelf;

    protected override void OnLoad()
    {
        if (_card is null) return;
        _restOffset = _card.Offset;
        _card.SceneObject.SetActive(false);
    }

    /// <summary>Asks for a prompt; the same id again only updates its progress text.</summary>
    public void Show(int id, string title, string hint, string progress, bool stick)
    {
        _wantShown = true;
        _wanted = id;
        _wantedTitle = title;
        _wantedHint = hint;
        _wantedProgress = progress;
        _wantedStick = stick;
        if (id == _showing && !_leaving) SetText(_progress, progress);
    }

    public void Hide() => _wantShown = false;

    protected override void OnLateFrame()
    {
        var card = _card;
        if (card is null) return;
        float dt = Engine.Time.DeltaTime;
        bool mustLeave = _showing >= 0 && (!_wantShown || _wanted != _showing);
        if (mustLeave && !_leaving)
        {
            _leaving = true;
            _phase = 0f;
        }

        if (_leaving)
        {
            _phase += dt;
            float p = _phase / LEAVE_SECONDS;
            Pose(card, 1f - 0.12f * p, DROP * 0.5f * Tween.OutQuad(p));
            if (p < 1f) return;
            _leaving = false;
            _showing = -1;
            card.SceneObject.SetActive(false);
        }

        if (_showing < 0 && _wantShown)
        {
            _showing = _wanted;
            _phase = 0f;
            SetText(_title, _wantedTitle);
            SetText(_hint, _wantedHint);
            SetText(_progress, _wantedProgress);
            _stick?.SetActive(_wantedStick);
            card.SceneObject.SetActive(true);
        }
        if (_showing < 0) return;

        _phase += dt;
        float enter = _phase / ENTER_SECONDS;
        Pose(card, enter < 1f ? 0.85f + 0.15f * Tween.OutBack(enter) : 1f, enter < 1f ? DROP * (1f - Tween.OutQuad(enter)) : 0f);
        WiggleStick(dt);
    }

    private void Pose(UiRect card, float scale, float lift)
    {
        card.Transform.LocalScale = new Vec3(scale, scale, scale);
        card.Offset = _restOffset + new Vec2(0f, lift);
    }

    /// <summary>The knob swings left and right in its ring, as a thumb would drag it.</summary>
    private void WiggleStick(float dt)
    {
        if (_knob is null || _stick is not { ActiveSelf: true }) return;
        _stickTime += dt;
        float x = MathF.Sin(_stickTime * 3.2f) * 26f;
        float y = MathF.Sin(_stickTime * 1.6f) * 12f;
        _knob.Offset = new Vec2(x, y);
    }

    private static void SetText(UiText? text, string value)
    {
        if (text is not null && !string.Equals(text.Text, value, StringComparison.Ordinal)) text.Text = value;
    }
}
