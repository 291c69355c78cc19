/*
 * Forwards to the random source of whichever host is current at the moment of the call, and keeps
 * no state itself.
 */
namespace Zephran.Engine;

/// <summary>The current host's random numbers.</summary>
public static class Rng
{
    public static int Range(int min, int max) => Host.Current.Random.Range(min, max);
    public static float Range(float min, float max) => Host.Current.Random.Range(min, max);
    public static float value => Host.Current.Random.value;
    public static Vector3 insideUnitSphere => Host.Current.Random.InsideUnitSphere();
}
