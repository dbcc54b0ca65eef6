namespace Swarmhold.Platform.Services;

/// <summary>
/// The social-network SDK layer, local: initialisation completes at the start of the next frame
/// (the first one that begins after the call); the host or a test can cover and uncover the game
/// through <see cref="SetGameShown"/>.
/// </summary>
public sealed class LocalSocialSdk
{
    private readonly Engine _engine;
    private Action? _pendingCompletion;
    private Action<bool>? _onHideGame;
    private long _requestedInFrame;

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
        _requestedInFrame = _engine.FrameSerial;
    }

    public void ReportActivation() => Activations++;

    /// <summary>The SDK covers the game (false) or gives the screen back (true).</summary>
    public void SetGameShown(bool shown)
    {
        try { _onHideGame?.Invoke(shown); }
        catch (Exception e) { _engine.Log.Error($"Social SDK hide/show callback failed: {e}"); }
    }

    internal void OnFrame()
    {
        // Called at the start of a frame: anything asked for before this frame is due now.
        if (_pendingCompletion is null || _requestedInFrame >= _engine.FrameSerial) return;
        var completion = _pendingCompletion;
        _pendingCompletion = null;
        IsInitialized = !FailInitialization;
        try { completion(); }
        catch (Exception e) { _engine.Log.Error($"Social SDK completion failed: {e}"); }
    }
}
