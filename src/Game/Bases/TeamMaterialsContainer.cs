namespace Swarmhold.Game.Bases;

/// <summary>The team table: body material and colour per team id.</summary>
public sealed class TeamMaterialsContainer
{
    public sealed class TeamData
    {
        public Material Material = new("Team", ColorRgba.White);
        public ColorRgba TeamColor = ColorRgba.White;
    }

    public TeamData[] Materials = [];
}
