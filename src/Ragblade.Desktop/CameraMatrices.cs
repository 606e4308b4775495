using System.Numerics;
using Raylib_cs;
using Ragblade.Engine.Math;
using Ragblade.Engine.Rendering;

namespace Ragblade.Desktop;

/// <summary>
/// View and projection of an engine camera in Raylib's column-vector layout. The engine's world has
/// right × up = forward (a camera looking along +z sees +x on its right), which OpenGL's right-handed eye
/// space can only show through a mirror: the eye's z is minus the camera's forward. The mirror reverses the
/// winding of every triangle on screen, which <see cref="MeshCache"/> makes up for when it uploads meshes.
/// </summary>
public static class CameraMatrices
{
    /// <summary>World to eye, with x right, y up and the camera looking down -z, in System.Numerics' row-vector layout.</summary>
    public static Matrix4x4 ViewRowVector(Vector3 position, Quaternion rotation)
    {
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 back = -Vector3.Transform(Vector3.UnitZ, rotation);
        return new Matrix4x4(
            right.X, up.X, back.X, 0f,
            right.Y, up.Y, back.Y, 0f,
            right.Z, up.Z, back.Z, 0f,
            -Vector3.Dot(right, position), -Vector3.Dot(up, position), -Vector3.Dot(back, position), 1f);
    }

    public static Matrix4x4 View(Camera camera) =>
        Matrix4x4.Transpose(ViewRowVector(camera.Transform.Position, camera.Transform.Rotation));

    /// <summary>OpenGL-style projection (depth -1..1), already in Raylib's layout.</summary>
    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        float near = MathF.Max(camera.Near, 1e-4f);
        float far = MathF.Max(camera.Far, near + 1e-3f);
        if (camera.Orthographic)
        {
            double halfHeight = camera.OrthographicSize, halfWidth = halfHeight * aspect;
            return Raymath.MatrixOrtho(-halfWidth, halfWidth, -halfHeight, halfHeight, near, far);
        }
        float fov = Math.Clamp(camera.FieldOfView, 1f, 179f) * Mathx.Deg2Rad;
        return Raymath.MatrixPerspective(fov, aspect, near, far);
    }

    /// <summary>The Raylib camera that matches the engine camera (Raylib draws with the matrices above).</summary>
    public static Camera3D ToRaylib(Camera camera)
    {
        Vector3 position = camera.Transform.Position;
        return new Camera3D
        {
            Position = position,
            Target = position + camera.Transform.Forward,
            Up = camera.Transform.Up,
            FovY = camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }
}
