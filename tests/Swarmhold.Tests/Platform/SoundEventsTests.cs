/*
 * Checks the queue between game code that plays sounds and a host that voices them. Play counts
 * every request, but queues it only while Listening is set and, for sounds with a position,
 * WorldMuted is not. A host drains the queue with TryTake, oldest first. The last test goes
 * through the UI to see that a button makes its sound.
 */
using System.Numerics;

namespace Swarmhold.Tests.Platform;

public class SoundEventsTests
{
    [Fact]
    public void Headless_requests_are_only_counted_and_nothing_piles_up()
    {
        var sound = new SoundEvents();
        // Listening is off by default, so a long headless run must not build up a queue that
        // nobody empties.
        for (int i = 0; i < 1000; i++) sound.Play(SoundId.Shot, new Vector3(i, 0, 0));
        sound.Play(SoundId.Win);

        Assert.Equal(1000, sound.Played(SoundId.Shot));
        Assert.Equal(1, sound.Played(SoundId.Win));
        Assert.Equal(1001, sound.Total);
        Assert.Equal(0, sound.Pending);
        Assert.False(sound.TryTake(out _));
    }

    [Fact]
    public void A_listening_host_takes_requests_in_order_with_their_places()
    {
        var sound = new SoundEvents { Listening = true };
        sound.Play(SoundId.Shot, new Vector3(1, 2, 3));
        sound.Play(SoundId.Click);

        Assert.True(sound.TryTake(out var first));
        // The final true is HasPosition; it tells a sound placed in the world from a screen sound
        // such as Click, played without a place.
        Assert.Equal(new SoundEvent(SoundId.Shot, new Vector3(1, 2, 3), true), first);
        Assert.True(sound.TryTake(out var second));
        Assert.Equal(SoundId.Click, second.Id);
        Assert.False(second.HasPosition);
        Assert.False(sound.TryTake(out _));
    }

    [Fact]
    public void Muted_world_sounds_are_counted_but_not_queued_while_screen_sounds_still_are()
    {
        var sound = new SoundEvents { Listening = true, WorldMuted = true };
        sound.Play(SoundId.Shot, new Vector3(1, 0, 0));
        sound.Play(SoundId.Click);

        Assert.Equal(1, sound.Played(SoundId.Shot));
        Assert.True(sound.TryTake(out var only));
        Assert.Equal(SoundId.Click, only.Id);
        Assert.False(sound.TryTake(out _));

        // Unmuting affects only later requests: the muted shot is not brought back, so one is
        // pending, not two.
        sound.WorldMuted = false;
        sound.Play(SoundId.Shot, new Vector3(1, 0, 0));
        Assert.Equal(1, sound.Pending);
    }

    [Fact]
    public void A_full_queue_gives_up_its_oldest_requests()
    {
        var sound = new SoundEvents { Listening = true };
        // The x coordinate numbers the requests. Five too many push out 0 to 4, so the oldest one
        // left has x = 5.
        for (int i = 0; i < SoundEvents.Capacity + 5; i++) sound.Play(SoundId.Shot, new Vector3(i, 0, 0));

        Assert.Equal(SoundEvents.Capacity, sound.Pending);
        Assert.Equal(5, sound.Dropped);
        Assert.True(sound.TryTake(out var oldest));
        Assert.Equal(5f, oldest.Position.X);
    }

    [Fact]
    public void A_clicked_button_clicks_once()
    {
        using var ui = new UiFixture();
        ui.AddButton("play");
        ui.Host.RunFrames(1);

        ui.Press(UiFixture.Centre);
        // Pressing alone is silent; the sound belongs to the completed click, on release.
        Assert.Equal(0, ui.Engine.Sound.Played(SoundId.Click));
        ui.Release(UiFixture.Centre);
        Assert.Equal(1, ui.Engine.Sound.Played(SoundId.Click));
        Assert.Equal(1, ui.Engine.Sound.Total);
    }
}
