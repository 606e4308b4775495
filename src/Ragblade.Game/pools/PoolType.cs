/*
 * Keys by which PoolManager.GetPool picks one of its pools.
 */
namespace Pools;

public enum PoolType
{
    Coin3D = 0,
    Coin2D = 1,
    PhysicProjectile = 2,
}
