using System.Numerics;

namespace Ragblade.Content.Bodies;

/// <summary>The colours and dress of one member of the cast; the body and its cut pieces share it.</summary>
public sealed record HumanoidLook(
    string Name,
    Vector4 Skin,
    Vector4 Shirt,
    Vector4 Trousers,
    Vector4 Shoes,
    Vector4 Hair,
    Vector4 Belt,
    bool Helmet = false,
    float Bulk = 1f,
    bool Horns = false)
{
    /// <summary>
    /// The foot soldier: green skin, red tunic, an iron helmet.
    /// </summary>
    public static readonly HumanoidLook Hero = new("Hero",
        Skin: new(0.96f, 0.78f, 0.62f, 1f),
        Shirt: new(0.16f, 0.42f, 0.86f, 1f),
        Trousers: new(0.2f, 0.22f, 0.3f, 1f),
        Shoes: new(0.35f, 0.2f, 0.1f, 1f),
        Hair: new(0.32f, 0.18f, 0.08f, 1f),
        Belt: new(0.85f, 0.65f, 0.2f, 1f));

    public static readonly HumanoidLook Enemy = new("Enemy",
        Skin: new(0.62f, 0.8f, 0.5f, 1f),
        Shirt: new(0.78f, 0.16f, 0.14f, 1f),
        Trousers: new(0.3f, 0.2f, 0.16f, 1f),
        Shoes: new(0.15f, 0.12f, 0.1f, 1f),
        Hair: new(0.5f, 0.5f, 0.55f, 1f),
        Belt: new(0.25f, 0.25f, 0.28f, 1f),
        Helmet: true);

    /// <summary>The brute: a heavier build in grey-brown skin and a dark purple tunic, bare-headed under a horned cap.</summary>
    public static readonly HumanoidLook Brute = new("Brute",
        Skin: new(0.62f, 0.55f, 0.47f, 1f),
        Shirt: new(0.36f, 0.16f, 0.42f, 1f),
        Trousers: new(0.22f, 0.22f, 0.24f, 1f),
        Shoes: new(0.28f, 0.16f, 0.08f, 1f),
        Hair: new(0.12f, 0.1f, 0.08f, 1f),
        Belt: new(0.55f, 0.38f, 0.16f, 1f),
        Bulk: 1.22f,
        Horns: true);
}
