namespace Zephran.Game.Combatants;

/// <summary>Removes a one-off effect (a death burst, a strike flash) once it has played out.</summary>
public class SelfDestruct : Component
{
    public float lifetime = 2f;

    public override void Awake()
    {
        Destroy(gameObject, lifetime);
    }
}
