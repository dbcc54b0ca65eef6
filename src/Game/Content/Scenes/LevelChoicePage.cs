/*
 * Builds a card with a grid of the levels reached so far, whose size follows from how many there
 * are. The saved furthest scene index is turned into a count, the count into columns and rows, and
 * those into button sizes and the card's height. A press goes straight to the lobby with the
 * level's build index, while the menu receives the page, the starting focus and the Back action.
 */
using System.Globalization;
using Swarmhold.Game.Content.Hud;

namespace Swarmhold.Game.Content.Scenes;

/// <summary>The lobby's level choice: a button for every level reached so far, in play order.</summary>
internal static class LevelChoicePage
{
    private const int ColumnsUpTo8 = 2;
    private const float HeadHeight = 200f;
    private const float FootHeight = 180f;
    private const float GridHeight = 600f;
    private const float CardWidth = 1300f;
    private static readonly ColorRgba Level = new(0.25f, 0.45f, 0.85f, 1f);
    private static readonly ColorRgba Back = new(0.42f, 0.42f, 0.48f, 1f);

    public static void Build(SceneObject canvas, Engine engine, Lobby lobby, LobbyMenu menu, int next)
    {
        var page = UiParts.Stretch(canvas, "LevelsPanel");
        UiParts.Image(page, HudColors.Dim);
        var scenes = engine.Scenes.BuildList;
        int first = SceneLoader.FIRST_LEVEL_INDEX;
        int furthest = LevelsReached.GetFurthest(engine.Prefs, scenes.Count);
        int total = Math.Max(0, scenes.Count - first);
        // The furthest index is itself reached, hence the + 1: with first 2 and furthest 5, four
        // levels are shown. The clamp covers a furthest index before the first level and one past
        // the end of the list.
        int reached = Math.Clamp(furthest - first + 1, 0, total);

        // Two columns for a short list, more for a long one; rows shrink to keep the grid on screen,
        // and the card is as tall as its rows.
        int columns = reached <= 8 ? ColumnsUpTo8 : (reached + 7) / 8;
        // Rounds up, so 17 levels in 3 columns take 6 rows. With nothing reached the card still
        // keeps the room of one row.
        int rows = Math.Max(1, (reached + columns - 1) / columns);
        // Up to 5 rows keep the full 120; 6 rows get 100 each. The column rule allows no more than
        // 8 rows, so the step stays at 75 or above.
        float rowStep = MathF.Min(120f, GridHeight / rows);
        float columnStep = (CardWidth - 100f) / columns;
        float height = HeadHeight + rows * rowStep + FootHeight;
        float top = height / 2f;
        var card = PauseMenuTemplate.CardRect(page.SceneObject, new Vec2(CardWidth, height));
        PauseMenuTemplate.Title(card, TextKeys.LEVELS, top - 80f);
        var count = Words.Of(TextKeys.LEVELS_REACHED, "reached", TextTable.Number(reached), "total", TextTable.Number(total));
        UiParts.Text(card, "Reached", count, 36f, new Vec2(0.5f, 0.5f), new Vec2(0, top - 158f), new Vec2(900, 50)).Color =
            new ColorRgba(0.85f, 0.88f, 0.95f, 1f);

        var size = new Vec2(columnStep - 30f, MathF.Min(100f, rowStep - 20f));
        float gridTop = top - HeadHeight;
        for (int i = 0; i < reached; i++)
        {
            int index = first + i;
            int row = i / columns, column = i % columns;
            // Centres the columns on the card: two columns with a step of 600 sit at -300 and 300.
            // A last row that is not full fills from the left.
            var at = new Vec2(-((columns - 1) * columnStep) / 2f + column * columnStep, gridTop - rowStep / 2f - row * rowStep);
            var button = UiParts.Button(card, "Level" + index.ToString(CultureInfo.InvariantCulture) + "Button", Words.Shown(scenes[index].Name), at, size,
                index == next ? LobbySceneBuilder.Go : Level, () => lobby.PlayLevel(index));
            // The level Play would open is where the choice starts.
            if (i == 0 || index == next) menu._levelsFocus = button;
        }
        UiParts.Button(card, "LevelsBackButton", Words.Of(TextKeys.BACK), new Vec2(0, -top + 85f), new Vec2(400, 90), Back, menu.CloseLevels);
        menu._levelsPage = page.SceneObject;
    }
}
