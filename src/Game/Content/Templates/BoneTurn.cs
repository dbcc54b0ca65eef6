namespace Swarmhold.Game.Content.Templates;

/// <summary>
/// The last pitch a rig gave one bone and the rotation that came of it. The same pitch on a bone
/// that still holds that rotation bit for bit needs no new trigonometry; a bone that anything
/// else turned in between gets a fresh pose, as before.
/// </summary>
internal struct BoneTurn
{
    private int _pitchBits;
    private Quat _rotation;
    private bool _known;

    public void Set(Transform? bone, float pitch)
    {
        if (bone is null) return;
        int bits = BitConverter.SingleToInt32Bits(pitch);
        if (_known && bits == _pitchBits && SameBits(bone.LocalRotation, _rotation)) return;
        var q = QuatMath.FromEuler(pitch, 0f, 0f);
        bone.LocalRotation = q;
        _pitchBits = bits;
        _rotation = q;
        _known = true;
    }

    private static bool SameBits(Quat a, Quat b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
}
