using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;

/// <summary>Strips its object's mesh at creation: the object stays, invisible.</summary>
public class MeshDestroyer : Component
{
    protected override void OnCreate()
    {
        SceneObject.Destroy(GetComponent<MeshRenderer>());
        SceneObject.Destroy(this);
    }
}
