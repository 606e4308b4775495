using System.Numerics;
using Ragblade.Engine.Scene;

namespace Ragblade.Engine.Rendering;

/// <summary>A sun-like light shining along its transform's forward, with an ambient term for the shade.</summary>
public sealed class DirectionalLight : Component
{
    public Vector4 Color = new(1f, 0.97f, 0.9f, 1f);
    public float Intensity = 1f;
    public Vector4 Ambient = new(0.35f, 0.38f, 0.45f, 1f);

    public Vector3 Direction => Transform.Forward;
}
