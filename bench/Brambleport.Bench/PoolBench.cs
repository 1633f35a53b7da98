/*
 * Times a full round trip through the pool: 64 pieces are taken, parented, placed and activated,
 * then all returned. Each Cycle leaves the pool as full as it found it, so it can repeat for as
 * long as Measure.Steady asks.
 */
using Brambleport.Platform;
using Tavrin.ObjectPool;

namespace Brambleport.Bench;

/// <summary>Taking pieces from the pool, placing them on a board and giving them back, as a board refill does.</summary>
public static class PoolBench
{
    sealed class Piece : Component { }

    public static void Run()
    {
        Engine.Reset(new EngineOptions { Seed = 1, LogErrors = false });
        Templates.Register("BenchChip", go => go.AddComponent<Piece>());
        // A cycle takes 32 pieces of each name, under the 48 requested here.
        var pool = FoundationScene.AddPool(null, new List<SPManager.PoolCollectionInfo>
        {
            new() { _Name = "BenchChipA", InstantiateQty = 48, Item = "BenchChip" },
            new() { _Name = "BenchChipB", InstantiateQty = 48, Item = "BenchChip" },
        });
        var board = new GameObject("Board").transform;
        var taken = new GameObject[64];

        void Cycle()
        {
            for (int i = 0; i < taken.Length; i++)
            {
                var go = pool.GetNextAvailablePoolItem((i & 1) == 0 ? "BenchChipA" : "BenchChipB", false)!;
                go.transform.SetParent(board, true);
                // Eight to a row: piece 10 lands at (2, 1).
                go.transform.position = new System.Numerics.Vector3(i % 8, i / 8, 0);
                go.SetActive(true);
                taken[i] = go;
            }
            // Returned last taken first; the array is reused by the next cycle.
            for (int i = taken.Length - 1; i >= 0; i--) pool.DisablePoolObject(taken[i]);
        }

        var (us, bytes) = Measure.Steady(Cycle, 2000);
        Measure.Print("pool get+return 64 (time)", us, "us/cycle");
        Measure.Print("pool get+return 64 (alloc)", bytes, "bytes/cycle");
    }
}
