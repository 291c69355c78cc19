namespace Zephran.Game.Flow;

/// <summary>Moves the player between scenes, leaves the menus on the back key and unlocks the next level on a win.</summary>
public sealed class LevelManager : Component
{
    public const string StartScene = "01a Start";
    public const string LevelSelectScene = "01b Level_Select";
    public const string CreditsScene = "03 Credits";
    /// <summary>Build index of level 1; level N sits at N + 2.</summary>
    public const int FirstLevelBuildIndex = 3;

    [ThreadStatic] private static LevelManager? levelManager;

    /// <summary>When above 0, the next scene loads by itself after this many seconds.</summary>
    public float autoLoadNextLevelAfter;

    public static LevelManager? Instance() => Singleton.Get(ref levelManager, "LevelManager");

    public override void Start()
    {
        if (autoLoadNextLevelAfter > 0f) Invoke(nameof(LoadNextLevel), autoLoadNextLevelAfter);
        Screen.keepAwake = true;
    }

    public override void Update()
    {
        // One back step per press: a key held over several frames (or still held when the next scene
        // starts) must not also leave the title screen and quit the game.
        if (!Input.GetKeyDown(Key.Escape)) return;
        // A panel open over a menu (options, accessibility) closes first; the screen is left by the next press.
        if (UI.KeyShortcut.Claims(Key.Escape) || Host.Current.UI.TopModal is not null) return;
        if (SceneManager.GetActiveScene().name == StartScene) QuitRequest();
        else if (SceneManager.GetActiveScene().name == CreditsScene) LoadLevel(StartScene);
        else if (SceneManager.GetActiveScene().name == LevelSelectScene) LoadLevel(StartScene);
    }

    public void LoadLevel([Engine.Content.SceneName] string name)
    {
        if (name == LevelSelectScene) NoteLeftPlayerLevel();
        SceneManager.LoadSceneAsync(name);
    }

    // A level of the player's own sits on the Custom pages, not on the first chapter's: level select opens there.
    private static void NoteLeftPlayerLevel()
    {
        string scene = SceneManager.GetActiveScene().name;
        if (PlayerLevels.LevelOf(scene) is not null) LevelSelectPages.OpenAt(scene);
    }

    /// <summary>The scene after this one; after the last level the game rolls its credits. A level with no place in
    /// the list (one of the player's own) has no next one: it leads back to level select, not to the title, and a
    /// level test-played from the editor leads back to the editor, where its draft waits.</summary>
    public void LoadNextLevel()
    {
        if (ReturnToEditor()) return;
        int index = SceneManager.GetActiveScene().buildIndex;
        if (index < 0 && PlayerLevels.LevelOf(SceneManager.GetActiveScene().name) is not null)
        {
            LoadLevel(LevelSelectScene);
            return;
        }
        int next = index + 1;
        if (next < SceneManager.sceneCountInBuildSettings) SceneManager.LoadSceneAsync(next);
        else SceneManager.LoadSceneAsync(CreditsScene);
    }

    /// <summary>Leaves a test play for the editor it came from; false in any other scene. (A test play has no place
    /// in the scene list, so "the next scene" would otherwise be the first one, the title screen.)</summary>
    public static bool ReturnToEditor()
    {
        if (SceneManager.GetActiveScene().name != Editor.LevelEditor.PlayScene) return false;
        SceneManager.LoadSceneAsync(Editor.OpenLevelEditor.EditorScene);
        return true;
    }

    /// <summary>The scene before this one; the first scene has none, so nothing happens there.</summary>
    public void LoadPreviousLevel()
    {
        int previous = SceneManager.GetActiveScene().buildIndex - 1;
        if (previous >= 0) SceneManager.LoadSceneAsync(previous);
    }

    public void LoadThisLevel() => SceneManager.LoadSceneAsync(SceneManager.GetActiveScene().name);

    public void QuitRequest() => Application.Quit();

    public void DefaultRequest()
    {
    }

    /// <summary>Unlocks the next level, but only when the level just won was the highest one reached.</summary>
    public void WinLevel()
    {
        GameControl? control = GameControl.control;
        if (control == null) return;
        control.ReadStoredProgressOnce();
        if (SceneManager.GetActiveScene().buildIndex == control.levelReached + 2)
        {
            control.levelReached++;
            control.Save();
        }
    }
}
