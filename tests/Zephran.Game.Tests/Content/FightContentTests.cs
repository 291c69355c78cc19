/*
 * Looks up seven enemy, weapon and pickup templates by name in the game's content library, so that
 * a missing one fails under its own name.
 */
using Zephran.Engine.Content;

namespace Zephran.Game.Tests.Content;

public class FightContentTests
{
    [Theory]
    [InlineData("enemies/enemy1a")]
    [InlineData("enemies/enemy1b")]
    [InlineData("enemies/enemy1b2")]
    [InlineData("enemies/enemy2")]
    [InlineData("weapons/machine_gun")]
    [InlineData("weapons/bullet")]
    [InlineData("pickups/credit_pickup")]
    public void TemplatesLoad(string name)
    {
        ContentLibrary lib = GameContent.Open();
        Assert.NotNull(lib.GetTemplate(name));
    }
}
