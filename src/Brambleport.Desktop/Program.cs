// The window program comes with the renderer; until then it runs the headless loop briefly.
Brambleport.Platform.Engine.Reset(new Brambleport.Platform.EngineOptions());
for (int i = 0; i < 10; i++) Brambleport.Platform.Engine.Step(1f / 60f);
