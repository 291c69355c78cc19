/*
 * Tests how EditorFiles saves, lists and reads level files in a temporary folder that each test
 * gets for itself. Save reports a refusal as a text and success as null, and the tests then look
 * at the disk to see what was written or left alone.
 */
using Zephran.Game.Editor;

namespace Zephran.Game.Tests.Editor;

/// <summary>Saving and listing the player's levels: names that stay inside the folder, and nothing written through a link.</summary>
public sealed class EditorFilesTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing creates the folder here, so the accepted names also show that Save
    /// creates it when it is missing, and the refused ones that List copes with whatever is left.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zephran-levels-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData("My Level 1", true)]
    [InlineData("ridge_run-2", true)]
    [InlineData("", false)]
    [InlineData("../escape", false)]
    [InlineData("a/b", false)]
    [InlineData(".hidden", false)]
    [InlineData(" padded", false)]
    [InlineData("niveau \u00e9t\u00e9", false)]
    public void OnlyPlainNamesAreSavedAndTheyLandInTheFolder(string name, bool saved)
    {
        string? problem = EditorFiles.Save(folder, name, "{ \"objects\": [] }");
        Assert.Equal(saved, problem is null);
        Assert.Equal(saved ? new[] { name } : Array.Empty<string>(), EditorFiles.List(folder));
    }

    [Fact]
    public void ALinkWhereTheLevelWouldGoIsRefusedAndWhatItPointsAtIsKept()
    {
        Directory.CreateDirectory(folder);
        string elsewhere = Path.Combine(folder, "elsewhere.txt");
        File.WriteAllText(elsewhere, "keep me");
        // The link takes the very path Save would write to. Writing through it would overwrite
        // elsewhere.txt, so Save must refuse, List must leave it out and Read must return null
        // with a reason.
        File.CreateSymbolicLink(EditorFiles.PathOf(folder, "linked"), elsewhere);

        string? problem = EditorFiles.Save(folder, "linked", "{ \"objects\": [] }");

        Assert.NotNull(problem);
        Assert.Equal("keep me", File.ReadAllText(elsewhere));
        Assert.DoesNotContain("linked", EditorFiles.List(folder));
        Assert.Null(EditorFiles.Read(EditorFiles.PathOf(folder, "linked"), out string why));
        Assert.NotEmpty(why);
    }

    [Fact]
    public void AFileWhereTheFolderShouldBeIsSaidAndLeftAlone()
    {
        File.WriteAllText(folder, "not a folder");
        try
        {
            string? problem = EditorFiles.Save(folder, "level", "{}");
            Assert.Contains("not a folder", problem, StringComparison.Ordinal);
            Assert.Equal("not a folder", File.ReadAllText(folder));
        }
        finally
        {
            // Dispose removes only a directory, so the file standing in its place has to be
            // deleted here.
            File.Delete(folder);
        }
    }
}
