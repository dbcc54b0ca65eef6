using Swarmhold.Game.Content.Hud;
using Swarmhold.Game.Content.Levels;
using Swarmhold.Game.Content.Templates;

namespace Swarmhold.Game.Content;

/// <summary>
/// What every scene is built from: the content folder, the team table, the nickname list and the
/// shared object templates. One instance serves a whole run.
/// </summary>
public sealed class GameContent
{
    private GameContent(ContentFolder folder, TeamMaterialsContainer teams, string[] teamNames, Nicknames nicknames, TextCatalog texts,
        List<string> textWarnings)
    {
        Texts = texts;
        TextWarnings = textWarnings;
        Folder = folder;
        Teams = teams;
        TeamNames = teamNames;
        Nicknames = nicknames;
        Materials = new FigureMaterials();
        Projectile = EffectTemplates.Projectile(Materials);
        MuzzleFlash = EffectTemplates.MuzzleFlash();
        Explosion = EffectTemplates.Explosion();
        CreationEffect = EffectTemplates.CreationEffect();
        HitSpark = EffectTemplates.HitSpark();
        DeathPuff = EffectTemplates.DeathPuff();
        BaseDebris = EffectTemplates.BaseDebris();
        Mob = MobTemplate.Create(Materials);
        LeaderboardRow = LeaderboardTemplates.Row();
        Arrow = ArrowTemplate.Create();
        EventSystem = new ObjectTemplate("EventSystem", o => o.AddComponent<EventSystem>());
    }

    public ContentFolder Folder { get; }
    public TeamMaterialsContainer Teams { get; }
    public string[] TeamNames { get; }
    public Nicknames Nicknames { get; }
    public FigureMaterials Materials { get; }

    /// <summary>Every language's texts for the pages.</summary>
    public TextCatalog Texts { get; }

    /// <summary>What was wrong with the string tables; a fault there never stops the game, so these are only logged.</summary>
    public IReadOnlyList<string> TextWarnings { get; }

    public ObjectTemplate Projectile { get; }
    public ObjectTemplate MuzzleFlash { get; }
    public ObjectTemplate Explosion { get; }
    public ObjectTemplate CreationEffect { get; }
    public ObjectTemplate HitSpark { get; }
    public ObjectTemplate DeathPuff { get; }
    public ObjectTemplate BaseDebris { get; }
    public ObjectTemplate Mob { get; }
    public ObjectTemplate LeaderboardRow { get; }
    public ObjectTemplate Arrow { get; }
    public ObjectTemplate EventSystem { get; }

    public int TeamCount => Teams.Materials.Length;

    /// <summary>
    /// Reads teams.json and nicknames.json; a broken file gives a <see cref="LevelFileException"/>,
    /// unless <paramref name="faults"/> is given: then its message goes there and the built-in table stands in.
    /// </summary>
    public static GameContent Load(ContentFolder folder, List<string>? faults = null)
    {
        TeamMaterialsContainer teams;
        string[] names;
        try
        {
            teams = TeamTableFile.ReadTeams(folder, out names);
        }
        catch (LevelFileException e) when (faults is not null)
        {
            faults.Add(e.Message);
            teams = TeamTableFile.BuiltInTeams(out names);
        }
        Nicknames nicknames;
        try
        {
            nicknames = TeamTableFile.ReadNicknames(folder);
        }
        catch (LevelFileException e) when (faults is not null)
        {
            faults.Add(e.Message);
            nicknames = TeamTableFile.BuiltInNicknames(names);
        }
        var textWarnings = new List<string>();
        var texts = TextCatalog.Load(folder, textWarnings);
        return new GameContent(folder, teams, names, nicknames, texts, textWarnings);
    }

    public static GameContent Load(string? contentDir = null) => Load(ContentFolder.Locate(contentDir));

    public ColorRgba TeamColor(int teamId) => Teams.GetTeamData(teamId).TeamColor;

    /// <summary>The warrior of a team, with that team's tuning.</summary>
    public ObjectTemplate Warrior(TeamTuning tuning) => WarriorTemplate.Create(this, tuning);
}
