[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Brambleport.Tests;

/// <summary>Headless world helpers: a fresh world per test, and frame stepping.</summary>
public static class World
{
    public const float Frame = 1f / 60f;

    public static void Reset(int seed = 1, IInputSource? input = null, IClock? clock = null, string? dataDir = null)
    {
        GameStartup.Install();
        Engine.Reset(new EngineOptions { Seed = seed, Input = input, Clock = clock, DataDir = dataDir, LogErrors = false });
    }

    public static void Step(float dt = Frame) => Engine.Step(dt);

    public static void Steps(int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) Engine.Step(dt);
    }

    public static void RunFor(float seconds, float dt = Frame) => Engine.RunFor(seconds, dt);

    public static int RunUntil(Func<bool> condition, float maxSeconds, float dt = Frame) => Engine.RunUntil(condition, maxSeconds, dt);

    /// <summary>
    /// Loads the scene "Game" through the scene manager, as the game's start does, so its objects wake
    /// together in the game's order; the scene's parts for the test to reach.
    /// </summary>
    public static GameScene.Parts LoadGameScene()
    {
        GameScene.Parts? parts = null;
        SceneManager.Register(GameScene.Name, () => parts = GameScene.Build());
        SceneManager.LoadScene(GameScene.Name);
        // a later load by name (a sign-out goes back through the splash) builds the game's own scene again
        GameScene.Register();
        return parts ?? throw new InvalidOperationException("the scene \"Game\" did not load");
    }

    public static T Make<T>(string name = "test") where T : Component, new() => new GameObject(name).AddComponent<T>();
}
