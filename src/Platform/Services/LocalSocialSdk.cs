namespace Swarmhold.Platform;

/// <summary>
/// The social-network SDK layer, local: initialisation completes on the next frame; the host or a
/// test can cover and uncover the game through <see cref="SetGameShown"/>.
/// </summary>
public sealed class LocalSocialSdk
{
    private readonly Engine _engine;
    private Action? _pendingCompletion;
    private Action<bool>? _onHideGame;
    private int _completeOnFrame = -1;

    internal LocalSocialSdk(Engine engine) => _engine = engine;

    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }
    public int InitializeCalls { get; private set; }

    /// <summary>When set, initialisation completes without success.</summary>
    public bool FailInitialization { get; set; }

    public void Initialize(Action onComplete, Action<bool> onHideGame)
    {
        InitializeCalls++;
        _pendingCompletion = onComplete;
        _onHideGame = onHideGame;
        _completeOnFrame = _engine.Time.FrameCount + 1;
    }

    public void ReportActivation() => Activations++;

    /// <summary>The SDK covers the game (false) or gives the screen back (true).</summary>
    public void SetGameShown(bool shown) => _onHideGame?.Invoke(shown);

    internal void OnFrame()
    {
        if (_pendingCompletion is null || _engine.Time.FrameCount < _completeOnFrame) return;
        var completion = _pendingCompletion;
        _pendingCompletion = null;
        IsInitialized = !FailInitialization;
        try { completion(); }
        catch (Exception e) { _engine.Log.Error($"Social SDK completion failed: {e}"); }
    }
}
