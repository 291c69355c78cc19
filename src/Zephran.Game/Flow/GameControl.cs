namespace Zephran.Game.Flow;

/// <summary>
/// The one holder of the player's progress for the whole run. The first holder met survives scene changes;
/// copies placed in later scenes remove themselves.
/// </summary>
public sealed class GameControl : Component
{
    public const string FileName = "playerInfo.dat";
    /// <summary>Far beyond any real save (a star table of a hundred thousand levels is 400 KB); a bigger file is not
    /// read into memory at all.</summary>
    public const long MaxFileBytes = 1 << 20;

    [ThreadStatic] private static GameControl? registered;

    // Whether this run has read the progress file yet. Normally the level-select screen reads it before any level
    // can be won; a level started some other way (a developer's --scene) must still not save over stored progress.
    private bool progressRead;

    /// <summary>The highest unlocked level, counting from 1 (0 in a new holder).</summary>
    [NonSerialized] public int levelReached;
    /// <summary>Entry N − 1 holds the best star rating of level N (0 = never won).</summary>
    [NonSerialized] public int[] numberStarsPerLevel = new int[PlayerData.DefaultLevelCount];

    /// <summary>The registered holder of the running game, or null when no scene has had one yet.</summary>
    public static GameControl? control =>
        registered != null && registered.gameObject.world == Host.Current.World ? registered : null;

    public static string FilePath => System.IO.Path.Combine(Application.persistentDataPath, FileName);

    public override void Awake()
    {
        GameControl? existing = control;
        if (existing == null)
        {
            DontDestroyOnLoad(gameObject);
            registered = this;
        }
        else if (existing != this)
        {
            Destroy(gameObject);
        }
    }

    /// <summary>The levels the scene list holds: every scene from level 1's build index on is a level.</summary>
    public static int LevelCount => Math.Max(0, SceneManager.sceneCountInBuildSettings - LevelManager.FirstLevelBuildIndex);

