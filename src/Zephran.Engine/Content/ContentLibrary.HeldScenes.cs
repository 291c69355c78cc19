namespace Zephran.Engine.Content;

/// <summary>
/// Scenes the library holds as text instead of reading them from content/scenes: a level being made in the game's
/// editor. Such a scene is planned against this folder's templates, clips and layers like any other, can be loaded
/// by name (it has no build index) and checked on its own, and is replaced whenever it is given again.
/// </summary>
public sealed partial class ContentLibrary
{
    /// <summary>Plans <paramref name="json"/> as the scene <paramref name="name"/>, its errors naming
    /// <paramref name="file"/>. A text that does not plan leaves no scene of that name behind, so an older version
    /// is never loaded in its place.</summary>
    public void HoldScene(string name, string file, string json)
    {
        lock (gate)
        {
            if (sceneNames.Contains(name)) throw new ArgumentException($"'{name}' is a scene of the scene list; a held scene needs a name of its own.", nameof(name));
            scenePlans.Remove(name);
            extraSceneNames.Remove(name);
            FilePlan plan = Planner.PlanScene(this, name, file, ParseJson(json, file));
            scenePlans[name] = plan;
            extraSceneNames.Add(name);
        }
    }

    /// <summary>Checks a held scene as <see cref="CheckAll"/> checks the scene list's, as if it stood at
    /// <paramref name="buildIndex"/> (so the game's rules for levels apply to it); returns its problems, one per
    /// mistake.</summary>
    public IReadOnlyList<ContentException> CheckHeldScene(string name, int buildIndex)
    {
        lock (gate)
        {
            var found = new List<ContentException>();
            if (!scenePlans.TryGetValue(name, out FilePlan? plan) || sceneNames.Contains(name))
                throw new ArgumentException($"'{name}' is not a held scene.", nameof(name));
            Dictionary<string, GameObject> kept = templates;
            templates = new Dictionary<string, GameObject>(StringComparer.Ordinal);
            checkProblems = found;
            try
            {
                CheckClosure(plan);
                CheckBuiltScene(name, buildIndex, found);
                CheckRoles(e =>
                {
                    if (e.File == plan.File) found.Add(e);
                });
            }
            catch (ContentException e)
            {
                found.Add(e);
            }
            finally
            {
                checkProblems = null;
                templates = kept;
            }
            var distinct = new List<ContentException>(found.Count);
            foreach (ContentException e in found)
                if (!distinct.Exists(p => p.Message == e.Message)) distinct.Add(e);
            return distinct;
        }
    }
}
