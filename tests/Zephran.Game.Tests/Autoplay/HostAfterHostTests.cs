using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game.Flow;

namespace Zephran.Game.Tests.Autoplay;

/// <summary>The balance report plays one level after another on the same threads; nothing one host cached may
/// answer for the next.</summary>
public class HostAfterHostTests
{
    [Fact]
    public void TheDifficultyOfALevelComesFromItsOwnHost()
    {
        var content = GameContent.Open();
        using (var first = new HeadlessHost(content))
        {
            first.Game.Preferences.SetFloat(PreferencesManager.DIFFICULTY_KEY, 1f);
            first.LoadScene("02 Level_01");
            first.Step();
            Assert.Equal("INSANE", first.With(() => DifficultyFactors.InEffect().name));
        }
        // A scene without factors plays as designed, whatever the last host on this thread had.
        using var second = new HeadlessHost(content);
        second.LoadScene("01a Start");
        second.Step();
        second.Game.Preferences.SetFloat(PreferencesManager.DIFFICULTY_KEY, 1f);
        Assert.Equal(1f, second.With(() => DifficultyFactors.InEffect().enemyHealth));
    }
}
