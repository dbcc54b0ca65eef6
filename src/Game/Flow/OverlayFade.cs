namespace Swarmhold.Game.Flow;

/// <summary>The two full-screen overlay fades shared by the level and the lobby.</summary>
internal static class OverlayFade
{
    /// <summary>Alpha climbs with game time from 0 past 1, then settles at 1 and the callback runs.</summary>
    public static IEnumerator<Wait> ToBlack(Engine engine, UiImage overlay, Action? callback)
    {
        overlay.SceneObject.SetActive(true);
        float t = 0f;
        while (t <= 1f)
        {
            t += engine.Time.DeltaTime;
            overlay.Color = overlay.Color.WithAlpha(t);
            yield return Wait.NextFrame;
        }
        overlay.Color = overlay.Color.WithAlpha(1f);
        callback?.Invoke();
    }

    /// <summary>Alpha falls with game time from 1 past 0, then the overlay is switched off and the callback runs.</summary>
    public static IEnumerator<Wait> ToTransparent(Engine engine, UiImage overlay, Action? callback)
    {
        overlay.SceneObject.SetActive(true);
        float t = 0f;
        while (t <= 1f)
        {
            t += engine.Time.DeltaTime;
            overlay.Color = overlay.Color.WithAlpha(1f - t);
            yield return Wait.NextFrame;
        }
        overlay.Color = overlay.Color.WithAlpha(0f);
        overlay.SceneObject.SetActive(false);
        callback?.Invoke();
    }
}
