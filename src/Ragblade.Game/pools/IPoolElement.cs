namespace Pools;

/// <summary>An object that lives in a pool: told its pool once, made ready on each hand-out, returned by its owner.</summary>
public interface IPoolElement
{
    void SetPool(IPool pool);
    void Rebind();
    void BackToPool();
}
