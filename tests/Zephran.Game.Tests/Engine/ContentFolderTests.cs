/*
 * Loads the real content folder and checks that its existing files are free of errors and that its
 * root can be located.
 */
using Zephran.Engine.Content;

namespace Zephran.Game.Tests.Engine;

public class ContentFolderTests
{
    [Fact]
    public void EverySceneTemplateAndRecipeInTheFolderLoads()
    {
        ContentLibrary lib = GameContent.Open();
        // Scenes still being written are listed before their file exists; everything that exists must load.
        string[] problems = lib.CheckAll()
            .Where(e => !e.Message.EndsWith("is in the scene list but its file does not exist", StringComparison.Ordinal))
            .Select(e => e.Message).ToArray();
        Assert.Empty(problems);
    }

    [Fact]
    public void TheContentFolderIsFoundFromTheTestRun_OrTakenFromAnExplicitPath()
    {
        string found = GameContent.FindContentRoot();
        Assert.True(File.Exists(Path.Combine(found, "scenes.json")));
        // Passing the located root explicitly must open the same content, which lists Demo among
        // its extra scenes.
        Assert.Contains("Demo", GameContent.Open(found).ExtraSceneNames);
    }
}
