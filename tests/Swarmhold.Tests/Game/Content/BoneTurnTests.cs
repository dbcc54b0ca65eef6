/*
 * Sets a bone's local rotation through BoneTurn.Set and compares it with QuatMath.FromEuler for
 * the same pitch, with the other two angles at zero. The theory calls Set twice on one BoneTurn,
 * because only a second call can meet a pose set before, and changes the bone or the pitch in
 * between.
 */
using System.Numerics;
using Swarmhold.Game.Templates;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Game.Content;

/// <summary>A rig skips the trigonometry for a pose it has already set, but never leaves a bone that something else turned.</summary>
public class BoneTurnTests
{
    public enum Between { Nothing, TwistedByOthers, SameTwistAsPose, NewPitch }

    [Theory]
    [InlineData(Between.Nothing)]
    [InlineData(Between.TwistedByOthers)]
    [InlineData(Between.SameTwistAsPose)]
    [InlineData(Between.NewPitch)]
    public void The_bone_always_ends_with_the_fresh_pose_of_its_pitch(Between between)
    {
        using var host = new TestHost();
        var bone = host.Engine.CreateObject("bone").Transform;
        var turn = new BoneTurn();
        float pitch = -35.5f;
        turn.Set(bone, pitch);
        // Nothing has no case, so the second call then repeats the first with bone and pitch
        // untouched.
        switch (between)
        {
            case Between.TwistedByOthers: bone.LocalRotation = QuatMath.FromEuler(pitch, 20f, 0f); break;
            case Between.SameTwistAsPose: bone.LocalRotation = QuatMath.FromEuler(pitch, 0f, 0f); break;
            case Between.NewPitch: pitch = 12f; break;
        }
        turn.Set(bone, pitch);
        Assert.Equal(QuatMath.FromEuler(pitch, 0f, 0f), bone.LocalRotation);
    }

    [Fact]
    public void A_first_zero_pitch_still_sets_the_bone()
    {
        using var host = new TestHost();
        var bone = host.Engine.CreateObject("bone").Transform;
        // Four zeros are no rotation, so the identity below has to be written by Set.
        bone.LocalRotation = new Quaternion(0f, 0f, 0f, 0f);
        new BoneTurn().Set(bone, 0f);
        Assert.Equal(Quaternion.Identity, bone.LocalRotation);
    }

    [Fact]
    public void A_missing_bone_is_skipped()
    {
        var turn = new BoneTurn();
        // No assertion is needed: an exception from Set would fail the test.
        turn.Set(null, 10f);
    }
}
