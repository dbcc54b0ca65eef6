using System.Globalization;
using System.Text;
using Swarmhold.Game.Content.Scenes;

namespace Swarmhold.Game.Content;

/// <summary>
/// Finds a build-list level from what a person types: its build index, its scene name or its file
/// name, exactly or without the level number, difficulty and extension ("crossroads").
/// </summary>
public static class LevelChoice
{
    /// <summary>The build index of the level <paramref name="text"/> names; a <see cref="NoSuchLevelException"/> lists the levels otherwise.</summary>
    public static int Find(IReadOnlyList<LevelEntry> levels, string text, string option = "--level")
    {
        var wanted = text.Trim();
        int count = levels.Count + SceneList.FIRST_LEVEL_INDEX;
        if (int.TryParse(wanted, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
        {
            if (index >= SceneList.FIRST_LEVEL_INDEX && index < count) return index;
            throw new NoSuchLevelException($"{option} {text}: no such level; levels have build indices {SceneList.FIRST_LEVEL_INDEX} to {count - 1} (0 is the loading scene, 1 the lobby).", levels);
        }

        // Exact names first, so a loose match never hides a level named just so.
        var exact = Matching(levels, l => [l.SceneName, FileName(l), Path.GetFileNameWithoutExtension(l.Path)], wanted);
        if (exact.Count == 1) return exact[0];
        var loose = exact.Count == 0 ? Matching(levels, l => [Loose(WithoutDifficulty(l.SceneName)), Loose(CoreSceneName(l.SceneName)), Loose(CoreFileName(l))], Loose(wanted)) : exact;
        if (loose.Count == 1) return loose[0];
        if (loose.Count == 0) throw new NoSuchLevelException($"{option} {text}: no such level.", levels);
        var names = new List<string>(loose.Count);
        foreach (int i in loose) names.Add($"{i} \"{levels[i - SceneList.FIRST_LEVEL_INDEX].SceneName}\"");
        throw new NoSuchLevelException($"{option} {text}: more than one level matches ({string.Join(", ", names)}); give its build index or whole name.", levels);
    }

    /// <summary>One line per level: build index, scene name, file.</summary>
    public static string Table(IReadOnlyList<LevelEntry> levels)
    {
        int width = 0;
        foreach (var l in levels) width = Math.Max(width, l.SceneName.Length);
        var sb = new StringBuilder("Levels (build index, name, file):");
        for (int i = 0; i < levels.Count; i++)
            sb.Append('\n').Append(CultureInfo.InvariantCulture, $"  {i + SceneList.FIRST_LEVEL_INDEX,3}  {levels[i].SceneName.PadRight(width)}  {FileName(levels[i])}");
        return sb.ToString();
    }

    private static List<int> Matching(IReadOnlyList<LevelEntry> levels, Func<LevelEntry, string[]> namesOf, string wanted)
    {
        var found = new List<int>();
        for (int i = 0; i < levels.Count; i++)
            foreach (var name in namesOf(levels[i]))
                if (name.Length > 0 && string.Equals(name, wanted, StringComparison.OrdinalIgnoreCase))
                {
                    found.Add(i + SceneList.FIRST_LEVEL_INDEX);
                    break;
                }
        return found;
    }

    private static string FileName(LevelEntry level) => Path.GetFileName(level.Path);

    /// <summary>"4 Crossroads (normal)" → "4 Crossroads".</summary>
    private static string WithoutDifficulty(string name)
    {
        var core = name.Trim();
        int paren = core.LastIndexOf('(');
        return paren > 0 && core.EndsWith(')') ? core[..paren].TrimEnd() : core;
    }

    /// <summary>"4 Crossroads (normal)" → "Crossroads".</summary>
    private static string CoreSceneName(string name) => WithoutNumber(WithoutDifficulty(name), ' ');

    /// <summary>"04-crossroads.json" → "crossroads".</summary>
    private static string CoreFileName(LevelEntry level) => WithoutNumber(Path.GetFileNameWithoutExtension(level.Path), '-', '_', ' ');

    private static string WithoutNumber(string name, params char[] separators)
    {
        int i = 0;
        while (i < name.Length && char.IsAsciiDigit(name[i])) i++;
        if (i == 0 || i >= name.Length - 1 || Array.IndexOf(separators, name[i]) < 0) return name;
        return name[(i + 1)..];
    }

    /// <summary>"Three Camps" and "three-camps" read alike.</summary>
    private static string Loose(string name) => name.Replace('-', ' ').Replace('_', ' ').Trim();
}

/// <summary>A level name or number that matches no level of the build list; the message lists them.</summary>
public sealed class NoSuchLevelException(string problem, IReadOnlyList<LevelEntry> levels)
    : ArgumentException(problem + "\n" + LevelChoice.Table(levels));
