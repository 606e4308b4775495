using Ragblade.Engine.Scene;

namespace Pools;

/// <summary>A store of reusable objects: hands elements out and takes them back.</summary>
public interface IPool
{
    void SetPoolElement(SceneObject template);
    IPoolElement GetElement();
    void AddElement(IPoolElement poolElement);
}
