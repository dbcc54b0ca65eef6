namespace Swarmhold.Game.Hud;

/// <summary>Notes for level designers shown by the editor; the game never reads it.</summary>
public sealed class Readme
{
    public sealed class Section
    {
        public string heading = "";
        public string text = "";
        public string linkText = "";
        public string url = "";
    }

    /// <summary>Path of the icon image shown beside the title.</summary>
    public string? icon;
    public string title = "";
    public Section[] sections = [];
    public bool loadedLayout;
}
