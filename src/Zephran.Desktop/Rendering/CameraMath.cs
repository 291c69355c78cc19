using Zephran.Engine;
using Zephran.Engine.Rendering;

namespace Zephran.Desktop.Rendering;

/// <summary>
/// The matrices raylib draws with, built from the engine camera so a pixel on screen and
/// <see cref="Camera.ScreenPointToRay"/> agree. The engine's world is left-handed (+z forward, +x right), GL's
/// eye space is right-handed, so the view maps the camera's right, up and forward onto +x, +y and -z; that mirror
/// flips triangle winding, which the renderer accounts for when culling.
/// Matrices are returned in raylib's layout (column-vector maths, translation in M14/M24/M34).
/// </summary>
internal static class CameraMath
{
    public static Matrix4x4 View(Vector3 position, Vector3 right, Vector3 up, Vector3 forward) => new(
        right.X, right.Y, right.Z, -Vector3.Dot(right, position),
        up.X, up.Y, up.Z, -Vector3.Dot(up, position),
        -forward.X, -forward.Y, -forward.Z, Vector3.Dot(forward, position),
        0, 0, 0, 1);

    public static Matrix4x4 Projection(float verticalFovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(verticalFovDegrees * 0.5f * Mathf.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2 * far * near / (near - far),
            0, 0, -1, 0);
    }

    public static Matrix4x4 View(Camera cam)
    {
        Transform t = cam.transform;
        return View(t.position, t.right, t.up, t.forward);
    }

    public static Matrix4x4 Projection(Camera cam) =>
        Projection(cam.fieldOfView, cam.aspect, MathF.Max(cam.nearClipPlane, 0.001f), MathF.Max(cam.farClipPlane, cam.nearClipPlane + 0.01f));

    /// <summary>Where raylib puts a world point, in window pixels (origin top-left), for a viewport in pixels.</summary>
    public static Vector2 ToPixels(Matrix4x4 view, Matrix4x4 projection, Rect viewport, Vector3 world)
    {
        Vector4 clip = Mul(projection, Mul(view, new Vector4(world, 1)));
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector2(viewport.x + (nx + 1f) * 0.5f * viewport.width, viewport.y + (1f - ny) * 0.5f * viewport.height);
    }

    /// <summary>Column-vector product m × v for a matrix in raylib's layout.</summary>
    public static Vector4 Mul(Matrix4x4 m, Vector4 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z + m.M14 * v.W,
        m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z + m.M24 * v.W,
        m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z + m.M34 * v.W,
        m.M41 * v.X + m.M42 * v.Y + m.M43 * v.Z + m.M44 * v.W);

    /// <summary>An engine (row-vector) matrix in raylib's layout.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 engine) => Matrix4x4.Transpose(engine);
}
