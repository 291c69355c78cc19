namespace Zephran.Game.UI;

/// <summary>Turns its object about its own z axis by <see cref="a"/> degrees every frame (spinners, halos).</summary>
public sealed class ObjectRotateZ : Component
{
    public float a;

    public override void Update() => transform.Rotate(new Vector3(0f, 0f, a));
}
