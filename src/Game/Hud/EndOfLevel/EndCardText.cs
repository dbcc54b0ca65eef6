using System.Globalization;

namespace Swarmhold.Game.Hud.EndOfLevel;

/// <summary>How the end card writes its figures: the same in every language.</summary>
public static class EndCardText
{
    /// <summary>Minutes and seconds, "0:07", "12:30"; hours run on in minutes.</summary>
    public static string Clock(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    public static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);
}