    /// <summary>Writes the progress file. A failed write is logged and leaves the previous file as it was; a stored
    /// file that exists but could not be read is never replaced, since it may hold more than this run knows.</summary>
    public void Save()
    {
        if (!progressRead) KeepStoredProgress();
        string path = FilePath;
        if (!progressRead)
        {
            Debug.LogError($"Progress was not saved: {path} could not be read or moved aside, and it is left as it is rather than replaced.");
            return;
        }
        var data = new PlayerData { levelReached = levelReached, numberStarsPerLevel = numberStarsPerLevel };
        try
        {
            WriteProgress(path, data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Progress could not be saved to {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Replaces the progress in memory with the stored one. Without a file nothing changes. A file that cannot be
    /// understood changes nothing either; it is moved aside so the next save does not destroy what may still be
    /// recovered from it. A file that decodes but holds more than this game can (a flipped bit, a far larger
    /// table), or one in the fixed arrangement with a few damaged bytes around intact values, is copied aside and
    /// replaced by its sane part. A file that exists but cannot be read at all (no
    /// permission, an I/O error) changes nothing and keeps later saves from replacing it.
    /// </summary>
    public void Load()
    {
        string path = FilePath;
        // Only a regular file is read, and only up to the cap: a FIFO there would hang the game and a device never
        // ends. Anything else at the name is left as it is and never saved over.
        ReadOutcome outcome = SafeFile.TryRead(path, MaxFileBytes, out byte[] bytes, out string why);
        if (outcome == ReadOutcome.Missing)
        {
            progressRead = true;
            return;
        }
        if (outcome == ReadOutcome.TooLarge)
        {
            string? aside = SetAside(path);
            progressRead = aside is not null;
            Debug.LogError($"Progress file {path} is unreadable (far too large to be a progress file)" +
                           (aside is null ? " and could not be moved aside." : $"; it was kept as {aside}."));
            return;
        }
        if (outcome != ReadOutcome.Read)
        {
            progressRead = false;
            Debug.LogError($"Progress could not be read from {path} ({why.TrimEnd('.')}); it is kept as it is and not saved over.");
            return;
        }
        progressRead = true;
        if (RepairedFromCheck(path, bytes)) return;
        if (!PlayerDataFile.TryRead(bytes, out PlayerData? data, out string problem) || data is null)
        {
            if (PlayerDataFile.TrySalvage(bytes, out PlayerData? salvaged, out int damagedBytes) && salvaged is not null)
            {
                string? beyond = PlayerDataFile.Bound(salvaged, LevelCount);
                levelReached = salvaged.levelReached;
                numberStarsPerLevel = salvaged.numberStarsPerLevel;
                KeepDamagedAndRepair(path, bytes, $"{problem}; {damagedBytes} byte(s) of its layout are damaged, its values were read from their places" +
                                                  (beyond is null ? "" : "; " + beyond));
                return;
            }
            string? kept = SetAside(path);
            // A damaged file that could not be moved is still the only copy of what it holds.
            if (kept is null) progressRead = false;
            Debug.LogError(kept is null
                ? $"Progress file {path} is unreadable ({problem}) and could not be moved aside."
                : $"Progress file {path} is unreadable ({problem}); it was kept as {kept}.");
            return;
        }
        string? damage = PlayerDataFile.Bound(data, LevelCount);
        levelReached = data.levelReached;
        numberStarsPerLevel = data.numberStarsPerLevel;
        if (damage is not null) KeepDamagedAndRepair(path, bytes, damage);
    }

    // A damaged check file is said once a run, not at every visit of the level select.
    private bool checkProblemTold;

    /// <summary>
    /// When the check file beside the progress file does not vouch for it, the progress file was damaged (or
    /// written by something else) since the last save: it is kept aside and the progress comes back from the
    /// check file's copy, so a flipped bit can neither lock a level nor take a star. True when that happened.
    /// </summary>
    private bool RepairedFromCheck(string path, byte[] bytes)
    {
        string checkPath = ProgressCheck.PathFor(path);
        ProgressCheck? check = ProgressCheck.Read(checkPath, out string? problem);
        if (problem is not null && !checkProblemTold)
        {
            checkProblemTold = true;
            Debug.LogWarning($"Progress check file {checkPath} is damaged ({problem}); it is written anew at the next save.");
        }
        if (check?.Best is not ProgressCheck.Copy copy || check.Vouches(bytes)) return false;
        PlayerData? onDisk = PlayerDataFile.TryRead(bytes, out PlayerData? read, out _) ? read
            : PlayerDataFile.TrySalvage(bytes, out PlayerData? salvaged, out _) ? salvaged : null;
        PlayerData restored = ProgressCheck.Restore(copy, onDisk, out string what);
        string? beyond = PlayerDataFile.Bound(restored, LevelCount);
        levelReached = restored.levelReached;
        numberStarsPerLevel = restored.numberStarsPerLevel;
        KeepDamagedAndRepair(path, bytes, what + (beyond is null ? "" : "; " + beyond));
        return true;
    }

    /// <summary>Writes the check file, then the progress file. A save cut off between the two leaves the old
    /// progress file, which the new check file still vouches for as the save before. A check file that cannot be
    /// written is removed rather than left vouching for an older save, which would undo this one at the next start;
    /// if even that fails, the progress file is not written either.</summary>
    private static void WriteProgress(string path, PlayerData data)
    {
        string checkPath = ProgressCheck.PathFor(path);
        ProgressCheck? before = ProgressCheck.Read(checkPath, out _);
        try
        {
            AtomicFile.WriteAllBytes(checkPath, ProgressCheck.After(before, data).ToBytes());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            File.Delete(checkPath);
            Debug.LogWarning($"Progress check file {checkPath} could not be written ({e.Message}); it was removed.");
        }
        AtomicFile.WriteAllBytes(path, PlayerDataFile.Write(data));
    }

    private void KeepDamagedAndRepair(string path, byte[] original, string damage)
    {
        string? kept = KeepCopy(path, original);
        try
        {
            WriteProgress(path, new PlayerData { levelReached = levelReached, numberStarsPerLevel = numberStarsPerLevel });
            Debug.LogError($"Progress file {path} was damaged ({damage}); " +
                           (kept is null ? "no copy of it could be kept; " : $"it was kept as {kept}; ") + "play goes on with the rest.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Progress file {path} was damaged ({damage}) and could not be repaired on disk: {e.Message}");
        }
    }

    /// <summary>Reads the stored progress into this run's, once, if nothing has read it yet — as the level-select
    /// screen does before any level can be chosen. A level started straight from the command line (a scripted
    /// play-through) wins as one chosen on that screen, and the first level counts as reached.</summary>
    public void ReadStoredProgressOnce()
    {
        if (!progressRead) KeepStoredProgress();
        if (levelReached < 1) levelReached = 1;
    }

    /// <summary>Folds the stored progress into what this run has, keeping the higher level and the better rating of
    /// each level, so a save can only add to what the file holds.</summary>
    private void KeepStoredProgress()
    {
        int myLevel = levelReached;
        int[] myStars = numberStarsPerLevel;
        Load();
        int[] stored = numberStarsPerLevel;
        var merged = new int[Math.Max(stored.Length, myStars.Length)];
        for (int i = 0; i < merged.Length; i++)
            merged[i] = Math.Max(i < stored.Length ? stored[i] : 0, i < myStars.Length ? myStars[i] : 0);
        levelReached = Math.Max(levelReached, myLevel);
        numberStarsPerLevel = merged;
    }

    /// <summary>Moves a damaged file to the first free "playerInfo.dat.unreadable[-n]" name; returns it, or null.</summary>
    private static string? SetAside(string path)
    {
        string? target = FreeAsideName(path);
        if (target is null) return null;
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not move {path} aside: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes the bytes of a damaged file to the first free aside name; returns it, or null.</summary>
    private static string? KeepCopy(string path, byte[] bytes)
    {
        string? target = FreeAsideName(path);
        if (target is null) return null;
        try
        {
            AtomicFile.WriteAllBytes(target, bytes);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not keep a copy of {path}: {e.Message}");
            return null;
        }
    }

    private static string? FreeAsideName(string path)
    {
        for (int n = 1; n < 1000; n++)
        {
            string target = n == 1 ? path + ".unreadable" : $"{path}.unreadable-{n}";
            if (SafeFile.IsFree(target)) return target;
        }
        return null;
    }
}
