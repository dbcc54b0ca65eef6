/*
 * Checks the two halves of animation that need no rendering: animator parameters, addressed by a
 * hash of their name, and keyframe curves. The hash tests pin the ids that the parameter test then
 * uses to set and read values. The curve tests evaluate at chosen times and compare with values
 * worked out by hand.
 */
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Platform;

public class AnimationTests
{
    /// <summary>
    /// The hashes are written unsigned but ids are signed, so a value such as 0xe40c292c, above
    /// int.MaxValue, needs the unchecked cast to keep its bits.
    /// </summary>
    [Theory]
    [InlineData("", 0x811c9dc5u)]
    [InlineData("a", 0xe40c292cu)]
    [InlineData("foobar", 0xbf9cf968u)]
    public void Parameter_ids_are_the_32_bit_FNV_1a_hash_of_the_name(string name, uint expected) =>
        Assert.Equal(unchecked((int)expected), Animator.StringToHash(name));

    [Fact]
    public void Parameters_are_set_and_read_by_id_and_unknown_ids_are_ignored()
    {
        using var host = new TestHost();
        var anim = host.Engine.CreateObject("figure").AddComponent<Animator>();
        anim.AddBool("IsFiring");
        anim.AddFloat("MovementSpeed", 1f);
        int firing = Animator.StringToHash("IsFiring"), speed = Animator.StringToHash("MovementSpeed");

        anim.SetBool(firing, true);
        anim.SetFloat(speed, 2.5f);
        // Setting an unknown id must neither throw nor create the parameter, which the last two
        // assertions confirm.
        anim.SetBool(Animator.StringToHash("NoSuchThing"), true);

        Assert.True(anim.GetBool(firing));
        Assert.Equal(2.5f, anim.GetFloat(speed));
        Assert.False(anim.GetBool(Animator.StringToHash("NoSuchThing")));
        Assert.False(anim.HasParameter(Animator.StringToHash("NoSuchThing")));
    }

    /// <summary>
    /// With flat tangents a segment follows 3t² - 2t³: at t = 0.25 that is 0.1875 - 0.03125 =
    /// 0.15625. At time 1.5 it is halfway from 1 to -1, hence 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)] // before the first key: its value
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)] // flat tangents: smooth step, symmetric
    [InlineData(0.25f, 0.15625f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0f)] // back down to the third key, halfway along a smooth step
    [InlineData(2f, -1f)]
    [InlineData(9f, -1f)] // after the last key: its value
    public void A_curve_runs_through_its_keys_with_Hermite_segments_and_clamped_ends(float time, float expected)
    {
        // The keys are passed out of time order on purpose; the curve has to sort them before it
        // looks for a segment.
        var curve = new AnimationCurve(new Keyframe(1, 1), new Keyframe(0, 0), new Keyframe(2, -1));
        Assert.Equal(expected, curve.Evaluate(time), 1e-5f);
    }

    [Fact]
    public void Matching_tangents_make_a_straight_line()
    {
        var line = new AnimationCurve(new Keyframe(0, 0, 2, 2), new Keyframe(2, 4, 2, 2));
        // The tangents equal the slope 4 / 2, so the cubic collapses to 2t. Steps of 0.125 are
        // exact in binary, so the loop does reach t = 2.
        for (float t = 0; t <= 2; t += 0.125f) Assert.Equal(2 * t, line.Evaluate(t), 1e-5f);
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
    }
}
