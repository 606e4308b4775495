using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// Cuts a killed unit into pieces: the struck bone and the blow angle choose a prepared variant, whose
/// pieces templates are cloned and posed after the unit's bones.
/// </summary>
public class DamageBehaviour : Component
{
    [Serialized] private SerializableDictionary<RagdolledBone, CutData> _boneDatas = new();
    [Serialized] private CutVariant _defaultVariant = new();
    [Serialized] private Transform? _root;

    /// <summary>A plain hit: the default cut, whatever bone was struck.</summary>
    public void DisconnectMesh() => Cut(_defaultVariant);

    public void DisconnectMesh(RagdolledBone bone, float angle)
    {
        if (_boneDatas.ContainsKey(bone))
        {
            CutVariant[] variants = _boneDatas[bone].CutVariants;
            for (int i = 0; i < variants.Length; i++)
            {
                MinMaxFloatValue bounds = variants[i].Bounds;
                if (bounds.Min <= angle && angle <= bounds.Max)
                {
                    Cut(variants[i]);
                    return;
                }
            }
        }
        Cut(_defaultVariant);
    }

    private void Cut(CutVariant variant)
    {
        Transform root = _root ?? Transform;
        CutBody[] bodies = variant.CutBodies.Bodies;
        for (int i = 0; i < bodies.Length; i++)
        {
            CutBody clone = SceneObject.Clone(bodies[i]);
            clone.SetPiers(root);
        }
    }
}
