namespace Swarmhold.Game.Attract;

/// <summary>
/// Wires the lobby's attract view on its first frame: the mobs, every leader (all of them AI) and
/// every base, as a level's composition does, but without the HUD, the level clock, the player's
/// camera or any report: the lobby is not a level. Its battle stays silent, so the lobby is a
/// calm place to sit in; the buttons still click.
/// </summary>
public sealed class AttractComposition : Component
{
    internal CameraFollower? _leaderCamera;
    private BasesController? _bases;

    public bool IsComposed => _bases is not null;

    protected override void OnFirstFrame()
    {
        Engine.Sound.WorldMuted = true;
        var mobsMovement = Need(Engine.FindObjectOfType<MobsMovement>(), nameof(MobsMovement));
        var characters = Need(Engine.FindObjectOfType<CharactersContainer>(), nameof(CharactersContainer));
        var bases = Need(Engine.FindObjectOfType<BasesController>(), nameof(BasesController));
        var camera = Need(_leaderCamera, "camera for the leaders");

        var mobs = new MobsContainer();
        mobs.Init(mobsMovement);
        mobsMovement.Init(mobs.GetMobsList());

        var leaders = Engine.FindObjectsOfType<Character>(includeInactive: true);
        for (int i = 0; i < leaders.Count; i++)
        {
            leaders[i].Init(mobs, camera, characters, null, bases, null);
            characters.AddCharacter(leaders[i]);
        }
        var all = Engine.FindObjectsOfType<Base>();
        for (int i = 0; i < all.Count; i++)
        {
            all[i].Init(mobs, null);
            bases.AddBase(all[i]);
        }
        _bases = bases;
    }

    protected override void OnRemoved() => Engine.Sound.WorldMuted = false;

    private T Need<T>(T? value, string what) where T : class =>
        value ?? throw new InvalidOperationException($"The lobby's attract view cannot be composed: it has no {what}.");
}
