/*
 * Builds one end-of-level screen, hidden, and returns its EndCard with the references it works on
 * filled in. Build lays the dim, then the title, figures panel and buttons over it; FigureRow and
 * Chart fill the left and right of the panel and hand back the parts whose text is still empty.
 * Win and lose screens differ in the name, title and colour passed in, and in which button is the
 * primary one. Buttons call straight into the UIController, whose two replay lists also gain an
 * entry with each call, so that controller must exist first.
 */
using Swarmhold.Game.Hud.EndOfLevel;

namespace Swarmhold.Game.Content.Hud;

/// <summary>
/// A win or lose screen: a dim over the level, then a card with the title, the level's figures, the
/// army chart and the three choices in a row. The screen's main choice is green and takes the
/// focus: the next level after a win, a restart after a loss.
/// </summary>
public static class EndCardTemplate
{
    private static readonly ColorRgba Quiet = new(0.3f, 0.36f, 0.5f, 1f);
    private static readonly ColorRgba Figure = new(1f, 0.9f, 0.5f, 1f);
    private static readonly ColorRgba Axis = new(1f, 1f, 1f, 0.28f);
    /// <summary>
    /// With ChartAt this places the chart from x 10 to 650 in the panel, right of the divider at
    /// -40 and inside the panel's edge at 740. Chart derives the axes, line area and legend width
    /// from it, but the caption's 640 is written separately.
    /// </summary>
    private static readonly Vec2 ChartSize = new(640, 290);
    private static readonly Vec2 ChartAt = new(330, 20);

    public static EndCard Build(SceneObject hudRoot, string name, string titleKey, ColorRgba titleColor, bool win, UIController ui,
        LevelStats stats, string levelName)
    {
        var screenRect = UiParts.Stretch(hudRoot, name);
        var screen = screenRect.SceneObject;
        var card = screen.AddComponent<EndCard>();
        // The image starts fully clear and the alpha it should reach is kept apart in _dimAlpha,
        // since it can't be read back from the image.
        card._dim = UiParts.Image(screenRect, HudColors.Dim.WithAlpha(0f));
        card._dimAlpha = HudColors.Dim.A;
        card._stats = stats;

        // A child of its own, so the card's contents can be handled without touching the dim on
        // the screen object.
        var content = UiParts.Rect(screen, "Card", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(1500, 980)).SceneObject;
        card._content = content;
        var t = UiParts.Text(content, "Title", Words.Of(titleKey), 110f, new Vec2(0.5f, 0.5f), new Vec2(0, 420), new Vec2(1200, 140));
        t.Color = titleColor;
        // The level name is passed as the text itself, while the title is passed as a key into the
        // string tables.
        UiParts.Text(content, "Level", Words.Shown(levelName), 34f, new Vec2(0.5f, 0.5f), new Vec2(0, 338), new Vec2(1200, 50)).Color = HudColors.Caption;

        var panelRect = UiParts.Rect(content, "Figures", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0, 20), new Vec2(1480, 540));
        UiParts.Image(panelRect, HudColors.Card, UiShape.Rounded).CornerRadius = 36f;
        var panel = panelRect.SceneObject;
        // Rows are 90 apart, centred on y 10. A sixth at -260 would cross the panel's lower edge,
        // which is 270 below its centre.
        card._time = FigureRow(panel, TextKeys.END_TIME, 190f);
        card._recruited = FigureRow(panel, TextKeys.END_RECRUITED, 100f);
        card._lost = FigureRow(panel, TextKeys.END_LOST, 10f);
        card._bases = FigureRow(panel, TextKeys.END_BASES, -80f);
        card._largest = FigureRow(panel, TextKeys.END_LARGEST, -170f);
        var divider = UiParts.Rect(panel, "Divider", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(-40, 0), new Vec2(3, 440));
        UiParts.Image(divider, Axis);
        card._chart = Chart(panel);

