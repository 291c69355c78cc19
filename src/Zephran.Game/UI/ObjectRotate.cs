namespace Zephran.Game.UI;

/// <summary>Turns its object about its own vertical axis by <see cref="a"/> degrees every frame.</summary>
public sealed class ObjectRotate : Component
{
    public float a;

    public override void Update() => transform.Rotate(new Vector3(0f, a, 0f));
}
