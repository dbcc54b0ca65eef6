namespace Swarmhold.Game.Hud.Feedback;

/// <summary>
/// Swept mobs wear their sweeper's team colour, so a player sees what they are carrying and what
/// the others carry. It looks at each leader's swept list after the frame's steps and changes only
/// the look of the mobs that joined or left one.
/// </summary>
public sealed class SweptTint : Component
{
    public const float TINT = 0.62f;
    public const float GLOW = 0.22f;

    private readonly List<Character> _leaders = new(8);
    private readonly List<SweptLook> _tinted = new(512);
    // The tinted copies of each mob cloth, by team: made once, when first needed.
    private readonly List<(Material Plain, Material?[] ByTeam)> _materials = new(4);
    private int _leadersLoad = -1;

    public int TintedCount => _tinted.Count;

    protected override void OnLateFrame()
    {
        FindLeaders();
        long frame = Engine.Time.FrameCount;
        for (int c = 0; c < _leaders.Count; c++)
        {
            var leader = _leaders[c];
            // A fallen leader pushes nothing, whatever its list still holds.
            var swept = leader.IsActive() ? leader.GetSweptMobs() : null;
            if (swept is null) continue;
            for (int i = 0; i < swept.Count; i++)
            {
                var body = swept[i];
                if (!body.Exists() || body.GetComponent<SweptLook>() is not { } look) continue;
                look._sweptFrame = frame;
                int team = leader.GetTeamID();
                if (look._team == team) continue;
                if (!look.IsTinted) _tinted.Add(look);
                look.Wear(Tinted(look, team, leader.GetCharacterColor()), team);
            }
        }

        for (int i = _tinted.Count - 1; i >= 0; i--)
        {
            var look = _tinted[i];
            if (look.Exists() && (look._sweptFrame == frame || IsOnItsWayIn(look))) continue;
            if (look.Exists()) look.Restore();
            else look._team = -1;
            _tinted[i] = _tinted[^1];
            _tinted.RemoveAt(_tinted.Count - 1);
        }
    }

    /// <summary>Handed to a base and not yet gone: it keeps its colour until it becomes a warrior.</summary>
    private static bool IsOnItsWayIn(SweptLook look) =>
        look._mob is { IsTaken: true } mob && mob.SceneObject.ActiveInHierarchy;

    private void FindLeaders()
    {
        int load = Engine.Scenes.LoadCount;
        if (_leadersLoad == load && _leaders.Count > 0) return;
        _leaders.Clear();
        _leaders.AddRange(Engine.FindObjectsOfType<Character>(includeInactive: true));
        _leadersLoad = load;
        MakeTints();
    }

    /// <summary>Every team's copy of every cloth, as the level starts: a sweep in play allocates nothing.</summary>
    private void MakeTints()
    {
        var looks = Engine.FindObjectsOfType<SweptLook>(includeInactive: true);
        for (int i = 0; i < looks.Count; i++)
        {
            var look = looks[i];
            if (look._plain is null) continue;
            for (int c = 0; c < _leaders.Count; c++) Tinted(look, _leaders[c].GetTeamID(), _leaders[c].GetCharacterColor());
        }
    }

    private Material Tinted(SweptLook look, int team, ColorRgba teamColor)
    {
        var plain = look._plain!;
        Material?[]? byTeam = null;
        for (int i = 0; i < _materials.Count; i++)
            if (ReferenceEquals(_materials[i].Plain, plain)) byTeam = _materials[i].ByTeam;
        if (byTeam is null)
        {
            byTeam = new Material?[Math.Max(8, team + 1)];
            _materials.Add((plain, byTeam));
        }
        if (team >= byTeam.Length)
        {
            Array.Resize(ref byTeam, team + 1);
            for (int i = 0; i < _materials.Count; i++)
                if (ReferenceEquals(_materials[i].Plain, plain)) _materials[i] = (plain, byTeam);
        }
        if (byTeam[team] is { } made) return made;
        var tinted = new Material(plain.Name + " swept " + team, ColorRgba.Lerp(plain.Color, teamColor, TINT).WithAlpha(1f));
        tinted.SetColor(Material.Emission, new ColorRgba(teamColor.R * GLOW, teamColor.G * GLOW, teamColor.B * GLOW, 1f));
        byTeam[team] = tinted;
        return tinted;
    }
}