        var size = new Vec2(400, 100);
        // Buttons 400 wide with centres 450 apart leave gaps of 50.
        var lobby = UiParts.Button(content, "LobbyButton", Words.Of(TextKeys.LOBBY), new Vec2(-450, -380), size, HudColors.Back, ui.GoLobbyButtonPressed);
        var restart = UiParts.Button(content, "RestartButton", Words.Of(TextKeys.RESTART), new Vec2(0, -380), size, win ? HudColors.Neutral : HudColors.Go, ui.RestartButtonPressed);
        // Go marks one button on each screen: this one after a win, restart after a loss. The
        // colours here and the choice of _primary below both follow win, so change them together.
        var next = UiParts.Button(content, "NextLevelButton", Words.Of(TextKeys.NEXT_LEVEL), new Vec2(450, -380), size, win ? HudColors.Go : Quiet, ui.NextLevelButtonPressed);
        // Shown by the controller: the button where the host can play the recording, the mark in a replay.
        var watch = UiParts.Button(content, "WatchReplayButton", Words.Of(TextKeys.WATCH_REPLAY), new Vec2(560, 420), new Vec2(320, 84), HudColors.Film, ui.WatchReplayButtonPressed);
        var mark = UiParts.Text(content, "ReplayMark", Words.Of(TextKeys.REPLAY_MARK), 56f, new Vec2(0.5f, 0.5f), new Vec2(-560, 420), new Vec2(320, 84));
        mark.Color = new ColorRgba(0.8f, 0.7f, 1f, 1f);
        // The controller gets the objects and not the components, so that it can show or hide
        // them. Both screens add to the same lists, so a change made through a list reaches the
        // win and the lose card alike.
        ui._watchReplayButtons.Add(watch.SceneObject);
        ui._replayMarks.Add(mark.SceneObject);
        card._buttons = [lobby, restart, next, watch];
        card._primary = win ? next : restart;
        // Hidden only once everything is built and wired; whoever shows the screen has to activate
        // this object.
        screen.SetActive(false);
        return card;
    }

    private static UiText FigureRow(SceneObject panel, string captionKey, float y)
    {
        // Object names come from the caption key and not from the translated words, so they are
        // the same in every language.
        string name = UiParts.ObjectName(captionKey);
        UiParts.Text(panel, name, Words.Of(captionKey), 40f, new Vec2(0.5f, 0.5f), new Vec2(-440, y), new Vec2(460, 64), TextAlign.Left).Color = HudColors.Caption;
        // Right-aligned and empty at first, so figures of different lengths end at the same x. The
        // caller keeps the returned text to fill in later.
        var value = UiParts.Text(panel, name + " Value", Words.None, 50f, new Vec2(0.5f, 0.5f), new Vec2(-150, y), new Vec2(180, 70), TextAlign.Right);
        value.Color = Figure;
        return value;
    }

    private static ArmyChart Chart(SceneObject panel)
    {
        var chartRoot = UiParts.Rect(panel, "Chart", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), ChartAt, ChartSize).SceneObject;
        var chart = chartRoot.AddComponent<ArmyChart>();
        UiParts.Text(chartRoot, "Caption", Words.Of(TextKeys.END_CHART), 32f, new Vec2(0.5f, 1f), new Vec2(0, 40), new Vec2(640, 44)).Color = HudColors.Caption;
        // Anchored to the middle of the chart's bottom edge and centred on it, so the 3 unit line
        // straddles the edge; Side does the same on the left edge.
        var baseline = UiParts.Rect(chartRoot, "Baseline", new Vec2(0.5f, 0f), new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(ChartSize.X, 3));
        UiParts.Image(baseline, Axis);
        var side = UiParts.Rect(chartRoot, "Side", new Vec2(0f, 0.5f), new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(3, ChartSize.Y));
        UiParts.Image(side, Axis);
        // Hangs to the left of the vertical axis at its top end, right-aligned towards it.
        chart._topValue = UiParts.Text(chartRoot, "Top", Words.None, 26f, new Vec2(0f, 1f), new Vec2(-34, 0), new Vec2(60, 34), TextAlign.Right);
        chart._topValue.Color = HudColors.Caption;
        // Zero goes through the clock formatter, so it is written as a time. It is fixed, whereas
        // the end time at the other corner is kept on the chart to be set later.
        UiParts.Text(chartRoot, "Zero", Words.Shown(EndCardText.Clock(0)), 24f, new Vec2(0f, 0f), new Vec2(0, -22), new Vec2(90, 30)).Color = HudColors.Caption;
        chart._endTime = UiParts.Text(chartRoot, "End", Words.None, 24f, new Vec2(1f, 0f), new Vec2(0, -22), new Vec2(90, 30));
        chart._endTime.Color = HudColors.Caption;
        // The lines go in an area of their own, so they lie over the axes and under nothing else.
        chart._area = UiParts.Rect(chartRoot, "Lines", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), Vec2.Zero, ChartSize);
        // The pivot is at its top, so it hangs from 46 below the baseline. The baseline is at 20 -
        // 145 = -125 in the panel, so the legend runs from -171 to -255, just inside the panel's
        // edge at -270.
        chart._legend = UiParts.Rect(chartRoot, "Legend", new Vec2(0.5f, 0f), new Vec2(0.5f, 1f), new Vec2(0, -46), new Vec2(ChartSize.X + 80, 84));
        return chart;
    }
}
