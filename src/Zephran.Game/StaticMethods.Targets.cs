namespace Zephran.Game;

public static partial class StaticMethods
{
    /// <summary>The object nearest <paramref name="anchorPosition"/>, with no range limit; the first of equally
    /// near objects wins.</summary>
    public static GameObject? ClosestTargetToPlayerWithinRange(List<GameObject> targetsToConsider, Vector3 anchorPosition)
    {
        GameObject? best = null;
        float bestSqr = float.PositiveInfinity;
        foreach (GameObject o in targetsToConsider)
        {
            if (o == null) continue;
            float sqr = (o.transform.position - anchorPosition).LengthSquared();
            if (sqr < bestSqr)
            {
                bestSqr = sqr;
                best = o;
            }
        }
        return best;
    }

    /// <summary>The object nearest <paramref name="anchorPosition"/> among those within <paramref name="shootRange"/>
    /// of <paramref name="thisPosition"/>, never one within 1.1 units of the anchor (an enemy already on the
    /// Ship, or touching the turret itself).</summary>
    public static GameObject? ClosestTargetToShipWithinRange(List<GameObject> targetsToConsider, Vector3 thisPosition,
        Vector3 anchorPosition, float shootRange)
    {
        GameObject? best = null;
        float bestSqr = float.PositiveInfinity;
        foreach (GameObject o in targetsToConsider)
        {
            if (o == null) continue;
            Vector3 p = o.transform.position;
            float sqrToAnchor = (p - anchorPosition).LengthSquared();
            bool inRange = Vector3.Distance(p, thisPosition) <= shootRange;
            bool clearOfAnchor = (double)sqrToAnchor > 1.1 * 1.1;
            if (inRange && clearOfAnchor && sqrToAnchor < bestSqr)
            {
                bestSqr = sqrToAnchor;
                best = o;
            }
        }
        return best;
    }
}
