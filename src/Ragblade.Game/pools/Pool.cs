using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

namespace Pools;

/// <summary>
/// Clones a template a number of times on its first frame and hands the clones out. Elements are taken
/// from the back and returned to the front, so the next one out is the one that waited longest.
/// </summary>
public class Pool : Component, IPool
{
    private const string NoElementInterface = " doesn't contains IPoolElement inteface";

    [Serialized] private SceneObject? _element;
    [Serialized] private int _startPoolSize;
    private List<IPoolElement> _poolElements = new();

    public int ElementsCount => _poolElements.Count;

    protected override void OnFirstFrame()
    {
        if (_element == null) throw new InvalidOperationException($"Pool '{Name}' has no element template.");
        if (_element.GetComponent<IPoolElement>() == null) throw new InvalidOperationException(_element.Name + NoElementInterface);
        for (int i = 0; i < _startPoolSize; i++) CreateElement();
    }

    public virtual IPoolElement GetElement()
    {
        if (_poolElements.Count == 0) CreateElement();
        IPoolElement element = _poolElements[^1];
        element.Rebind();
        _poolElements.Remove(element);
        return element;
    }

    public virtual void AddElement(IPoolElement poolElement)
    {
        if (_poolElements.Contains(poolElement)) throw new InvalidOperationException("Element alredy contains in Pool " + Name);
        _poolElements.Insert(0, poolElement);
    }

    public virtual void SetPoolElement(SceneObject template) => _element = template;

    private void CreateElement()
    {
        if (_element == null) throw new InvalidOperationException($"Pool '{Name}' has no element template.");
        SceneObject clone = SceneObject.Clone(_element);
        clone.SetActive(false);
        Transform? trash = TrashCollector.Transform;
        if (trash != null && !trash.IsDestroyed) clone.Transform.SetParent(trash, keepWorld: true);
        IPoolElement element = clone.GetComponent<IPoolElement>() ?? throw new InvalidOperationException(_element.Name + NoElementInterface);
        _poolElements.Add(element);
        element.SetPool(this);
    }
}
