/*
 * Holds one animation as a list of curves, one per bone path, plus timed events, and checks that
 * this data can be played. Code fills it through the chained Add methods, which append without
 * sorting or checking, and Validate or EnsureValid judges the result afterwards. ClipTime turns
 * the ever-growing time of a playing state into a time inside the clip. Validate stops at the
 * first problem and names the field it was found in, with CheckTime applying the range and order
 * rules to keys and events alike.
 */
using System.Globalization;
using System.Numerics;
using Ragblade.Engine.Content;

namespace Ragblade.Engine.Animation;

/// <summary>
/// Keyframed local rotations and positions of bones, found by path under the animator's object, with
/// events at clip times. Content: Settings/Name.json as
/// { "type": "AnimationClip", "fields": { "Length": 1, "Loop": true,
///   "Curves": [ { "Path": "Hips/Spine", "Interpolation": "Linear",
///                 "RotationKeys": [ { "Time": 0, "Value": [0, 0, 0] } ],
///                 "PositionKeys": [ { "Time": 0, "Value": [0, 1, 0] } ] } ],
///   "Events": [ { "Time": 0.5, "Method": "CallMidAttack" } ] } }.
/// Build in code with the Add methods. Keys and events must be in ascending time within 0..Length.
/// </summary>
public sealed class AnimationClip : Asset, IValidatedAsset
{
    /// <summary>
    /// ClipTime takes a remainder by this and the animator divides by it, so zero or NaN would
    /// spoil the times; Validate demands a finite value above 0.
    /// </summary>
    public float Length = 1f;
    public bool Loop;
    public List<BoneCurve> Curves = new();
    public List<AnimationEvent> Events = new();

    public AnimationClip() { }

    public AnimationClip(string name, float length, bool loop)
    {
        AssetName = name;
        Length = length;
        Loop = loop;
    }

    /// <summary>
    /// Finds the path's curve or appends a new one, so rotation and position keys of a bone land in
    /// the same curve. A new curve has no keys, and Validate rejects it if none follow.
    /// </summary>
    public BoneCurve Curve(string path)
    {
        foreach (BoneCurve c in Curves)
            if (c.Path == path) return c;
        var curve = new BoneCurve { Path = path };
        Curves.Add(curve);
        return curve;
    }

    public AnimationClip AddRotationKey(string path, float time, Quaternion rotation)
    {
        // The key goes to the end of the list whatever its time, so callers must add keys in
        // ascending time.
        Curve(path).RotationKeys.Add(new RotationKey(time, rotation));
        return this;
    }

    public AnimationClip AddRotationKey(string path, float time, Vector3 eulerDegrees) =>
        AddRotationKey(path, time, Math.Rotation.Euler(eulerDegrees));

    public AnimationClip AddPositionKey(string path, float time, Vector3 position)
    {
        Curve(path).PositionKeys.Add(new PositionKey(time, position));
        return this;
    }

    public AnimationClip AddEvent(float time, string method)
    {
        Events.Add(new AnimationEvent(time, method));
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        Events.Add(e);
        return this;
    }

    /// <summary>The clip time of a state time: wrapped for a looping clip, held at the ends otherwise.</summary>
    public float ClipTime(double stateTime)
    {
        if (Loop)
        {
            // The remainder keeps the sign of the state time, hence the correction below. With
            // Length 2, 4.5 gives 0.5, -0.5 gives 1.5, and exactly 2 gives 0 rather than the end.
            double wrapped = stateTime % Length;
            if (wrapped < 0) wrapped += Length;
            return (float)wrapped;
        }
        return stateTime <= 0 ? 0f : stateTime >= Length ? Length : (float)stateTime;
    }

    /// <summary>Throws unless the clip is usable; code-built clips are checked when an animator binds them.</summary>
    public void EnsureValid()
    {
        string? problem = Validate(out string? field);
        if (problem != null) throw new ContentException($"clip '{AssetName}'", null, field, problem);
    }

    /// <summary>
    /// Returns null for a usable clip, otherwise the first problem. The field is set ahead of each
    /// check so that an early return already carries the right place, and is cleared only at the
    /// end.
    /// </summary>
    public string? Validate(out string? field)
    {
        field = nameof(Length);
        // The negated comparison also catches NaN. This check comes first because CheckTime
        // measures key and event times against Length.
        if (!(Length > 0f) || !float.IsFinite(Length)) return $"the length must be above 0, got {Text(Length)}";
        field = nameof(Curves);
        if (Curves == null) return "the curves are missing";
        if (Events == null) { field = nameof(Events); return "the events are missing"; }
        for (int c = 0; c < Curves.Count; c++)
        {
            BoneCurve curve = Curves[c];
            string at = $"Curves[{c}]";
            field = at;
            if (curve == null) return "the curve is empty";
            field = at + ".Path";
            if (string.IsNullOrWhiteSpace(curve.Path)) return "a curve needs the path of its bone";
            // Compares with the earlier curves only, which is enough to meet each pair once; the
            // field still points at the later curve's path.
            for (int d = 0; d < c; d++)
                if (Curves[d].Path == curve.Path) return $"the bone '{curve.Path}' has two curves";
            field = at + ".Interpolation";
            if (!Enum.IsDefined(curve.Interpolation)) return $"unknown interpolation {(int)curve.Interpolation}";
            field = at;
            if (curve.RotationKeys == null || curve.PositionKeys == null) return "the key lists are missing";
            if (curve.RotationKeys.Count == 0 && curve.PositionKeys.Count == 0) return "a curve needs at least one key";
            for (int k = 0; k < curve.RotationKeys.Count; k++)
            {
                field = $"{at}.RotationKeys[{k}].Time";
                // A null key yields a null time, which CheckTime reports as empty; the first key
                // has no predecessor to be compared with.
                string? problem = CheckTime(curve.RotationKeys[k]?.Time, k == 0 ? null : curve.RotationKeys[k - 1]?.Time, "key");
                if (problem != null) return problem;
            }
            for (int k = 0; k < curve.PositionKeys.Count; k++)
            {
                field = $"{at}.PositionKeys[{k}].Time";
                string? problem = CheckTime(curve.PositionKeys[k]?.Time, k == 0 ? null : curve.PositionKeys[k - 1]?.Time, "key");
                if (problem != null) return problem;
            }
        }
        for (int e = 0; e < Events.Count; e++)
        {
            field = $"Events[{e}].Time";
            string? problem = CheckTime(Events[e]?.Time, e == 0 ? null : Events[e - 1]?.Time, "event");
            if (problem != null) return problem;
            field = $"Events[{e}].Method";
            if (string.IsNullOrWhiteSpace(Events[e].Method)) return "an event needs the name of the method it calls";
        }
        field = null;
        return null;
    }

    private string? CheckTime(float? time, float? previous, string what)
    {
        if (time == null) return $"the {what} is empty";
        float t = time.Value;
        if (!float.IsFinite(t) || t < 0f || t > Length) return $"the {what} time {Text(t)} is outside the clip (0 to {Text(Length)})";
        // Keys must strictly ascend, while events may share a time: after 0.5, another 0.5 is
        // refused for a key and accepted for an event.
        if (previous.HasValue && t <= previous.Value && what == "key") return $"key times must ascend: {Text(t)} follows {Text(previous.Value)}";
        if (previous.HasValue && t < previous.Value) return $"event times must not descend: {Text(t)} follows {Text(previous.Value)}";
        return null;
    }

    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);
}
