/*
 * Times one engine step of a world where 150 objects each turn in Update and climb in a coroutine.
 * Both run without end, so the load holds through warm-up and measurement.
 */
using Brambleport.Platform;

namespace Brambleport.Bench;

/// <summary>A headless world of about 150 active objects, each with an Update and a routine.</summary>
public static class WorldBench
{
    sealed class Spinner : Component
    {
        float angle;
        protected override void Update()
        {
            angle += Time.deltaTime * 90f;
            transform.localEulerAngles = new System.Numerics.Vector3(0, 0, angle);
        }

        public System.Collections.IEnumerator Bob()
        {
            // Created once and yielded again on each pass, so the loop itself allocates no new
            // wait.
            var wait = new WaitForSeconds(0.25f);
            while (true)
            {
                // Ten frames at 0.01 raise the object by 0.1 before each pause; it never comes
                // back down.
                for (int i = 0; i < 10; i++)
                {
                    transform.localPosition += new System.Numerics.Vector3(0, 0.01f, 0);
                    yield return null;
                }
                yield return wait;
            }
        }
    }

    public static void Run()
    {
        Engine.Reset(new EngineOptions { Seed = 1, LogErrors = true });
        var root = new GameObject("root");
        for (int i = 0; i < 150; i++)
        {
            var s = new GameObject("o" + i, root.transform).AddComponent<Spinner>();
            s.StartCoroutine(s.Bob());
        }
        var (us, bytes) = Measure.Steady(() => Engine.Step(1f / 60f), 2000);
        Measure.Print("world_150_objects_frame_time", us, "us/frame");
        Measure.Print("world_150_objects_alloc", bytes, "bytes/frame");
    }
}
