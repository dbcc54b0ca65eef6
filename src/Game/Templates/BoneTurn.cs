namespace Swarmhold.Game.Templates;

/// <summary>
/// The last pitch a rig gave one bone and the rotation that came of it. The same pitch needs no
/// new trigonometry: a bone that still holds that rotation bit for bit is left alone, and one
/// that anything else turned in between gets the remembered rotation back.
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
        if (_known && bits == _pitchBits)
        {
            if (!QuatMath.SameBits(bone.LocalRotation, _rotation)) bone.LocalRotation = _rotation;
            return;
        }
        var q = QuatMath.FromEuler(pitch, 0f, 0f);
        bone.LocalRotation = q;
        _pitchBits = bits;
        _rotation = q;
        _known = true;
    }
}
