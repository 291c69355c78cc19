/*
 * Builds the few objects a craft test needs in code, so steering and taps can be tried without
 * shipped content. A test makes a craft, beacons or a panel and passes them to Host, which puts
 * the camera first and has BoardFixture append the grid object and load the scene. The extension
 * methods then find the craft by the name "Zephran", so they need a scene holding an object of
 * that name.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.Physics;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;
using Zephran.Game.Pathfinding;

namespace Zephran.Game.Tests.Support;

/// <summary>A level in miniature: a camera over the board, the craft, tappable beacons, the grid object last.</summary>
public static class CraftScene
{
    public static GameObject Camera()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(16.5f, 24f, -8f);
        cam.transform.LookAt(new Vector3(16.5f, 0f, 9.5f));
        cam.AddComponent(new Camera { fieldOfView = 50f });
        return cam;
    }

    public static GameObject Craft((int X, int Y) cell, float speed = 4f)
    {
        var craft = new GameObject("Zephran") { tag = "Player", layer = 12 };
        craft.transform.position = BoardFixture.CellCentre(cell.X, cell.Y);
        craft.AddComponent(new PlayerMovement { speed = speed });
        craft.AddComponent(new SphereCollider { radius = 0.4f, isTrigger = true });
        var model = new GameObject("Model");
        // The model hangs 0.6 above the root, which itself stays at the cell centre on y = 0, so
        // CraftPosition gives a point on the board plane.
        model.transform.SetParent(craft.transform, false);
        model.transform.localPosition = new Vector3(0, 0.6f, 0);
        model.AddComponent(new PlayerLook());
        model.AddComponent(new Animator());
        return craft;
    }

    /// <summary>A solid post standing on a cell, something a tap can hit.</summary>
    public static GameObject Beacon(string name, (int X, int Y) cell)
    {
        var b = new GameObject(name);
        // Raised by half the box's height of 1, so the post stands on the plane, from y = 0 to y =
        // 1.
        b.transform.position = BoardFixture.CellCentre(cell.X, cell.Y) + new Vector3(0, 0.5f, 0);
        b.AddComponent(new BoxCollider { size = new Vector3(0.6f, 1f, 0.6f) });
        return b;
    }

    /// <summary>A canvas with one opaque panel over the given screen rectangle (in reference units).</summary>
    public static GameObject Panel(Rect rect)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent(new Canvas());
        var panel = new GameObject("Panel");
        panel.transform.SetParent(canvas.transform, false);
        // With anchors and pivot at zero, position and size map straight to the rectangle: (100,
        // 50, 200, 80) covers x 100 to 300 and y 50 to 130.
        panel.AddComponent(new RectTransform
        {
            anchorMin = Vector2.Zero,
            anchorMax = Vector2.Zero,
            pivot = Vector2.Zero,
            anchoredPosition = new Vector2(rect.x, rect.y),
            sizeDelta = new Vector2(rect.width, rect.height),
        });
        panel.AddComponent(new Image());
        return canvas;
    }

    public static HeadlessHost Host(params GameObject[] objects) => BoardFixture.Host(objects.Prepend(Camera()));

    public static PlayerMovement Movement(this HeadlessHost h) => h.Get<PlayerMovement>("Zephran");
    public static Vector3 CraftPosition(this HeadlessHost h) => h.Find("Zephran").transform.position;

    public static void TapObject(this HeadlessHost h, string path) => h.TapWorld(h.Find(path).transform.position);
}
