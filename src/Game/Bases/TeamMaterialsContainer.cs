namespace Swarmhold.Game.Bases;

/// <summary>The team table: body material and colour per team id.</summary>
public sealed class TeamMaterialsContainer
{
    public sealed class TeamData
    {
        public Material Material = new("Team", ColorRgba.White);
        public ColorRgba TeamColor = ColorRgba.White;
        /// <summary>Shown on the leader, the base and the leaderboard row beside the colour.</summary>
        public TeamSymbol Symbol;
        /// <summary>The team table's own colours, which the standard palette shows.</summary>
        public ColorRgba StandardColor = ColorRgba.White;
        public ColorRgba StandardBody = ColorRgba.White;
    }

    public static readonly ColorRgba NeutralColor = new(0.5f, 0.5f, 0.5f, 1f);

    public TeamData[] Materials = [];

    /// <summary>
    /// Recolours every team for <paramref name="vision"/>: the team colour and the body colour,
    /// which everything a scene builds from the table takes. Call it before building a scene.
    /// </summary>
    public void UsePalette(ColorVision vision)
    {
        var palette = TeamPalettes.For(vision);
        for (int i = 0; i < Materials.Length; i++)
        {
            var team = Materials[i];
            if (team is null) continue;
            bool own = palette is null || i >= palette.Count;
            team.TeamColor = own ? team.StandardColor : palette![i];
            team.Material.Color = own ? team.StandardBody : palette![i];
        }
    }

    private TeamData? _neutral;
    private readonly HashSet<int> _reportedIDs = new();

    /// <summary>
    /// The entry of a team id. An id with no entry is a level-data fault: it gets a neutral grey
    /// entry instead of a crash, and one warning per id in the log.
    /// </summary>
    public TeamData GetTeamData(int id, EngineLog? log = null)
    {
        if (id >= 0 && id < Materials.Length && Materials[id] is { } entry) return entry;
        if (_reportedIDs.Add(id))
            log?.Warning($"Team id {id} has no entry in the team table ({Materials.Length} entries); using neutral grey.");
        return _neutral ??= new TeamData { Material = new Material("Neutral", NeutralColor), TeamColor = NeutralColor };
    }
}
