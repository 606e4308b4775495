using System.Numerics;
using Ragblade.Engine.Input;
using Ragblade.Engine.Math;
using Ragblade.Engine.Scene;

namespace Ragblade.Engine.Rendering;

/// <summary>
/// A camera looking along its transform's forward. Screen positions are pixels from the bottom-left.
/// </summary>
public sealed class Camera : Component, Ragblade.Engine.Content.IValidatedComponent
{
    private static Camera? s_main;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 40f;
    public float Near = 0.1f;
    public float Far = 500f;
    public bool Orthographic;
    public float OrthographicSize = 5f;
    public Vector4 Background = new(0.55f, 0.72f, 0.86f, 1f);
    public bool IsMain = true;

    /// <summary>The enabled main camera, if any.</summary>
    public static Camera? Main => s_main != null && s_main.IsActiveAndEnabled ? s_main : null;

    internal static void ForgetMain() => s_main = null;

    protected internal override void OnEnable()
    {
        if (IsMain) s_main = this;
    }

    protected internal override void OnDisable()
    {
        if (s_main == this) s_main = null;
    }

    public float Aspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;

    /// <summary>
    /// x, y in pixels from the bottom-left and z as the signed depth along the view direction; points
    /// behind the camera come out mirrored, as a game engine's projection does.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 toPoint = world - Transform.Position;
        Quaternion inverse = Quaternion.Inverse(Transform.Rotation);
        Vector3 local = Vector3.Transform(toPoint, inverse); // +z is forward
        float depth = local.Z;
        float halfHeight, halfWidth;
        if (Orthographic)
        {
            halfHeight = OrthographicSize;
            halfWidth = OrthographicSize * Aspect;
            return new Vector3((local.X / halfWidth * 0.5f + 0.5f) * Screen.Width, (local.Y / halfHeight * 0.5f + 0.5f) * Screen.Height, depth);
        }
        float tan = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        float d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        halfHeight = tan * d;
        halfWidth = halfHeight * Aspect;
        float nx = local.X / halfWidth, ny = local.Y / halfHeight;
        return new Vector3((nx * 0.5f + 0.5f) * Screen.Width, (ny * 0.5f + 0.5f) * Screen.Height, depth);
    }

    /// <summary>The world point at <paramref name="depth"/> along the view under a screen position (pixels, bottom-left).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float nx = Screen.Width > 0 ? screen.X / Screen.Width * 2f - 1f : 0f;
        float ny = Screen.Height > 0 ? screen.Y / Screen.Height * 2f - 1f : 0f;
        float depth = screen.Z;
        Vector3 local;
        if (Orthographic)
            local = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, depth);
        else
        {
            float tan = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
            local = new Vector3(nx * tan * depth * Aspect, ny * tan * depth, depth);
        }
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>A ray from the camera through a screen position: origin and unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        Vector3 near = ScreenToWorldPoint(new Vector3(screen, Near));
        Vector3 far = ScreenToWorldPoint(new Vector3(screen, Near + 1f));
        return (Orthographic ? near : Transform.Position, Vec.Normalized(far - near));
    }

    /// <summary>Whether a world sphere is at least partly inside the view.</summary>
    public bool SeesSphere(Vector3 centre, float radius)
    {
        Vector3 local = Vector3.Transform(centre - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (local.Z + radius < Near || local.Z - radius > Far) return false;
        if (Orthographic)
            return MathF.Abs(local.X) - radius <= OrthographicSize * Aspect && MathF.Abs(local.Y) - radius <= OrthographicSize;
        float tanY = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        float tanX = tanY * Aspect;
        // Distance of the centre outside each side plane, measured along the plane's normal.
        float sideY = (MathF.Abs(local.Y) - tanY * local.Z) / MathF.Sqrt(1f + tanY * tanY);
        float sideX = (MathF.Abs(local.X) - tanX * local.Z) / MathF.Sqrt(1f + tanX * tanX);
        return sideY <= radius && sideX <= radius;
    }

    /// <summary>A view that shows something: a field of view between 0 and 180 degrees and an orthographic size above 0.</summary>
    public string? Validate(out string? field)
    {
        if (!(FieldOfView > 0f && FieldOfView < 180f))
        {
            field = nameof(FieldOfView);
            return "the field of view must be above 0 and below 180 degrees, got " + FieldOfView.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (!(OrthographicSize > 0f))
        {
            field = nameof(OrthographicSize);
            return "the orthographic size must be above 0, got " + OrthographicSize.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        field = null;
        return null;
    }
}
