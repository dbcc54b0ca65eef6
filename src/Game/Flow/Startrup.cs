/*
 * Wires a level together on its first frame, so that the objects found in the scene can work with
 * one another. The start report goes out first; then one mob container, created here, is shared by
 * the characters and bases, which also receive the same LevelEvents. Scene lookups may come back
 * null and pass through Need before they are used, so a gap surfaces as an exception naming the
 * level and the missing piece. The fade-in begins after the characters and bases are wired, and
 * LevelEvents gets its own references last.
 */
namespace Swarmhold.Game.Flow;

/// <summary>The composition root of a level: wires every leader, base and HUD element on its first frame.</summary>
public sealed class Startrup : Component
{
    public const int TARGET_FRAME_RATE = 60;
    public const string PLAYER_TAG = "Player";

    /// <summary>
    /// Used when the scene holds no EventSystem; a scene that has one can leave this null.
    /// </summary>
    internal ObjectTemplate? _eventSystem;

    protected override void OnFirstFrame()
    {
        Engine.Time.TargetFrameRate = TARGET_FRAME_RATE;
        Engine.Sound.EnterScene(MusicScene.Play);
        Composite();
    }

    /// <summary>
    /// The fixed wiring order: leaders before bases, the leaderboard after every leader has its
    /// nickname and team, the fade-in only once everything is wired. A missing object stops the
    /// composition at the step that needs it, with a log entry naming it.
    /// </summary>
    private void Composite()
    {
        // Runs before any step that can throw, so a level that fails to compose has still been
        // reported as started.
        ReportLevelStart();

        if (Engine.FindObjectOfType<EventSystem>() is null)
            Engine.Instantiate(Need(_eventSystem, "UI input-event template"));

        var ui = Need(Engine.FindObjectOfType<UIController>(), nameof(UIController));
        var overlay = Need(ui.GetOverlayImage(), "overlay image");
        // Opaque black from here until the fade starts; an exception in between leaves the screen
        // covered.
        overlay.SceneObject.SetActive(true);
        overlay.Color = ColorRgba.Black;

        var mobsMovement = Engine.FindObjectOfType<MobsMovement>();
        var charactersContainer = Engine.FindObjectOfType<CharactersContainer>();
        var basesController = Engine.FindObjectOfType<BasesController>();
        var arrowsPointerMovement = Engine.FindObjectOfType<ArrowsPointerMovement>();
        var sceneLoader = Engine.FindObjectOfType<SceneLoader>();

        var mobsContainer = new MobsContainer();

        var levelEvents = Engine.FindObjectOfType<LevelEvents>();

        var player = Engine.FindWithTag(PLAYER_TAG);
        var mainCamera = Engine.MainCamera;

        var characters = Engine.FindObjectsOfType<Character>(includeInactive: true);

        // The two need each other: the container takes the movement, then the movement takes the
        // container's list.
        mobsContainer.Init(Need(mobsMovement, nameof(MobsMovement)));
        mobsMovement.Init(mobsContainer.GetMobsList());

        var camera = Need(Need(mainCamera, "main camera").GetComponent<CameraFollower>(), nameof(CameraFollower));
        camera.SetFollowing(Need(player, "object tagged \"Player\""), false);

        // Checked ahead of the loop, so a missing controller throws before any character is
        // initialised, even when there are none.
        Need(charactersContainer, nameof(CharactersContainer));
        Need(basesController, nameof(BasesController));
        Need(levelEvents, nameof(LevelEvents));
        for (int i = 0; i < characters.Count; i++)
        {
            var character = characters[i];
            character.Init(mobsContainer, camera, charactersContainer, ui, basesController, levelEvents);
            charactersContainer.AddCharacter(character);
        }

        ui.Init(Need(sceneLoader, nameof(SceneLoader)));
        Need(ui.Leaderboard, "leaderboard of the UIController").Init(new List<Character>(characters));

        var bases = Engine.FindObjectsOfType<Base>();
        for (int i = 0; i < bases.Count; i++)
        {
            bases[i].Init(mobsContainer, levelEvents);
            basesController.AddBase(bases[i]);
        }

        // Init has to come first: starting the fade without an overlay throws.
        sceneLoader.Init(overlay);
        sceneLoader.ToTransparentOverlay(null);

        var playerCharacter = Need(player.GetComponent<Character>(), "Character on the \"Player\" object");
        var playerBase = Need(playerCharacter.GetThisBase(), "base of the player's leader");
        Need(arrowsPointerMovement, nameof(ArrowsPointerMovement)).Init(ui, playerBase.SceneObject, player);
        // The music turns tense while the player's base is under fire; subscribed last, it changes no one's turn.
        var sound = Engine.Sound;
        playerBase.OnBaseAttacked.Subscribe(() => sound.SetPlayerBaseUnderFire(true));
        playerBase.OnBaseAttackStop.Subscribe(() => sound.SetPlayerBaseUnderFire(false));

        // The characters and bases already hold this object, but its PlayerLose and
        // CheckForEndgame throw until this call has run.
        levelEvents.Init(ui, basesController, camera);
    }

    private void ReportLevelStart()
    {
        var analytics = AnalyticsController.Instance;
        if (analytics is null) return;
        int counter = LevelReport.GetLevelsCounter(Engine);
        // With 6 scenes the divisor is 5, so a counter of 7 gives loop 7 / 5 + 1 = 2.
        analytics.LevelStart(new AnalyticsController.LevelStartData(
            counter,
            LevelReport.GetLevelName(Engine, counter),
            "normal",
            LevelReport.GetLevelLoop(counter, Engine.Scenes.SceneCount - 1),
            counter,
            false));
    }

    /// <summary>
    /// NotNull tells the compiler the argument is non-null once this returns, which is why later
    /// lines use the checked variables directly.
    /// </summary>
    private T Need<T>([System.Diagnostics.CodeAnalysis.NotNull] T? value, string what) where T : class =>
        value ?? throw new InvalidOperationException(
            $"Level '{Engine.Scenes.ActiveSceneName}' cannot be composed: it has no {what}.");
}
