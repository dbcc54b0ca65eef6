namespace Swarmhold.Game.RunSummary;

/// <summary>
/// What a run's tools look at in the current scene: the leaders, bases and mobs, collected once per
/// scene load so that per-frame reads allocate nothing.
/// </summary>
public sealed class SceneProbe
{
    public readonly List<Character> Characters = new(8);
    public readonly List<Base> Bases = new(8);
    public readonly List<Mob> Mobs = new(2048);
    public UIController? Ui;
    public Lobby? Lobby;
    public int LoadCount = -1;

    public Character? Player;

    /// <summary>Refreshes the lists after a scene load; cheap when nothing changed.</summary>
    public void Refresh(Engine engine)
    {
        if (engine.Scenes.LoadCount == LoadCount && !_needsCharacters) return;
        LoadCount = engine.Scenes.LoadCount;
        Characters.Clear();
        Bases.Clear();
        Mobs.Clear();
        Player = null;
        Ui = engine.FindObjectOfType<UIController>(includeInactive: true);
        Lobby = engine.FindObjectOfType<Lobby>(includeInactive: true);
        // The match behind the lobby is only a view: a run's figures are those of levels.
        if (Lobby is null)
        {
            Characters.AddRange(engine.FindObjectsOfType<Character>(includeInactive: true));
            Bases.AddRange(engine.FindObjectsOfType<Base>(includeInactive: true));
            Mobs.AddRange(engine.FindObjectsOfType<Mob>(includeInactive: true));
        }
        foreach (var c in Characters)
            if (c.IsPlayer()) Player = c;
        // Leaders are wired on the level's first frame; look again until they are.
        _needsCharacters = Characters.Count > 0 && Player?.GetThisBase() is null;
    }

    private bool _needsCharacters;

    public bool IsLevel => Ui is not null;

    /// <summary>"win" or "lose" while an end screen shows, else none.</summary>
    public string? Outcome
    {
        get
        {
            if (Ui is null || !Ui.Exists()) return null;
            if (Ui._winScreen is { } w && w.ActiveInHierarchy) return "win";
            if (Ui._loseScreen is { } l && l.ActiveInHierarchy) return "lose";
            return null;
        }
    }

    public void CountMobs(out int free, out int busy, out int taken, out int pooled)
    {
        free = busy = taken = pooled = 0;
        for (int i = 0; i < Mobs.Count; i++)
        {
            var m = Mobs[i];
            if (!m.Exists()) continue;
            if (!m.SceneObject.ActiveSelf) pooled++;
            else if (m.IsTaken) taken++;
            else if (m.IsBusy) busy++;
            else free++;
        }
    }

    public int AliveMobs
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Mobs.Count; i++) if (Mobs[i].Exists()) n++;
            return n;
        }
    }
}
