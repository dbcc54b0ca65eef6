namespace Swarmhold.Game.Content.Hud;

/// <summary>The HUD's colours, so the pause menu, the end cards and the prompts read as one family.</summary>
internal static class HudColors
{
    /// <summary>Over the level behind a menu or a card.</summary>
    public static readonly ColorRgba Dim = new(0.02f, 0.03f, 0.06f, 0.62f);
    public static readonly ColorRgba Card = new(0.1f, 0.12f, 0.18f, 0.94f);
    /// <summary>The main choice: resume, next level after a win, restart after a loss.</summary>
    public static readonly ColorRgba Go = new(0.2f, 0.68f, 0.32f, 1f);
    public static readonly ColorRgba Neutral = new(0.25f, 0.45f, 0.85f, 1f);
    public static readonly ColorRgba Back = new(0.42f, 0.42f, 0.48f, 1f);
    /// <summary>Watching a recording.</summary>
    public static readonly ColorRgba Film = new(0.52f, 0.38f, 0.78f, 1f);
    public static readonly ColorRgba Control = new(0.24f, 0.28f, 0.38f, 1f);
    public static readonly ColorRgba Caption = new(0.85f, 0.88f, 0.95f, 1f);
    public static readonly ColorRgba Title = new(1f, 0.85f, 0.3f, 1f);
}
