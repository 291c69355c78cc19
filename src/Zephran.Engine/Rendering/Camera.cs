using Zephran.Engine.Physics;

namespace Zephran.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's +z. Screen points are window pixels with the origin at the
/// top-left; <see cref="rect"/> is the viewport as fractions of the screen, also from the top-left.
/// </summary>
public sealed class Camera : Component, Content.ISelfChecking
{
    [Content.Limit(1, 179)] public float fieldOfView = 60f;
    [Content.Limit(0.001, 1_000_000)] public float nearClipPlane = 0.1f;
    [Content.Limit(0.001, 1_000_000)] public float farClipPlane = 500f;
    public Rect rect = new(0, 0, 1, 1);
    public Color backgroundColor = new(0.05f, 0.07f, 0.12f);

    /// <summary>A far plane at or before the near one leaves nothing between them to draw.</summary>
    public string? ContentProblem() =>
        farClipPlane > nearClipPlane ? null
            : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"expected farClipPlane beyond nearClipPlane ({nearClipPlane}), found {farClipPlane}");

    /// <summary>The first active camera tagged "MainCamera", else the first active camera.</summary>
    public static Camera? main
    {
        get
        {
            World w = Host.Current.World;
            GameObject? tagged = w.FindWithTag("MainCamera");
            return tagged?.GetComponent<Camera>() ?? w.FindFirstOfType<Camera>();
        }
    }

    /// <summary>Viewport in screen pixels.</summary>
    public Rect pixelRect
    {
        get
        {
            ScreenState s = Host.Current.Screen;
            return new Rect(rect.x * s.width, rect.y * s.height, rect.width * s.width, rect.height * s.height);
        }
    }

    public float aspect
    {
        get
        {
            Rect p = pixelRect;
            return p.height <= 0 ? 1f : p.width / p.height;
        }
    }

    /// <summary>World-to-view matrix (row-vector convention) for a camera looking down +z.</summary>
    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAt(transform.position, transform.position + transform.forward, transform.up);

    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        Rect p = pixelRect;
        float nx = (screenPoint.X - p.x) / p.width * 2f - 1f;   // -1 left .. +1 right
        float ny = 1f - (screenPoint.Y - p.y) / p.height * 2f;  // -1 bottom .. +1 top
        float tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        Vector3 local = new(nx * tan * aspect, ny * tan, 1f);
        Vector3 dir = Vector3.Normalize(transform.TransformDirection(local));
        return new Ray(transform.position, dir);
    }

    /// <summary>Screen pixel position of a world point; z is the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 local = transform.InverseTransformDirection(world - transform.position);
        Rect p = pixelRect;
        float tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        if (MathF.Abs(local.Z) < 1e-6f) local.Z = 1e-6f;
        float nx = local.X / (local.Z * tan * aspect);
        float ny = local.Y / (local.Z * tan);
        return new Vector3(p.x + (nx + 1f) * 0.5f * p.width, p.y + (1f - ny) * 0.5f * p.height, local.Z);
    }
}
