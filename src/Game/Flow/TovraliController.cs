namespace Swarmhold.Game.Flow;

/// <summary>Starts the social-network SDK once and stops game time while the SDK covers the game.</summary>
public sealed class TovraliController : Singleton<TovraliController>
{
    public const string INIT_FAILED_MESSAGE = "Failed to Initialize the Tovrali SDK";

    // Replaces the registration: nothing asks for this instance.
    protected override void OnLoad()
    {
        var social = Engine.Social;
        if (social.IsInitialized) social.ReportActivation();
        else social.Initialize(InitCallback, OnHideGame);
        Engine.KeepAcrossLoads(SceneObject);
    }

    private void InitCallback()
    {
        var social = Engine.Social;
        if (social.IsInitialized) social.ReportActivation();
        else Engine.Log.Warning(INIT_FAILED_MESSAGE);
    }

    private void OnHideGame(bool isGameShown) => Engine.Time.TimeScale = isGameShown ? 1f : 0f;
}
