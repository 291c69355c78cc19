using Zephran.Engine.Hosting;

namespace Zephran.Engine.Tests;

/// <summary>Look-ups by tag and by type are served from lists the world keeps as objects come, change tag, switch
/// off and go; they must answer exactly as a walk over the whole scene in creation order would.</summary>
public class LookupTests
{
    private sealed class Marker : Component { }
    private sealed class OtherMarker : Component { }

    private static string Names(IEnumerable<GameObject> objects) => string.Join(" ", objects.Select(o => o.name));

    [Fact]
    public void ByTag_CreationOrderSurvivesTagChangesDestructionAndSwitchingOff()
    {
        GameObject a = new("A") { tag = "Enemy" }, b = new("B") { tag = "Ship" }, c = new("C") { tag = "Enemy" };
        using HeadlessHost h = TestScene.Load(a, b, c);
        World w = h.World;
        Assert.Equal("A C", Names(w.FindAllWithTag("Enemy")));

        b.tag = "Enemy"; // an earlier object joining the tag goes back to its place, not to the end
        Assert.Equal("A B C", Names(w.FindAllWithTag("Enemy")));
        Assert.Equal(3, w.CountWithTag("Enemy"));
        Assert.Null(w.FindWithTag("Ship"));

        a.SetActive(false);
        Assert.Same(b, w.FindWithTag("Enemy"));
        var into = new List<GameObject>();
        w.CollectWithTag("Enemy", into);
        Assert.Equal("B C", Names(into));

        h.With(() => GameObject.Destroy(b));
        h.Step();
        Assert.Equal("C", Names(w.FindAllWithTag("Enemy")));
        GameObject d = h.With(() => GameObject.Instantiate(c));
        Assert.Equal("C " + d.name, Names(w.FindAllWithTag("Enemy")));
        Assert.Empty(w.FindAllWithTag("Nobody"));
    }

    [Fact]
    public void ByType_SeesComponentsAddedLaterAndForgetsDestroyedOnes_InCreationOrder()
    {
        GameObject a = TestScene.Object("A", new Marker()), b = TestScene.Object("B", new OtherMarker());
        using HeadlessHost h = TestScene.Load(a, b);
        World w = h.World;
        Assert.Same(a.GetComponent<Marker>(), w.FindFirstOfType<Marker>()); // the type's list is made here

        b.AddComponent(new Marker());
        Assert.Equal(new[] { "A", "B" }, w.FindAllOfType<Marker>().Select(m => m.name));
        Assert.Equal(2, w.FindAllOfType<Component>().Count(x => x is Marker));

        h.With(() => GameObject.Destroy(a.GetComponent<Marker>()));
        h.Step();
        Assert.Same(b.GetComponent<Marker>(), w.FindFirstOfType<Marker>());
        b.SetActive(false);
        Assert.Null(w.FindFirstOfType<Marker>());
        Assert.Empty(w.FindAllOfType<Marker>());
    }
}
