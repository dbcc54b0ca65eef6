using Swarmhold.Game.Content;
using Swarmhold.Game.Content.Scenes;
using Swarmhold.Game.Flow;
using Swarmhold.Game.Hud;
using Swarmhold.Platform;

namespace Swarmhold.Tests.Support;

/// <summary>
/// The game started in one language and walked through every page a player can open: the lobby
/// with its level choice, settings and controls, then the first level with its prompt, board,
/// countdown, pause menu, settings and controls, and both end cards. What each text said on the
/// way is kept, with the page it was on.
/// </summary>
public sealed class PageTour : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "swarmhold-tour-" + Guid.NewGuid().ToString("N"));

    public PageTour(string language)
    {
        Directory.CreateDirectory(_data);
        File.WriteAllText(Path.Combine(_data, "settings.json"), $"{{\"language\": \"{language}\"}}");
        // Every level reached, so the level choice lists them all.
        File.WriteAllText(Path.Combine(_data, "prefs.json"), $"{{\"{LevelsReached.FURTHEST_LEVEL}\": 99}}");
        Engine = GameBoot.Start(new GameStartOptions { Seed = 3, FromStart = true, DataDir = _data, EchoLogToStderr = false }, out var content);
        Content = content;

        Run(1.5f);
        Look("lobby");
        var lobby = Engine.FindObjectOfType<LobbyMenu>()!;
        lobby.OpenLevels();
        Run(0.1f);
        Look("level choice");
        lobby.CloseLevels();
        lobby.OpenSettings();
        Run(0.1f);
        Look("lobby settings");
        lobby._settings!.OpenControls();
        Run(0.1f);
        Look("lobby controls");

        Engine.Scenes.LoadScene(SceneList.FIRST_LEVEL_INDEX);
        Run(2.5f);
        Look("first level");
        var ui = Engine.FindObjectOfType<UIController>()!;
        var menu = Engine.FindObjectOfType<PauseMenu>()!;
        menu.Pause();
        Run(0.1f);
        Look("pause");
        menu.OpenSettings();
        Run(0.1f);
        Look("level settings");
        menu._settings!.OpenControls();
        Run(0.1f);
        Look("level controls");
        menu.Resume();
        ui.EnableWaitingPanel(3f);
        Run(0.1f);
        Look("countdown");
        ui.ShowWinScreen();
        Run(2.5f);
        Look("win card");
        ui.ShowLoseScreen();
        Run(2.5f);
        Look("lose card");
    }

    /// <summary>Every language the game ships, for a test to run in each.</summary>
    public static TheoryData<string> Languages => new(GameContent.Load().Texts.Languages.Select(t => t.Language));

    public Engine Engine { get; }
    public GameContent Content { get; }

    /// <summary>Every text on the way: what it said, its size and its box's width (reference units), and where.</summary>
    public List<(string Shown, float Size, float Room, string Page)> Seen { get; } = new();

    private void Run(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++) Engine.Step(Frame);
    }

    // Hidden widgets too: a page's texts are written when it is built, shown or not.
    private void Look(string page)
    {
        foreach (var t in Engine.FindObjectsOfType<UiText>(includeInactive: true))
            Seen.Add((t.Text, t.FontSize, t.GetComponent<UiRect>()?.Size.X ?? float.MaxValue, page));
    }

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }
}
