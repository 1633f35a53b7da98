using Brambleport.Platform;

namespace Brambleport.Bench;

public static class BenchBoard
{
    /// <summary>A fresh world with the board scene and the profile's field built, the session playing.</summary>
    public static void Start(LevelProfile profile)
    {
        Engine.Reset(new EngineOptions { Seed = 1, LogErrors = true });
        BoardScene.Build();
        LevelProfile.main = profile;
        var fa = FieldAssistant.main!;
        fa.StartCoroutine(fa.CreateField());
        for (int i = 0; i < 6; i++) Engine.Step(1f / 60f);
        SessionAssistant.main!.isPlaying = true;
    }
}
