/*
 * Checks CameraMath against the engine's Camera in both directions. For several camera poses it
 * projects points to pixels and compares them with WorldToScreenPoint, then casts a ray back
 * through the drawn pixel and measures how far it misses the point. A separate test pins the
 * matrix layout handed to raylib.
 */
using Zephran.Desktop.Rendering;
using Zephran.Engine;
using Zephran.Engine.Rendering;
using EngineRay = Zephran.Engine.Physics.Ray;

namespace Zephran.Desktop.Tests;

/// <summary>The matrices the window draws with must put every point where the engine's camera maths (and so
/// every click's ray) expects it.</summary>
public class CameraMathTests
{
    /// <summary>
    /// The last row covers part of the 1280 by 800 screen, 640 by 600 pixels, so a projection that
    /// ignored the viewport's offset or shape would fail.
    /// </summary>
    public static TheoryData<float[], float[], float, float[]> Cameras => new()
    {
        // position, euler rotation, field of view, viewport rect (x, y, w, h as screen fractions)
        { new[] { 16.5f, 17.5f, -5.5f }, new[] { 54f, 0f, 0f }, 55f, new[] { 0f, 0f, 1f, 1f } },
        { new[] { 0f, 10f, -5.8f }, new[] { 60f, 0f, 0f }, 60f, new[] { 0f, 0f, 1f, 1f } },
        { new[] { 3f, 4f, 2f }, new[] { 20f, 135f, 10f }, 40f, new[] { 0f, 0f, 1f, 1f } },
        { new[] { -2f, 6f, 9f }, new[] { 35f, -70f, 0f }, 75f, new[] { 0.5f, 0.25f, 0.5f, 0.75f } },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void ProjectionMatchesTheEngineCameraAndItsRays(float[] pos, float[] euler, float fov, float[] rect)
    {
        using var host = new GameHost(new GameHostOptions { ScreenWidth = 1280, ScreenHeight = 800, PersistPreferences = false, MakeCurrent = true });
        var go = new GameObject("cam");
        Camera cam = go.AddComponent<Camera>();
        host.World.Add(go);
        cam.fieldOfView = fov;
        cam.rect = new Rect(rect[0], rect[1], rect[2], rect[3]);
        go.transform.position = new Vector3(pos[0], pos[1], pos[2]);
        go.transform.rotation = VectorMath.Euler(euler[0], euler[1], euler[2]);

        Matrix4x4 view = CameraMath.View(cam), proj = CameraMath.Projection(cam);
        Rect viewport = cam.pixelRect;
        int checkedPoints = 0;
        for (int k = 0; k < 40; k++)
        {
            // The remainders by 7, 5 and 3 vary depth from 3 to 18, sideways offset from -2.6 to
            // 2.6 and height from -1.1 to 1.1, without repeating a combination in 40 steps.
            Vector3 world = go.transform.position + go.transform.forward * (3 + k % 7 * 2.5f) +
                            go.transform.right * ((k % 5) - 2) * 1.3f + go.transform.up * ((k % 3) - 1) * 1.1f;
            Vector3 expected = cam.WorldToScreenPoint(world);
            if (expected.Z <= 0.2f) continue;
            Vector2 drawn = CameraMath.ToPixels(view, proj, viewport, world);
            Assert.InRange(Vector2.Distance(drawn, new Vector2(expected.X, expected.Y)), 0f, 0.05f);

            // A click on that pixel casts a ray that passes through the point.
            EngineRay ray = cam.ScreenPointToRay(drawn);
            Vector3 toPoint = world - ray.origin;
            // For a ray direction of unit length, the cross product's length is the point's
            // distance from the ray. The tolerance grows with range: 0.02 at 10 units.
            float miss = Vector3.Cross(ray.direction, toPoint).Length();
            Assert.InRange(miss, 0f, 0.002f * toPoint.Length());
            checkedPoints++;
        }
        // Keeps the test from passing because the depth check skipped nearly everything.
        Assert.True(checkedPoints > 20);
    }

    [Fact]
    public void ModelMatricesMoveToRaylibsColumnLayout()
    {
        Matrix4x4 engine = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(5, 6, 7);
        Matrix4x4 rl = CameraMath.ToRaylib(engine);
        Vector4 p = CameraMath.Mul(rl, new Vector4(1, 1, 1, 1));
        // Scale comes first: 1 doubles to 2, then adding 5, 6 and 7 gives 7, 8 and 9. The reverse
        // order would give 12, 14 and 16.
        Assert.Equal(new Vector4(7, 8, 9, 1), p);
    }
}
