using Bellows;
using Bellows.Content;
using Bellows.Testing;
using VexaCore;
using VexaGameplay;
using VexaUserInterface;

namespace Ironmere.Tests.Fixtures;

/// <summary>
/// The game as it ships, for tests that run it: its content folder, the service layer started on a
/// save folder the test owns, and where the screens and pop-ups stand in the scene once shown. Shared
/// by the headless and the window tests, so it only leans on the engine and the game; each project
/// says in a file of its own which assemblies' types the content may name.
/// </summary>
internal static partial class ShippedGame
{
    /// <summary>The shipped content folder copied beside the test assembly.</summary>
    public static string ContentRoot => TestContent.ContentRoot;

    /// <summary>The shipped content read as the game reads it, naming the types of <see cref="ContentAssemblies"/> (each test project says which).</summary>
    public static JsonContentProvider Content() => new(ContentRoot, ContentAssemblies);

    /// <summary>A test world on the shipped content; its save folder is a temp one it deletes when disposed.</summary>
    public static TestWorld CreateWorld() => new(Content());

    /// <summary>A save folder of its own under the temp folder (not made yet), so no run touches a player's saves.</summary>
    public static string NewSaveFolder(string kind) => Path.Combine(Path.GetTempPath(), kind, Guid.NewGuid().ToString("n"));

    /// <summary>Points the world's saves at <paramref name="saveDir"/> and starts the service layer, as the program does before its first scene.</summary>
    public static void StartServices(World world, string saveDir)
    {
        world.ApplicationState.PersistentDataPath = saveDir;
        LatticeStartup.Run(world);
    }

    /// <summary>Starts the service layer on the test world's own temp save folder.</summary>
    public static void StartServices(TestWorld world) => StartServices(world.World, world.World.ApplicationState.PersistentDataPath);

    public static void DeleteFolder(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Where the screen stack's copies of the screen templates stand: under the Forge scene's root canvas.</summary>
    public static class Screens
    {
        public const string Canvas = "Canvas";

        public static readonly string Start = Of(GameScreenManager.ScreenID.START_SCREEN);
        public static readonly string Game = Of(GameScreenManager.ScreenID.GAME_SCREEN);
        public static readonly string LevelComplete = Of(GameScreenManager.ScreenID.LEVEL_COMPLETE);
        public static readonly string GameOver = Of(GameScreenManager.ScreenID.GAME_OVER);
        public static readonly string LevelSelect = Of(GameScreenManager.ScreenID.LEVEL_SELECT);

        public static string Of(GameScreenManager.ScreenID id) => Canvas + "/" + CopyName(GameScreenManager.ScreenDir[(int)id]);

        /// <summary>The template's file under a content folder's root, for fixtures that write their own.</summary>
        public static string TemplateFile(GameScreenManager.ScreenID id) => "Resources/" + GameScreenManager.ScreenDir[(int)id] + ".prefab.json";
    }

    /// <summary>Where shown pop-ups stand: under the service layer's pop-up canvas.</summary>
    public static class PopUps
    {
        public const string Canvas = "PopUpCanvas";

        public static readonly string Settings = Of(PopUpSettings.PATH);
        public static readonly string OfflineEarnings = Of(OfflineEarningsPopUp.TEMPLATE_PATH);

        public static string Of(string templatePath) => Canvas + "/" + CopyName(templatePath);

        /// <summary>The template's file under a content folder's root, for fixtures that write their own.</summary>
        public static string TemplateFile(string templatePath) => "Resources/" + templatePath + ".prefab.json";
    }

    // A template's root is named after the last segment of its path; its copies add "(Clone)".
    private static string CopyName(string templatePath) => templatePath[(templatePath.LastIndexOf('/') + 1)..] + "(Clone)";
}
