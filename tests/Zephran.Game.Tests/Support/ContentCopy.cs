namespace Zephran.Game.Tests.Support;

/// <summary>A throw-away copy of the shipped content folder, for tests that change a file of it.</summary>
public static class ContentCopy
{
    public static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (string d in Directory.GetDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
