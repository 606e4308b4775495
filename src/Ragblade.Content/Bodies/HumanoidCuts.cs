/*
 * Makes one template per cut by rebuilding the skeleton as two separate jointed pieces. Register
 * files a builder for each cut under TemplateName, and HumanoidBuilder looks up those same names
 * while building a body, throwing if one is missing, so Register has to run first. Build takes the
 * bone lists from Pieces, creates and joins the bones, dresses them, and then sets up the pushes
 * that part the pieces.
 */
using System.Numerics;
using Ragblade.Engine.Content;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;
using static Ragblade.Content.Bodies.HumanoidSkeleton;

namespace Ragblade.Content.Bodies;

/// <summary>
/// The cut variants of a humanoid: each a template of body pieces, every piece a small ragdoll whose bones
/// carry the body's bone names so that the pieces take the dying body's pose.
/// </summary>
public static class HumanoidCuts
{
    /// <summary>
    /// These cut names hide the bone constants Head and Chest imported from HumanoidSkeleton, which
    /// is why bones of those names are written in full below.
    /// </summary>
    public const string Head = "Head", Chest = "Chest", Waist = "Waist";

    /// <summary>
    /// Register walks this list; a new cut needs an entry here and a case in Pieces.
    /// </summary>
    public static readonly string[] All = { Head, Chest, Waist };

    public static string TemplateName(string bodyName, string cut) => bodyName + " Cut " + cut;

    /// <summary>The pieces of a cut: each piece lists its bones, its own root first; a wound sits on the piece's root bone side.</summary>
    private static (string[] Bones, string WoundBone, Vector3 Wound)[] Pieces(string cut)
    {
        // Parents must come before their children, since Build joins a bone only to a parent it
        // has already made. Across its two pieces each cut names all sixteen bones once. The upper
        // piece comes first and so gets the stronger push.
        string[] arms = { UpperArmL, LowerArmL, HandL, UpperArmR, LowerArmR, HandR };
        string[] legs = { UpperLegL, LowerLegL, FootL, UpperLegR, LowerLegR, FootR };
        return cut switch
        {
            Head => new[]
            {
                (new[] { HumanoidSkeleton.Head }, HumanoidSkeleton.Head, new Vector3(0f, 0.03f, 0f)),
                (Concat(new[] { Hips, Spine, HumanoidSkeleton.Chest }, arms, legs), HumanoidSkeleton.Chest, new Vector3(0f, 0.26f, 0f)),
            },
            Chest => new[]
            {
                (Concat(new[] { HumanoidSkeleton.Chest, HumanoidSkeleton.Head }, arms), HumanoidSkeleton.Chest, new Vector3(0f, 0f, 0f)),
                (Concat(new[] { Hips, Spine }, legs), Spine, new Vector3(0f, 0.19f, 0f)),
            },
            Waist => new[]
            {
                (Concat(new[] { Spine, HumanoidSkeleton.Chest, HumanoidSkeleton.Head }, arms), Spine, new Vector3(0f, 0f, 0f)),
                (Concat(new[] { Hips }, legs), Hips, new Vector3(0f, 0.1f, 0f)),
            },
            _ => throw new ArgumentException($"unknown cut '{cut}'", nameof(cut)),
        };
    }

    private static string[] Concat(params string[][] parts) => parts.SelectMany(p => p).ToArray();

    public static void Register(ContentLibrary library, string bodyName, HumanoidLook look, int layer = 0)
    {
        foreach (string cut in All)
        {
            string name = TemplateName(bodyName, cut);
            // The loop variables are new on each pass, so each builder keeps its own name and cut.
            library.RegisterTemplateBuilder(name, _ => Build(name, cut, look, layer));
        }
    }

    public static SceneObject Build(string name, string cut, HumanoidLook look, int layer = 0)
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        var pieces = Pieces(cut);
        var pieceRoots = new List<Transform>();
        var everyBone = new Dictionary<string, SceneObject>();
        foreach ((string[] names, string woundBone, Vector3 wound) in pieces)
        {
            // Holds this piece's bones only, so a parent in the other piece counts as absent;
            // everyBone gathers both pieces for dressing.
            var made = new Dictionary<string, SceneObject>();
            foreach (string boneName in names)
            {
                int index = IndexOf(boneName);
                Bone b = Bones[index];
                // False for the bone where a piece begins. In the Waist cut the spine's parent,
                // the hips, belongs to the other piece, so the spine becomes a root.
                bool inPiece = b.Parent >= 0 && made.ContainsKey(Bones[b.Parent].Name);
                SceneObject obj = SceneObject.CreateTemplate(b.Name, inPiece ? made[Bones[b.Parent].Name].Transform : root.Transform);
                obj.Layer = layer;
                if (inPiece) obj.Transform.LocalPosition = b.Offset;
                else
                {
                    // With no parent bone to hang from, the root takes its summed rest position:
                    // 0.98 + 0.12 = 1.10 high for the spine.
                    obj.Transform.LocalPosition = HumanoidBuilder.RestPosition(index);
                    pieceRoots.Add(obj.Transform);
                    // Each piece of a cut body throws its own shadow.
                    obj.AddComponent<ShadowCaster>();
                }
                // A null parent means no joint, which leaves the pieces free to come apart.
                HumanoidBuilder.AddPhysics(obj, b, inPiece ? made[Bones[b.Parent].Name].GetComponent<RigidBody>() : null);
                obj.AddComponent<RagdolledBone>();
                made[b.Name] = obj;
                everyBone[b.Name] = obj;
            }
            HumanoidSkin.AddWound(made[woundBone], woundBone + " Wound " + cut, wound);
        }
        HumanoidSkin.Dress(everyBone, look);

        // Each piece is thrown away from the other one.
        var pushes = new PushData[pieceRoots.Count];
        // The modulo wraps round, so with two pieces each has the other as its From.
        for (int i = 0; i < pieceRoots.Count; i++)
        {
            Transform other = pieceRoots[(i + 1) % pieceRoots.Count];
            pushes[i] = new PushData { Body = pieceRoots[i].SceneObject.GetComponent<RigidBody>(), From = other, Force = i == 0 ? 3.5f : 1.5f };
        }
        root.AddComponent<CutBody>()
            .Set("_root", root.Transform)
            .Set("_toTrashBodies", pieceRoots.ToArray())
            .Set("_pushDatas", pushes);
        // One controller serves both pieces, with the first piece's root as its root bone. Unlike
        // in a whole body, the bones are given no animated twin here.
        root.AddComponent<RagdollController>()
            .Set("_boneSettings", HumanoidBuilder.LimbSettings())
            .Set("_rootBone", pieceRoots[0].SceneObject.GetComponent<RagdolledBone>());
        return root;
    }
}
