using System.Diagnostics;
using Brambleport;
using Brambleport.Platform;

// The headless game in a process of its own, for tests that kill it: it plays one scenario on a data
// folder, prints a line the moment the game has shown the result, and then plays on (as a player would
// look at the result) until it is killed or its time is up. It never saves on its own. A second child
// on a folder that another one holds exits 2 at once.
//   win DIR    a new player wins level 1 with the scripted player: prints "won"
//   build DIR  a player at level 5 with stars builds the first open item: prints "built <id>"

if (args.Length != 2 || args[0] is not ("win" or "build"))
{
    Console.Error.WriteLine("usage: Brambleport.ChildGame win|build DATA-DIR");
    return 2;
}
string scenario = args[0], dataDir = args[1];
// as the desktop program does: one game at a time on a data folder
using var folderLock = DataFolderLock.TryTake(dataDir);
if (folderLock == null)
{
    Console.Error.WriteLine($"another game is running on the data folder {dataDir}");
    return 2;
}
var input = new ScriptedInput();
GameStartup.Install();
Engine.Reset(new EngineOptions { Seed = 3, DataDir = dataDir, Input = input, LogErrors = true });
foreach (var t in Enum.GetValues<TutorialType>()) VelbrookPrefs.SetBool(TutorialPageTab.keyShownPrefix + t, true);
if (scenario == "build")
{
    VelbrookPrefs.SetInt(ProfileAssistant.keyCurrentLevel, 5);
    VelbrookPrefs.SetInt(ProfileAssistant.keyUserStar, 50);
}
// loaded by name, as the game loads it, so the scene wakes in the game's order
GameScene.Register();
SceneManager.LoadScene(GameScene.Name);
if (scenario == "win")
{
    var player = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
    player.input = input;
}

const float frame = 1f / 60f;
var clock = Stopwatch.StartNew();
bool told = false;
DecorationSetting? building = null;
// bounded: a child left behind by a failed test stops by itself
while (clock.Elapsed < TimeSpan.FromSeconds(60))
{
    Engine.Step(frame);
    if (told) continue;
    var profile = ProfileAssistant.main;
    if (profile == null || !profile.IsInitialized) continue;
    if (scenario == "win" && profile.local_profile.current_level == 2)
    {
        Console.WriteLine("won");
        told = true;
    }
    else if (scenario == "build")
    {
        if (building == null && DecorationAssistant.main != null && DecorationProfile.main is { } scene
            && Engine.Errors.Count == 0 && clock.Elapsed > TimeSpan.Zero)
        {
            building = scene.properties.FirstOrDefault(p => !p.complete);
            if (building == null) { Console.Error.WriteLine("nothing to build"); return 1; }
            DecorationAssistant.main.ShowObjectsRoutine(building);
        }
        else if (building != null && building.complete)
        {
            Console.WriteLine("built " + building.id);
            told = true;
        }
    }
}
Console.Error.WriteLine(told ? "not killed in time" : "the scenario did not finish");
foreach (var e in Engine.Errors) Console.Error.WriteLine("error: " + e.Message);
return 1;
