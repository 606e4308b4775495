/*
 * Turns a PoolType into one of the pools set on the component, through a static lookup on the
 * manager that OnCreate last registered, so GetPool throws until a manager has been created.
 */
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

namespace Pools;

/// <summary>Scene-wide access to the pools several components share.</summary>
public class PoolManager : Component
{
    public static PoolManager? Instance { get; private set; }

    [Serialized] private Pool? _coins3DPool;
    [Serialized] private Pool? _coins2DPool;
    [Serialized] private Pool? _physicProjectilesPool;

    protected override void OnCreate() => Instance = this;

    public static Pool GetPool(PoolType poolType)
    {
        PoolManager manager = Instance ?? throw new InvalidOperationException("No pool manager in the scene.");
        Pool? pool = poolType switch
        {
            PoolType.Coin3D => manager._coins3DPool,
            PoolType.Coin2D => manager._coins2DPool,
            PoolType.PhysicProjectile => manager._physicProjectilesPool,
            _ => throw new InvalidOperationException("No pool by pool type"),
        };
        // A known kind whose field was left unset throws here, so callers never get null.
        return pool ?? throw new InvalidOperationException($"The pool manager has no pool set for {poolType}.");
    }
}
