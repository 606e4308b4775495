using System.Numerics;

namespace Ragblade.Engine.Animation;

/// <summary>
/// The curves of one clip sampled at one time during one animation pass, kept for the other animators of
/// the pass that play the clip at that same time (a crowd started together samples its idle once, not once
/// a body). A sample is worked out exactly as the curve would, when first asked for.
/// </summary>
internal sealed class ClipSamples
{
    private readonly AnimationClip _clip;
    private Quaternion[] _rotations = Array.Empty<Quaternion>();
    private Vector3[] _positions = Array.Empty<Vector3>();
    // The stamp of the pass and time each sample was taken at; a sample whose stamp is not the current one is taken again.
    private int[] _rotationStamps = Array.Empty<int>();
    private int[] _positionStamps = Array.Empty<int>();
    private int _stamp;
    private int _pass = -1;
    private float _time;

    public ClipSamples(AnimationClip clip) => _clip = clip;

    /// <summary>Makes the samples those of <paramref name="pass"/> at <paramref name="time"/>, started afresh unless they are already.</summary>
    public void At(int pass, float time)
    {
        if (pass == _pass && time.Equals(_time)) return;
        _pass = pass;
        _time = time;
        _stamp++;
        int curves = _clip.Curves.Count;
        if (_rotationStamps.Length != curves)
        {
            _rotations = new Quaternion[curves];
            _positions = new Vector3[curves];
            _rotationStamps = new int[curves];
            _positionStamps = new int[curves];
        }
    }

    public Quaternion Rotation(int curve)
    {
        if (_rotationStamps[curve] != _stamp)
        {
            _rotations[curve] = _clip.Curves[curve].SampleRotation(_time);
            _rotationStamps[curve] = _stamp;
        }
        return _rotations[curve];
    }

    public Vector3 Position(int curve)
    {
        if (_positionStamps[curve] != _stamp)
        {
            _positions[curve] = _clip.Curves[curve].SamplePosition(_time);
            _positionStamps[curve] = _stamp;
        }
        return _positions[curve];
    }
}
